using System.Collections.Generic;
using System.Numerics;
using Fjordheim.Engine.Rendering;
using Fjordheim.Content;
using Fjordheim.Engine.Physics;
using Fjordheim.Engine.Scenes;
using TovikLib;

namespace Fjordheim.Hero;

/// <summary>
/// A rock the hero can mine. The intact block is swapped for its loose version
/// on the first pick-axe strike; the loose version holds the pieces as its
/// children, each kinematic until a strike (or the block running low) lets it go.
/// </summary>
public sealed class MineBlock : Component, IMinePart
{
    /// <summary>Loose blocks with this many pieces or fewer shed them all by themselves.</summary>
    public const int SHED_WHEN_AT_MOST = 5;
    public const float SHED_MASS = 100f;
    public const float SHED_FORCE = 3000f;
    public const float SHED_RADIUS = 1f;

    /// <summary>The loose version that replaces this block when it breaks (intact blocks only).</summary>
    public Template? _breakableStone;
    /// <summary>Set on the loose version: it holds pieces and sheds its last few.</summary>
    public bool isLooseBlock;
    public bool isDeath;
    public int hitCount;
    /// <summary>Rock models are authored 53 times the size of their loose pieces' layout.</summary>
    public float scaleCo = 0.018867925f;

    private List<SceneNode> _release = new();
    private bool _broken;
    /// <summary>How the heap's pieces lay when it was built, so a reused heap is laid out the same.</summary>
    private PieceLayout[]? _layout;

    private readonly record struct PieceLayout(Vector3 position, Quaternion rotation, Vector3 scale, Color color, float mass, int layer, string tag);

    public Template? pooledFrom { get; set; }

    public void resetForReuse()
    {
        _broken = false;
        isDeath = false;
        hitCount = 0;
    }

    protected override void OnCreate()
    {
        if (!isLooseBlock) return;
        var children = Node.Children;
        _layout = new PieceLayout[children.Count];
        for (int i = 0; i < children.Count; i++)
        {
            var piece = children[i];
            var o = piece.Object;
            _layout[i] = new PieceLayout(piece.LocalPosition, piece.LocalRotation, piece.LocalScale,
                o.GetComponent<MeshRenderer>()?.Color ?? default, o.GetComponent<Rigidbody>()?.Mass ?? 1f, o.Layer, o.Tag);
        }
    }

    /// <summary>
    /// Makes a parked heap whole again from collected pieces, laid out as it was
    /// built: in place, held still and minable. False when too few pieces wait.
    /// </summary>
    internal bool refill(MinePool pool)
    {
        if (!isLooseBlock || pooledFrom is not { } template || _layout is not { } layout) return false;
        if (Node.ChildCount != 0) return false;
        if (pool.piecesWaiting(template) < layout.Length) return false;
        for (int i = 0; i < layout.Length; i++)
        {
            var at = layout[i];
            var piece = pool.takePiece(template, at.scale)!;
            piece.Node.SetParent(Node, keepWorldPose: false);
            piece.Node.LocalPosition = at.position;
            piece.Node.LocalRotation = at.rotation;
            piece.Node.LocalScale = at.scale;
            piece.Tag = at.tag;
            piece.Layer = at.layer;
            if (piece.GetComponent<MeshRenderer>() is { } renderer) renderer.Color = at.color;
            if (piece.GetComponent<Collider>() is { } collider) collider.Enabled = true;
            if (piece.GetComponent<Rigidbody>() is { } body)
            {
                body.IsKinematic = true;
                body.Mass = at.mass;
                body.Velocity = Vector3.Zero;
                body.AngularVelocity = Vector3.Zero;
            }
            if (piece.GetComponent<StonePiece>() is { } flying) flying.Enabled = false;
            // Its heap is still switched off: the piece wakes with it.
            piece.SetActive(true);
        }
        return true;
    }

    /// <summary>Breaks an intact block: the loose version takes its place and regrowth is asked for.</summary>
    public void bringBreakableStone()
    {
        if (_breakableStone is not { } template || _broken) return;
        _broken = true;
        var node = Node;
        var position = node.Position;
        var rotation = node.Rotation;
        var scale = node.LossyScale;
        MinePool.take(template, position, rotation, scale * scaleCo);
        this.dispatchEvent(new Event<MineBlockHolder>(Events.ON_STONE_BREAKED, new MineBlockHolder(position, rotation, scale)));
        MinePool.release(Object);
    }

    protected override void OnUpdate()
    {
        if (!isLooseBlock) return;
        var children = Node.Children;
        int count = children.Count;
        if (count == 0)
        {
            // Nothing left to mine: a spent block would otherwise stay in the scene for good.
            isDeath = true;
            MinePool.release(Object);
            return;
        }
        if (count > SHED_WHEN_AT_MOST) return;
        _release.Clear();
        for (int i = 0; i < count; i++) _release.Add(children[i]);
        for (int i = 0; i < _release.Count; i++) shed(_release[i], this);
        _release.Clear();
        isDeath = true;
    }

    private static void shed(SceneNode piece, MineBlock heap)
    {
        var body = piece.Object.GetComponent<Rigidbody>();
        if (body is not null)
        {
            body.IsKinematic = false;
            body.Mass = SHED_MASS;
        }
        piece.SetParent(null, keepWorldPose: true);
        StonePiece.letGo(piece.Object, heap);
        piece.Object.Layer = Layers.Default;
        piece.Object.Tag = GameLayers.TAG_UNTAGGED;
        // A push over one physics step: a small pop, not a launch.
        body?.AddExplosionForce(SHED_FORCE, piece.Position, SHED_RADIUS, ForceMode.Force);
    }
}
