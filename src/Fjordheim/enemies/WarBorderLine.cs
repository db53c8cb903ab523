/*
 * Lays a row of blinking markers across the entrance, one per frame, while OnUpdate tests whether
 * the tagged player has crossed. Crossing calls enter, which announces the war, reports the level
 * start and starts the fade. The entered flag ties these together: it ends the layout, stops the
 * crossing test and makes a repeated enter do nothing.
 */
using System.Collections;
using System.Collections.Generic;
using System.Numerics;
using Fjordheim.Engine.Rendering;
using Fjordheim.Engine.Routines;
using Fjordheim.Engine.Scenes;
using Fjordheim.Engine.Tweens;
using Fjordheim.Content;
using Fjordheim.Persistence;
using Fjordheim.Rules;
using TovikLib;

namespace Fjordheim.Enemies;

/// <summary>
/// The painted line across the village entrance. The hero stepping over it
/// starts the war, once; then the line fades and moves out of play.
/// </summary>
public sealed class WarBorderLine : Component
{
    public const int HALF_MARKERS = 50;
    public const float MARKER_STEP = 2.3f;
    public static readonly Vector3 OUT_OF_PLAY = new(9999f, 9999f, 9999f);

    public Color markerColor = Color.FromBytes(220, 40, 30);
    public SceneNode? playerPos;
    public SceneNode? tutorialText;
    public List<MeshRenderer> sprites = new();
    public bool entered;
    /// <summary>How far either side of its centre the line catches the hero.</summary>
    public float halfWidth = HALF_MARKERS * MARKER_STEP;

    private readonly List<Tween> _blinks = new();
    private SceneNode? _hero;

    protected override void OnStart()
    {
        if (tutorialText is not null && playerPos is not null)
            tutorialText.Position = new Vector3(playerPos.Position.X, tutorialText.Position.Y, tutorialText.Position.Z);
        StartRoutine(co_LayOutMarkers());
    }

    private IEnumerator co_LayOutMarkers()
    {
        // Both ends count, so 101 markers run from -50 * 2.3 = -115 to +115 along the node's right
        // axis.
        for (int i = -HALF_MARKERS; i <= HALF_MARKERS; i++)
        {
            // A crossing can come before the row is complete; a marker added after the fade copied
            // the list would keep blinking.
            if (entered) yield break;
            var o = new SceneObject("BorderMarker");
            var p = Node.Position + Node.Right * (i * MARKER_STEP);
            o.Node.Position = new Vector3(p.X, 0.1f, p.Z);
            o.Node.Rotation = Node.Rotation;
            o.Node.LocalScale = new Vector3(1.4f, 0.02f, 0.35f);
            // As children, the markers leave with the line when it moves to OUT_OF_PLAY.
            o.Node.SetParent(Node, keepWorldPose: true);
            var r = o.AddComponent<MeshRenderer>();
            r.Shape = PrimitiveShape.Box;
            r.Color = markerColor;
            r.CastsBlobShadow = false;
            sprites.Add(r);
            _blinks.Add(Runtime.TweenValue(o, 1f, 0.1f, 0.5f, v => r.Color = r.Color.WithAlpha(v)).SetLoops(-1, LoopType.Yoyo));
            yield return Wait.EndOfFrame;
        }
    }

    protected override void OnUpdate()
    {
        if (entered) return;
        _hero ??= Runtime.FindWithTag(GameLayers.TAG_PLAYER)?.Node;
        if (_hero is null) return;
        // Past the line on its forward side, within its length.
        var d = _hero.Position - Node.Position;
        // With the default halfWidth of 115, a hero 3 ahead and 120 aside is not caught; one
        // exactly on the line, dot 0, is.
        if (Vector3.Dot(d, Node.Forward) < 0f || System.MathF.Abs(Vector3.Dot(d, Node.Right)) > halfWidth) return;
        enter();
    }

    /// <summary>The hero is over the line: the war begins, once.</summary>
    public void enter()
    {
        if (entered) return;
        // Set before the dispatch, so a listener that calls enter again returns at once.
        entered = true;
        this.dispatchEvent(new Event<bool>(Events.ON_WAR_BEGAN, true));
        GameAnalytics.levelStarted(GameRecords.tryInventorySO()?.conqueredVillageProgress ?? 0);
        StartRoutine(co_FadeMarkers());
    }

    private IEnumerator co_FadeMarkers()
    {
        // The blinks loop without end and write the same alpha, so they would fight the fade.
        foreach (var b in _blinks) b.Kill();
        _blinks.Clear();
        var markers = new List<MeshRenderer>(sprites);
        foreach (var r in markers)
        {
            if (r == null || r.IsDestroyed) continue;
            var m = r;
            Runtime.TweenValue(m.Object, m.Color.A, 0f, 0.5f, v => m.Color = m.Color.WithAlpha(v));
        }
        // Slightly longer than the 0.5 s fade, so the markers have faded before they move.
        yield return Wait.Seconds(0.6f);
        Node.Position = OUT_OF_PLAY;
    }
}
