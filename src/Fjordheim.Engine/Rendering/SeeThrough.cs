using Fjordheim.Engine.Core;
using Fjordheim.Engine.Scenes;
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Fjordheim.Engine.Rendering;

/// <summary>
/// Marks an object big enough to hide someone (a tree, a house, a gate): while it
/// stands between a <see cref="SeeThroughView"/> camera and the one that camera
/// watches, every renderer under it fades to <see cref="HiddenAlpha"/>; while the
/// camera itself is inside it, it is cut away altogether. It comes back once it
/// no longer hides anyone.
/// </summary>
public sealed class SeeThrough : Component
{
    private static readonly ConditionalWeakTable<Runtime, List<SeeThrough>> _live = new();
    private const float RefreshSeconds = 0.5f;

    private readonly List<MeshRenderer> _renderers = new();
    private float _sinceRefresh = float.MaxValue;
    private float _applied = 1f;

    /// <summary>How much of the object shows while it hides the watched one.</summary>
    public float HiddenAlpha { get; set; } = 0.3f;

    /// <summary>The fade now: 1 solid, <see cref="HiddenAlpha"/> see-through, 0 cut away.</summary>
    public float Fade { get; private set; } = 1f;

    /// <summary>Where the fade is heading, set by the view each frame.</summary>
    public float Goal { get; internal set; } = 1f;

    /// <summary>Every enabled marker of a runtime, for the views to test.</summary>
    public static IReadOnlyList<SeeThrough> LiveIn(Runtime runtime) => _live.GetOrCreateValue(runtime);

    protected internal override void OnEnable()
    {
        var list = _live.GetOrCreateValue(Runtime);
        if (!list.Contains(this)) list.Add(this);
    }

    protected internal override void OnDisable()
    {
        if (_live.TryGetValue(Runtime, out var list)) list.Remove(this);
        Goal = 1f;
        Fade = 1f;
        Apply();
    }

    /// <summary>A sphere round every part, as of the last refresh: the view skips the whole object when its sight lines miss it.</summary>
    public Vector3 BoundsCentre { get; private set; }
    public float BoundsRadius { get; private set; }

    /// <summary>The renderers under the object; built parts come and go (stages, levels), so the list is refreshed now and then.</summary>
    public IReadOnlyList<MeshRenderer> Renderers(float delta)
    {
        _sinceRefresh += delta;
        if (_sinceRefresh >= RefreshSeconds)
        {
            _sinceRefresh = 0f;
            _renderers.Clear();
            Collect(Object);
            MeasureBounds();
        }
        return _renderers;
    }

    // By index rather than through the child list's enumerator: this runs for every marker twice a second and must not allocate.
    private void Collect(SceneObject o)
    {
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is MeshRenderer r && !r.IsDestroyed) _renderers.Add(r);
        var node = o.Node;
        for (int i = 0; i < node.ChildCount; i++) Collect(node.GetChild(i).Object);
    }

    private void MeasureBounds()
    {
        var sum = Vector3.Zero;
        int n = 0;
        for (int i = 0; i < _renderers.Count; i++)
        {
            sum += _renderers[i].Node.LocalToWorld.Translation;
            n++;
        }
        var centre = n > 0 ? sum / n : Node.Position;
        float radius = 0f;
        for (int i = 0; i < _renderers.Count; i++)
        {
            var m = _renderers[i].Node.LocalToWorld;
            radius = MathF.Max(radius, Vector3.Distance(centre, m.Translation) + SeeThroughView.Reach(_renderers[i].Shape, m));
        }
        BoundsCentre = centre;
        // A little room for parts that grow or move between refreshes.
        BoundsRadius = radius * 1.1f + 0.5f;
    }

    /// <summary>Moves the fade toward its goal at <paramref name="rate"/> per second and hands it to the renderers.</summary>
    internal void StepFade(float delta, float rate)
    {
        float step = rate * delta;
        Fade = Fade < Goal ? MathF.Min(Goal, Fade + step) : MathF.Max(Goal, Fade - step);
        // Parts switched on while faded must fade too, so a faded object is applied every frame.
        if (Fade < 1f || _applied < 1f) Apply();
    }

    private void Apply()
    {
        for (int i = 0; i < _renderers.Count; i++)
            if (!_renderers[i].IsDestroyed) _renderers[i].ViewFade = Fade;
        _applied = Fade;
    }
}
