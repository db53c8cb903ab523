using System.Collections.Generic;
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
public sealed class MineBlock : Component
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

    /// <summary>Breaks an intact block: the loose version takes its place and regrowth is asked for.</summary>
    public void bringBreakableStone()
    {
        if (_breakableStone is not { } template || _broken) return;
        _broken = true;
        var node = Node;
        var position = node.Position;
        var rotation = node.Rotation;
        var scale = node.LossyScale;
        var loose = SceneObject.Instantiate(template, position, rotation);
        loose.Node.LocalScale = scale * scaleCo;
        this.dispatchEvent(new Event<MineBlockHolder>(Events.ON_STONE_BREAKED, new MineBlockHolder(position, rotation, scale)));
        SceneObject.Destroy(Object);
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
            SceneObject.Destroy(Object);
            return;
        }
        if (count > SHED_WHEN_AT_MOST) return;
        _release.Clear();
        for (int i = 0; i < count; i++) _release.Add(children[i]);
        for (int i = 0; i < _release.Count; i++) shed(_release[i]);
        _release.Clear();
        isDeath = true;
    }

    private static void shed(SceneNode piece)
    {
        var body = piece.Object.GetComponent<Rigidbody>();
        if (body is not null)
        {
            body.IsKinematic = false;
            body.Mass = SHED_MASS;
        }
        piece.SetParent(null, keepWorldPose: true);
        if (piece.Object.GetComponent<StonePiece>() is null) piece.Object.AddComponent<StonePiece>();
        piece.Object.Layer = Layers.Default;
        piece.Object.Tag = GameLayers.TAG_UNTAGGED;
        // A push over one physics step: a small pop, not a launch.
        body?.AddExplosionForce(SHED_FORCE, piece.Position, SHED_RADIUS, ForceMode.Force);
    }
}
