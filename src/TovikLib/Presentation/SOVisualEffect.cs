using System;
using System.Collections.Generic;
using System.Numerics;
using Fjordheim.Engine.Core;
using Fjordheim.Engine.Logging;
using Fjordheim.Engine.Rendering;
using Fjordheim.Engine.Scenes;
using Fjordheim.Engine.UI;

namespace TovikLib;

/// <summary>
/// A designer record that plays a set of pooled effects at a place on screen.
/// Each entry of <see cref="statusEffects"/> is an original effect object (kept
/// switched off in the scene) whose pooled component names the entity type the
/// factory is asked for.
/// </summary>
public class SOVisualEffect
{
    public const string CANVAS_NAME = "Canvas";

    public FactoryType _factoryType = FactoryType.VFX;
    public List<SceneObject> statusEffects = new List<SceneObject>();
    protected IFactory? _VFXFactory;

    private static readonly List<RectTransform> _rects = new List<RectTransform>();

    /// <summary>
    /// Plays every effect where <paramref name="position"/> shows on screen.
    /// <paramref name="duration"/> and <paramref name="scaleMultiplier"/> are left to the effects themselves.
    /// </summary>
    public void selfPlay(Vector3 position, float duration = 0f, float scaleMultiplier = 1f, Action<VFXComponent>? callback = null)
    {
        if (!fetchFactory()) return;
        var runtime = Runtime.Current;
        var view = runtime.Input.ViewSize;
        var camera = Camera.Main;
        // Without a camera there is no screen point; the middle of the screen is the least surprising place.
        var viewPoint = camera is null ? view * 0.5f : ToVector2(CameraViews.WorldToView(camera, position, view));
        playAll(rect => centredPoint(rect, viewPoint, view), callback);
    }

    /// <summary>Plays every effect with its rectangle at <paramref name="uiPosition"/>.</summary>
    public void selfPlay(Vector2 uiPosition, Action<VFXComponent>? callback = null)
    {
        if (!fetchFactory()) return;
        playAll(_ => uiPosition, callback);
    }

    private bool fetchFactory()
    {
        try
        {
            _VFXFactory = FactoryProducer.factory(_factoryType);
            return true;
        }
        catch (Exception e) when (e is KeyNotFoundException or InvalidOperationException)
        {
            Log.Error("[SOVisualEffect::selfPlay] VFX does not have VFXComponent! Add one.");
            return false;
        }
    }

    private void playAll(Func<RectTransform, Vector2> place, Action<VFXComponent>? callback)
    {
        foreach (var original in statusEffects)
        {
            if (original == null) continue;
            var pooled = original.GetComponentInChildren<IPooledObject>(includeInactive: true);
            if (pooled is null)
            {
                Log.Error($"[SOVisualEffect::selfPlay] '{original.Name}' carries no pooled component; skipped.");
                continue;
            }
            var entity = _VFXFactory!.getEntity(pooled.entityType);
            var vfx = entity.GetComponentInChildren<VFXComponent>(includeInactive: true);
            if (vfx is not null) callback?.Invoke(vfx);

            _rects.Clear();
            entity.GetComponentsInChildren(_rects, includeInactive: true);
            foreach (var rect in _rects)
            {
                if (rect.Object.Name == CANVAS_NAME) continue;
                rect.AnchoredPosition = place(rect);
                break;
            }
            _rects.Clear();
            vfx?.play();
        }
    }

    /// <summary>
    /// A view point (pixels, top-left origin) as an offset from the middle of the
    /// screen, y up, in the units of the rectangle's canvas (pixels without one).
    /// </summary>
    private static Vector2 centredPoint(RectTransform rect, Vector2 viewPoint, Vector2 view)
    {
        var canvas = rect.CanvasPlacement(out _, out _);
        if (canvas is not null && canvas.RenderMode == CanvasRenderMode.ScreenSpace) return canvas.ViewToCanvas(viewPoint, view);
        return new Vector2(viewPoint.X - view.X * 0.5f, view.Y * 0.5f - viewPoint.Y);
    }

    private static Vector2 ToVector2(Vector3 v) => new Vector2(v.X, v.Y);
}
