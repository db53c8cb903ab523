/*
 * Checks which listeners a trigger area tells when a body enters and leaves it. The shared scene
 * is a chain of village, gate, frame and area, with listeners on the village and the gate; a hero
 * then walks through the area, and each listener's record shows what reached it. By default an
 * event climbs from the area to the first object that listens and stops there, while global
 * dispatch goes to whoever registered for the event's name.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Fjordheim.Engine.Physics;
using Fjordheim.Engine.Scenes;
using TovikLib;

namespace Fjordheim.Tests.Combat;

public sealed class TriggerAreaTests : IDisposable
{
    private readonly CombatArena arena = new();

    public void Dispose() => arena.Dispose();

    /// <summary>Listens for an area's enter and exit events on its own object.</summary>
    private sealed class Listener : Component
    {
        public readonly List<string> heard = new();
        public string enterName = TriggerArea.DEFAULT_ENTER_EVENT;
        public string exitName = TriggerArea.DEFAULT_EXIT_EVENT;

        /// <summary>
        /// The names are read at the moment of enabling, so a test that changes one afterwards has
        /// to switch the component off and on.
        /// </summary>
        protected override void OnEnable()
        {
            this.addListener<Collider>(enterName, onEnter);
            this.addListener<Collider>(exitName, onExit);
        }

        protected override void OnDisable()
        {
            this.removeListener<Collider>(enterName, onEnter);
            this.removeListener<Collider>(exitName, onExit);
        }

        private void onEnter(object sender, Event<Collider> e) => heard.Add("enter " + e.data.Object.Name);
        private void onExit(object sender, Event<Collider> e) => heard.Add("exit " + e.data.Object.Name);
    }

    private (Listener root, Listener mid, TriggerArea area) hierarchy()
    {
        var root = new SceneObject("village").AddComponent<Listener>();
        var mid = new SceneObject("gate").AddComponent<Listener>();
        mid.Node.SetParent(root.Node, false);
        // The frame has no listener, so an event from the area must pass over it to reach the
        // gate.
        var leaf = new SceneObject("frame");
        leaf.Node.SetParent(mid.Node, false);

        TriggerArea area = null!;
        arena.runtime.Construct(() =>
        {
            var o = new SceneObject("area");
            o.Node.SetParent(leaf.Node, false);
            o.Node.Position = new Vector3(0, 1, 0);
            var box = o.AddComponent<BoxCollider>();
            box.Size = new Vector3(2, 2, 2);
            box.IsTrigger = true;
            area = o.AddComponent<TriggerArea>();
            return o;
        });
        return (root, mid, area);
    }

    /// <summary>
    /// The box spans x from -1 to 1 and the sphere has radius 0.4, so they overlap while |x| is
    /// below 1.4. In steps of 0.5 that means one enter at -1 and one exit at 1.5. The half-unit
    /// steps are far smaller than the box, so the hero cannot jump across it.
    /// </summary>
    private void walkThrough()
    {
        var hero = new SceneObject("hero");
        hero.Node.Position = new Vector3(-5, 1, 0);
        hero.AddComponent<SphereCollider>().Radius = 0.4f;
        hero.AddComponent<Rigidbody>().IsKinematic = true;
        // This step runs with the hero still outside, so the entry happens during the walk.
        arena.step();
        for (float x = -5f; x <= 5f; x += 0.5f)
        {
            hero.Node.Position = new Vector3(x, 1, 0);
            arena.step();
        }
    }

    [Fact]
    public void EnterAndExitGoToTheNearestListeningAncestorOnly()
    {
        var (root, mid, _) = hierarchy();
        walkThrough();
        Assert.Equal(new[] { "enter hero", "exit hero" }, mid.heard);
        Assert.Empty(root.heard);
        Assert.Empty(arena.errors);
    }

    /// <summary>
    /// The search for a listener starts at the area's own object, so a listener there keeps the
    /// events from the gate and the village.
    /// </summary>
    [Fact]
    public void AListenerOnTheAreaItselfComesFirst()
    {
        var (root, mid, area) = hierarchy();
        var own = area.Object.AddComponent<Listener>();
        walkThrough();
        Assert.Equal(new[] { "enter hero", "exit hero" }, own.heard);
        Assert.Empty(mid.heard);
        Assert.Empty(root.heard);
    }

    [Fact]
    public void GlobalDispatchReachesEveryListenerUnderItsOwnNames()
    {
        var (root, mid, area) = hierarchy();
        // The area is already built at this point, so the flag and the name take effect when an
        // event is sent, not when the area is created.
        area._useGlobalDispatch = true;
        area._triggerEnterEventName = "Gate.Enter";
        root.enterName = "Gate.Enter";
        root.Enabled = false; // register again under the new name
        root.Enabled = true;
        walkThrough();
        Assert.Equal(new[] { "enter hero", "exit hero" }, root.heard);
        Assert.Equal(new[] { "exit hero" }, mid.heard); // mid still waits for the default enter name
    }

    [Fact]
    public void AnAreaWithoutAColliderSaysSoWhenItStarts()
    {
        new SceneObject("lonely").AddComponent<TriggerArea>();
        // The message comes from the area's start, which needs a frame to run; adding the
        // component alone is not enough.
        arena.step();
        Assert.Contains("[TriggerArea::Start] TriggerArea MUST have a collider!", arena.errors);
    }
}
