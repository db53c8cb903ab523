using System.Collections.Generic;
using System.Numerics;
using Fjordheim.Engine.Rendering;
using Fjordheim.Engine.Scenes;
using Fjordheim.Engine.Tweens;

namespace Fjordheim.Village;

public enum VillageEffectKind { Dust, Beam }

/// <summary>
/// A one-shot effect made of primitives: a puff of dust balls that spread and
/// fade, or a column of light that pulses over a newly found site.
/// </summary>
public sealed class VillageEffect : Component
{
    public VillageEffectKind kind = VillageEffectKind.Dust;
    /// <summary>The parts that move; children of the effect, hidden while idle.</summary>
    public List<MeshRenderer> parts = new();
    public float duration = 0.9f;
    public float spread = 1.6f;

    private int _plays;

    /// <summary>How many times the effect has been started (for checks and the log).</summary>
    public int plays => _plays;

    public bool isPlaying { get; private set; }

    public void play()
    {
        if (IsDestroyed || Object.IsDestroyed) return;
        _plays++;
        if (!Object.ActiveSelf) Object.SetActive(true);
        isPlaying = true;
        if (kind == VillageEffectKind.Beam) playBeam();
        else playDust();
    }

    private void playBeam()
    {
        for (int i = 0; i < parts.Count; i++)
        {
            var r = parts[i];
            if (r == null) continue;
            r.Object.SetActive(true);
            r.SetFloat("_Alpha", 0.25f);
            r.TweenFloat("_Alpha", 0.85f, 0.6f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        }
    }

    private void playDust()
    {
        int n = parts.Count;
        for (int i = 0; i < n; i++)
        {
            var r = parts[i];
            if (r == null) continue;
            var node = r.Node;
            node.KillTweens();
            r.Object.SetActive(true);
            float angle = i * (System.MathF.PI * 2f / System.Math.Max(1, n));
            var dir = new Vector3(System.MathF.Cos(angle), 0.35f + 0.25f * (i % 3), System.MathF.Sin(angle));
            node.LocalPosition = new Vector3(0f, 0.3f, 0f);
            node.LocalScale = new Vector3(0.35f);
            r.SetFloat("_Alpha", 0.9f);
            node.TweenLocalMove(node.LocalPosition + dir * spread, duration).SetEase(Ease.OutCubic);
            node.TweenScale(1.1f, duration).SetEase(Ease.OutQuad);
            var last = r.TweenFloat("_Alpha", 0f, duration).SetEase(Ease.InQuad);
            if (i == n - 1) last.OnComplete(() => { isPlaying = false; });
        }
    }
}
