/*
 * Runs a stack-based state machine inside the test world and checks the order of its exit, enter
 * and update calls, the ids left on its stack and the exact messages it logs. The states of one
 * machine write to a single shared list, so that list shows the order across states. Most tests go
 * through start, which picks the first state, adds the machine, steps one frame and then clears
 * the trace. The log is not cleared there, so a test that reads warnings afterwards must allow for
 * what that first frame logged.
 */
namespace TovikLib.Tests;

public sealed class FsmTests : WorldTest
{
    private sealed class TraceState : State
    {
        private readonly List<string> _trace;

        public TraceState(int id, IFSM owner, List<string> trace) : base(id, owner) => _trace = trace;

        public override void onEnter() => _trace.Add("enter " + stateID);
        public override void onExit() => _trace.Add("exit " + stateID);
        public override void onUpdate() => _trace.Add("update " + stateID);
    }

    public sealed class ThreeStates : FSM
    {
        /// <summary>
        /// AddComponent takes no arguments for the machine, so the choice has to sit in a static
        /// before onInitialize reads it. A negative value means setInitialState is not called. The
        /// value outlives a test, so set it again before adding a machine.
        /// </summary>
        public static int initialState = -1;
        public readonly List<string> trace = new();

        protected override void onInitialize()
        {
            _states = new List<IState>();
            // Ids equal the positions in the list, 0 to 2, so the same number serves as state id
            // and as list index.
            for (int i = 0; i < 3; i++) addState(new TraceState(i, this, trace));
            if (initialState >= 0) setInitialState(initialState);
        }

        /// <summary>
        /// The stack enumerates from the top, so it is reversed to read bottom first: state 1
        /// pushed on state 0 gives { 0, 1 }.
        /// </summary>
        public int[] stackIds => stack.Select(s => s.stateID).Reverse().ToArray();
    }

    /// <summary>
    /// Keeps the inherited onInitialize, so no state list is ever supplied.
    /// </summary>
    public sealed class Unfilled : FSM { }

    private ThreeStates start(int initial = -1)
    {
        ThreeStates.initialState = initial;
        var machine = new Fjordheim.Engine.Scenes.SceneObject("Machine").AddComponent<ThreeStates>();
        runtime.Step(1f / 60f);
        // The first frame has already entered and updated a state; dropping those entries leaves
        // only what the test itself causes.
        machine.trace.Clear();
        return machine;
    }

    private const string NO_INITIAL = "[FSM::runFSM] Initial state is not assigned. First state will be initialized automatically.";

    [Fact]
    public void without_an_initial_state_the_first_state_is_entered_with_a_warning()
    {
        ThreeStates.initialState = -1;
        var machine = new Fjordheim.Engine.Scenes.SceneObject("Machine").AddComponent<ThreeStates>();
        runtime.Step(1f / 60f);

        // Entering and the first update fall in the same frame.
        Assert.Equal(new[] { "enter 0", "update 0" }, machine.trace);
        Assert.Equal(new[] { NO_INITIAL }, warnings);
        Assert.Equal(new[] { 0 }, machine.stackIds);
    }

    [Fact]
    public void a_set_initial_state_is_entered_without_the_warning()
    {
        var machine = start(initial: 2);
        Assert.Equal(2, machine.activeState!.stateID);
        Assert.Empty(warnings);
    }

    [Fact]
    public void push_push_pop_runs_exits_and_enters_in_order()
    {
        var machine = start();
        machine.push(1);
        machine.push(2);
        machine.pop();

        // Each change exits the old state before it enters the new one. The pop exits 2 and enters
        // 1 again, because 1 is uncovered; 0 stays at the bottom untouched.
        Assert.Equal(new[] { "exit 0", "enter 1", "exit 1", "enter 2", "exit 2", "enter 1" }, machine.trace);
        Assert.Equal(new[] { 0, 1 }, machine.stackIds);
        Assert.Equal(1, machine.activeState!.stateID);
    }

