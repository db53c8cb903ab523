using System.Collections.Generic;
using Fjordheim.Engine.Physics;
using Fjordheim.Engine.Scenes;
using System.Numerics;

namespace Fjordheim.Hero;

/// <summary>Marks where a broken rock will grow back; <see cref="createAStone"/> puts the intact rock there.</summary>
public sealed class StoneWillBeCreate : Component, IMinePart
{
    /// <summary>The intact mine block that grows back.</summary>
    public Template? _mineBlock;
    /// <summary>
    /// Loose pieces lying within this many world units of the spot go
    /// back into the rock as it grows: left there, the rock would grow around them
    /// and the physics would have to push a dozen bodies out of it at once.
    /// </summary>
    public float clearRadius = 1.25f;

    private bool _done;
    private float _growAt = float.PositiveInfinity;
    private readonly List<Collider> _lying = new();

    public Template? pooledFrom { get; set; }

    public void resetForReuse()
    {
        _done = false;
        _growAt = float.PositiveInfinity;
    }

    /// <summary>Grows the rock <paramref name="seconds"/> game seconds from now (while this marker is in play).</summary>
    public void growIn(float seconds) => _growAt = Runtime.Clock.Now + seconds;

    protected override void OnUpdate()
    {
        if (!_done && Runtime.Clock.Now >= _growAt) createAStone();
    }

    public void createAStone()
    {
        if (_done) return;
        _done = true;
        _growAt = float.PositiveInfinity;
        takeBackLoosePieces();
        if (_mineBlock is not null)
        {
            MinePool.take(_mineBlock, Node.Position, Node.Rotation, Node.LossyScale);
        }
        MinePool.release(Object);
    }

    private void takeBackLoosePieces()
    {
        var world = PhysicsWorld.Of(Runtime);
        if (world is null || clearRadius <= 0f) return;
        _lying.Clear();
        int n = world.OverlapSphere(Node.Position, clearRadius, PhysicsWorld.AllLayers, _lying);
        for (int i = 0; i < n; i++)
        {
            var o = _lying[i].Object;
            // Pieces still in a heap stay: the heap is left as it is when its rock grows back.
            if (o.Node.Parent is not null) continue;
            if (o.GetComponent<StonePiece>() is { Enabled: true } piece) piece.takenBackByRock();
        }
        _lying.Clear();
    }
}
