/*
 * Drives an AnimatorComponent and reads the results from the AnimationController on the same
 * object, which runs a small two-state rig parsed from JSON. Trigger and parameter calls change
 * the controller at once, but a transition is taken only when the runtime steps, so pending
 * triggers are checked before a Step and states after it. Playing, resetting and stopping show in
 * the current state without a step. The constructor builds a new model for every test, so no
 * trigger or state carries over.
 */
using Fjordheim.Engine.Animation;
using Fjordheim.Engine.Scenes;

namespace TovikLib.Tests;

public sealed class AnimatorComponentTests : WorldTest
{
    /// <summary>
    /// The names differ by case: "idle" and "running" are triggers, "Idle" and "Running" are
    /// states. "mining" is a Bool used by no transition, so it can change without moving the rig.
    /// The run clip lasts 0.5 s, which the normalized times below are based on.
    /// </summary>
    private const string Rig = """
    {
      "Name": "hero",
      "Clips": [ { "Name": "idle", "Length": 1, "Loop": true }, { "Name": "run", "Length": 0.5, "Loop": true } ],
      "Parameters": [
        { "Name": "idle", "Type": "Trigger" }, { "Name": "running", "Type": "Trigger" },
        { "Name": "mining", "Type": "Bool" }, { "Name": "speedMultiplier", "Type": "Float", "Default": 1 },
        { "Name": "cycleOffset", "Type": "Float" }, { "Name": "attack_type", "Type": "Int" }
      ],
      "Layers": [ { "Name": "Base", "DefaultState": "Idle",
        "States": [ { "Name": "Idle", "Clip": "idle" }, { "Name": "Running", "Clip": "run" } ],
        "Transitions": [
          { "From": "Idle", "To": "Running", "Conditions": [ { "Parameter": "running", "Mode": "If" } ] },
          { "From": "Running", "To": "Idle", "Conditions": [ { "Parameter": "idle", "Mode": "If" } ] } ] } ]
    }
    """;

    private readonly AnimationController _controller;
    private readonly AnimatorComponent _animator;

    public AnimatorComponentTests()
    {
        var model = new SceneObject("Hero");
        _controller = model.AddComponent<AnimationController>();
        _controller.Data = AnimationControllerData.Parse(Rig, "hero.json");
        _animator = model.AddComponent<AnimatorComponent>();
    }

    [Fact]
    public void a_new_trigger_withdraws_the_previous_one_and_repeating_a_trigger_keeps_it_set()
    {
        _animator.setTrigger("idle");
        Assert.True(_controller.IsTriggerSet("idle"));

        _animator.setTrigger("running");
        Assert.False(_controller.IsTriggerSet("idle"));
        Assert.True(_controller.IsTriggerSet("running"));
        Assert.Equal(AnimationController.NameToHash("running"), _animator.previousTriggerHash);

        // The withdrawal comes before the check, so the same trigger twice stays pending.
        _animator.setTrigger("running");
        Assert.True(_controller.IsTriggerSet("running"));

        // The step lets the Idle to Running transition use the pending trigger.
        runtime.Step(1f / 60f);
        Assert.True(_controller.GetCurrentState(0).IsName("Running"));
    }

    [Fact]
    public void a_trigger_that_is_a_boolean_of_the_rig_is_set_only_when_false_and_withdrawn_like_a_trigger()
    {
        // The boolean is already true, so setTrigger has nothing to set and must not turn it off
        // either.
        _controller.SetBool("mining", true);
        _animator.setTrigger("mining");
        Assert.True(_controller.GetBool("mining"));

        // The hash overload shares the same memory of the previous trigger: withdrawing "mining"
        // means setting the boolean to false.
        _animator.setTrigger(AnimationController.NameToHash("running"));
        Assert.False(_controller.GetBool("mining"));
        Assert.True(_controller.IsTriggerSet("running"));

        // No step has run since "running" was set, so it is still pending and can be withdrawn.
        _animator.setTrigger("mining");
        Assert.True(_controller.GetBool("mining"));
        Assert.False(_controller.IsTriggerSet("running"));
        Assert.Empty(warnings);
    }

    [Fact]
    public void play_by_name_or_hash_and_reset_start_the_state_over_on_every_layer()
    {
        _animator.playAnimation("Running");
        Assert.True(_controller.GetCurrentState(0).IsName("Running"));
        // 0.3 s of a 0.5 s clip is a normalized time of 0.6, clearly past the start before the
        // reset.
        runtime.Step(0.3f);
        Assert.True(_controller.GetCurrentState(0).NormalizedTime > 0.5f);

        _animator.resetAnimation();
        Assert.Equal(0f, _controller.GetCurrentState(0).NormalizedTime);

        _animator.playAnimation(AnimationController.NameToHash("Idle"));
        Assert.True(_controller.GetCurrentState(0).IsName("Idle"));
        Assert.Equal(AnimationController.NameToHash("Idle"), _animator.currentAnimationHash);

        // The arguments are a 0.2 s blend, layer 0 and a start at half the clip. The target counts
        // as the current state at once, before the blend has run.
        _animator.playBlendingAnimation("Running", 0.2f, 0, 0.5f);
        Assert.True(_controller.GetCurrentState(0).IsName("Running"));
        Assert.Equal(0.5f, _controller.GetCurrentState(0).NormalizedTime, 4);
    }

    [Fact]
    public void pause_stop_and_the_component_switch_turn_the_controller_off_and_on()
    {
        _animator.playAnimation("Running");
        _animator.pauseAnimation();
        Assert.False(_controller.Enabled);
        // If the controller were running, this step would bring the normalized time to 0.4.
        runtime.Step(0.2f);
        Assert.Equal(0f, _controller.GetCurrentState(0).NormalizedTime); // paused: time stands still

        _animator.resumeAnimation();
        Assert.True(_controller.Enabled);
        // Time moves to 0.4 first, so the zero after stopAnimation proves a rewind; pausing merely
        // holds the time.
        runtime.Step(0.2f);
        _animator.stopAnimation();
        Assert.False(_controller.Enabled);
        Assert.Equal(0f, _controller.GetCurrentState(0).NormalizedTime);

        // The controller must be on again here, or switching the component off would show no
        // change.
        _animator.resumeAnimation();
        _animator.Enabled = false;
        Assert.False(_controller.Enabled);
        _animator.Enabled = true;
        Assert.True(_controller.Enabled);
    }

    [Fact]
    public void parameters_are_set_and_an_inactive_model_is_reported_but_still_changed()
    {
        // One call writes both the rig's parameter and the controller's own Speed.
        _animator.changeSpeedMultiplier(2f);
        _animator.changeOffset(0.25f);
        _animator.changeParameter("attack_type", 1);
        _animator.changeParameter("mining", true);
        // Overwrites the 0.25 from changeOffset, which is why 0.75 is expected below.
        _animator.changeParameter(AnimationController.NameToHash("cycleOffset"), 0.75f);
        Assert.Equal(2f, _controller.GetFloat("speedMultiplier"));
        Assert.Equal(2f, _controller.Speed);
        Assert.Equal(0.75f, _controller.GetFloat("cycleOffset"));
        Assert.Equal(1, _controller.GetInteger("attack_type"));
        Assert.True(_controller.GetBool("mining"));
        Assert.Empty(infos);

        // Inactivity is reported as an info message and does not block the change.
        _animator.Object.SetActive(false);
        _animator.changeParameter("speedMultiplier", 0.5f);
        Assert.Equal(0.5f, _controller.GetFloat("speedMultiplier"));
        Assert.Contains("[AnimatorComponent] 'Hero' is not active in the scene hierarchy.", infos);
    }
}