    [Fact]
    public void the_last_state_is_never_popped()
    {
        var machine = start();
        machine.pop();

        Assert.Empty(machine.trace);
        // The skipped entry is the missing-initial-state warning, which start causes by leaving
        // the initial id at -1.
        Assert.Equal(new[] { "[FSM::runFSM] Last state of stack cannot be removed." }, warnings.Skip(1));
        Assert.Equal(new[] { 0 }, machine.stackIds);
    }

    [Fact]
    public void switch_replaces_the_top_of_the_stack()
    {
        var machine = start();
        machine.push(1);
        machine.trace.Clear();

        machine.switchState(2);

        Assert.Equal(new[] { "exit 1", "enter 2" }, machine.trace);
        // Only the top is swapped: { 0, 1 } becomes { 0, 2 }, and state 0 underneath is neither
        // entered nor exited.
        Assert.Equal(new[] { 0, 2 }, machine.stackIds);
    }

    [Fact]
    public void restart_enters_the_initial_state_and_leaves_the_stack_alone()
    {
        var machine = start();
        machine.push(1);
        machine.trace.Clear();

        machine.restart();

        Assert.Equal(new[] { "exit 1", "enter 0" }, machine.trace);
        // After a restart the active state and the top of the stack differ: state 0 is active
        // while 1 is still on top.
        Assert.Equal(new[] { 0, 1 }, machine.stackIds);
        Assert.Equal(0, machine.activeState!.stateID);
    }

    [Fact]
    public void an_inactive_machine_refuses_changes_and_stops_updating()
    {
        var machine = start();
        machine.Enabled = false;
        machine.push(1);
        machine.pop();
        machine.switchState(2);
        runtime.Step(1f / 60f);

        // The refused calls log an info message instead of throwing, and the frame stepped while
        // disabled adds no update entry.
        Assert.Empty(machine.trace);
        Assert.Equal(new[] { "FSM::push SM is not active yet!", "FSM::pop SM is not active yet!", "FSM::switchState SM is not active yet!" }, infos);
    }

    [Fact]
    public void a_re_enabled_machine_carries_on_in_its_state_without_entering_it_again()
    {
        var machine = start();
        machine.push(1);
        machine.Enabled = false;
        machine.trace.Clear();
        // The test's own push happens before this point, so the push message expected below must
        // come from enabling the machine or from the frame after it.
        log.Clear();

        machine.Enabled = true;
        runtime.Step(1f / 60f);

        Assert.Equal(new[] { "update 1" }, machine.trace);
        Assert.Equal(new[] { "FSM::push SM is not active yet!" }, infos);
        Assert.True(machine.active);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(3)]
    public void an_initial_state_outside_the_list_is_refused(int id)
    {
        var machine = start();
        // With three states the valid ids are 0 to 2, so -1 and 3 are the nearest values outside
        // on either side.
        var ex = Assert.Throws<ArgumentOutOfRangeException>(() => machine.setInitialState(id));
        Assert.StartsWith($"[FSM:setInitialState] Out of index array! List count: 3 Current Index: {id}", ex.Message);
    }

    [Fact]
    public void an_unknown_state_id_is_refused_before_anything_changes()
    {
        var machine = start();
        Assert.Throws<ArgumentException>(() => machine.push(7));
        Assert.Throws<ArgumentException>(() => machine.switchState(7));

        // The id is checked before the current state is exited, so a failed call leaves no "exit
        // 0" behind.
        Assert.Empty(machine.trace);
        Assert.Equal(new[] { 0 }, machine.stackIds);
    }

    [Fact]
    public void a_machine_without_states_says_so()
    {
        var machine = new Fjordheim.Engine.Scenes.SceneObject("Bare").AddComponent<Unfilled>();
        runtime.Step(1f / 60f);
        Assert.Contains(errors, e => e.Contains("[FSM::onInitialize] onInitialize method MUST BE overrided!"));

        // Without a state list the call logs an info message and returns; it does not throw as an
        // unknown id does.
        machine.switchState(0);
        Assert.Contains("FSM::changeState States is not initialized yet.", infos);
    }
}
