using System;
using System.Collections.Generic;
using System.Numerics;
using Fjordheim.Engine.Physics;
using Fjordheim.Engine.Rendering;
using Fjordheim.Engine.Scenes;
using Fjordheim.Persistence;

namespace Fjordheim.Village;

/// <summary>
/// The hero as the village sees him until his own controller is in: he walks
/// with the joystick through the physics mover and carries his stone on his back.
/// </summary>
public sealed class HomeHero : Component
{
    public float speed = 6f;
    public float turnSpeed = 720f;
    public CharacterMover? mover;

    protected override void OnUpdate()
    {
        float dt = Runtime.Clock.Delta;
        Vector2 stick = Runtime.Input.Joystick;
        var move = new Vector3(stick.X, 0f, stick.Y);
        float amount = move.Length();
        if (amount < 1e-4f) return;
        var step = move * speed * dt;
        if (mover != null && mover.IsActiveAndEnabled) mover.Move(step);
        else Node.Position += step;
        var target = EulerMath.LookRotation(move / amount, Vector3.UnitY);
        Node.Rotation = Quaternion.Slerp(Node.Rotation, target, MathF.Min(1f, dt * 12f));
    }
}

/// <summary>
/// The stones on the hero's back: it shows as many as the stock holds (up to
/// its capacity) and hands one over only when the stock can pay for it.
/// </summary>
public sealed class HomeBackStack : Component, IStoneCarrier
{
    public int capacity = 12;
    public SceneNode? holder;
    public readonly List<SceneObject> shown = new();

    public int stackIndex => shown.Count;

    protected override void OnUpdate() => sync();

    public void sync()
    {
        if (holder is null) return;
        long stock = Database.instance.inventorySO.stoneCount;
        int want = (int)Math.Min(capacity, Math.Max(0, stock));
        while (shown.Count > want)
        {
            SceneObject.Destroy(shown[^1]);
            shown.RemoveAt(shown.Count - 1);
        }
        while (shown.Count < want) shown.Add(makeStone(shown.Count));
    }

    private SceneObject makeStone(int i)
    {
        var o = new SceneObject("StonePiece[" + i + "]");
        o.Node.SetParent(holder, keepWorldPose: false);
        o.Node.LocalPosition = new Vector3(i % 2 == 0 ? -0.16f : 0.16f, (i / 2) * 0.24f, 0f);
        o.Node.LocalScale = new Vector3(0.3f, 0.22f, 0.26f);
        var r = o.AddComponent<MeshRenderer>();
        r.Shape = PrimitiveShape.Box;
        r.Color = i % 3 == 0 ? Color.FromBytes(150, 150, 156) : Color.FromBytes(128, 130, 138);
        return o;
    }

    public SceneObject? getStoneInStack()
    {
        if (shown.Count == 0) return null;
        var inventory = Database.instance.inventorySO;
        // A back that shows more than the stock owns gives nothing away.
        if (inventory.stoneCount <= 0) return null;
        VillageLinks.addStone(-1);
        var top = shown[^1];
        shown.RemoveAt(shown.Count - 1);
        return top;
    }
}

/// <summary>
/// A rock the hero breaks by standing at it: a piece every <see cref="hitInterval"/>
/// seconds goes into the stock, and a spent rock grows back after a while.
/// </summary>
public sealed class HomeMineBlock : Component
{
    public int pieces = 10;
    public float hitInterval = 0.35f;
    public float regrowTime = 60f;
    public SceneNode? model;

    private int _left;
    private bool _heroInside;
    private float _nextHit;

    protected override void OnCreate() => _left = pieces;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(Tags.Player)) return;
        _heroInside = true;
        _nextHit = Runtime.Clock.Now + hitInterval;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.CompareTag(Tags.Player)) _heroInside = false;
    }

    protected override void OnUpdate()
    {
        if (!_heroInside || _left <= 0 || Runtime.Clock.Now < _nextHit) return;
        _nextHit = Runtime.Clock.Now + hitInterval;
        _left--;
        VillageLinks.haptic("mining");
        VillageLinks.addStone(1);
        if (model is not null)
        {
            float s = 0.45f + 0.55f * _left / Math.Max(1, pieces);
            model.LocalScale = new Vector3(s);
            if (_left == 0)
            {
                model.Object.SetActive(false);
                Invoke(regrowTime, regrow);
            }
        }
    }

    private void regrow()
    {
        _left = pieces;
        if (model is null) return;
        model.LocalScale = Vector3.One;
        model.Object.SetActive(true);
    }
}
