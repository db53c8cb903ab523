/*
 * Makes a struck dummy sway about its rest pose and destroys it after death, with a small gradient
 * noise supplying the motion. OnStart stores the rest rotation in initRot; a hit replaces the
 * tween in _wobble, whose callback samples Noise.perlin and writes the node's rotation. OnDisable
 * ends that tween. Noise reads a permutation table that is built once and then shared by its
 * calls.
 */
using System;
using System.Numerics;
using Fjordheim.Engine.Scenes;
using Fjordheim.Engine.Tweens;

namespace Fjordheim.Combat;

/// <summary>A straw dummy that wobbles when struck and falls apart a second after its last breath.</summary>
public class TrainingDummy : AttackableObject
{
    public const float WOBBLE_SECONDS = 1f;
    public const float WOBBLE_DEGREES = 10f;

    public Vector3 initRot;
    private Tween? _wobble;

    public bool isWobbling => _wobble is { IsAlive: true };

    protected override void OnStart()
    {
        base.OnStart();
        initRot = Node.EulerAngles;
    }

    public override void onGetDamage(long damage, bool hitEffect)
    {
        base.onGetDamage(damage, hitEffect);
        // Two live tweens would both write the rotation, so the older one goes first.
        _wobble?.Kill();
        _wobble = Runtime.TweenValue(Object, 0f, 1f, WOBBLE_SECONDS, t =>
        {
            // Along y = 0 the noise stays within 0.25..0.75, so the sway is at most (0.75 - 0.5) *
            // 10 = 2.5 degrees either way. It is 0 at t = 0 and at t = 1 (x = 5), so the wobble
            // starts and ends at initRot.
            float sway = (Noise.perlin(5f * t, 0f) - 0.5f) * WOBBLE_DEGREES;
            Node.EulerAngles = initRot + new Vector3(1f, 0f, 1f) * sway;
        });
    }

    public override void onDeath()
    {
        if (isDeath) return;
        base.onDeath();
        SceneObject.Destroy(Object, 1f);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        _wobble?.Kill();
    }
}

/// <summary>Smooth gradient noise in the plane, in about 0..1 and 0.5 at every whole point.</summary>
public static class Noise
{
    private static readonly byte[] _perm = buildPermutation();

    public static float perlin(float x, float y)
    {
        if (!float.IsFinite(x) || !float.IsFinite(y)) return 0.5f;
        int xi = (int)MathF.Floor(x), yi = (int)MathF.Floor(y);
        float xf = x - xi, yf = y - yi;
        // Masking wraps negative cells too: -1 & 255 is 255.
        int x0 = xi & 255, y0 = yi & 255, x1 = (x0 + 1) & 255, y1 = (y0 + 1) & 255;
        float u = fade(xf), v = fade(yf);
        float a = lerp(grad(_perm[(_perm[x0] + y0) & 255], xf, yf), grad(_perm[(_perm[x1] + y0) & 255], xf - 1f, yf), u);
        float b = lerp(grad(_perm[(_perm[x0] + y1) & 255], xf, yf - 1f), grad(_perm[(_perm[x1] + y1) & 255], xf - 1f, yf - 1f), u);
        return Math.Clamp(lerp(a, b, v) * 0.5f + 0.5f, 0f, 1f);
    }

    private static float fade(float t) => t * t * t * (t * (t * 6f - 15f) + 10f);

    private static float lerp(float a, float b, float t) => a + (b - a) * t;

    private static float grad(int hash, float x, float y) => (hash & 3) switch
    {
        0 => x + y,
        1 => -x + y,
        2 => x - y,
        _ => -x - y,
    };

    private static byte[] buildPermutation()
    {
        // A fixed shuffle, so the wobble looks the same on every run.
        var p = new byte[256];
        for (int i = 0; i < 256; i++) p[i] = (byte)i;
        uint state = 2463534242;
        for (int i = 255; i > 0; i--)
        {
            // Zero would stay zero under these shifts, so the seed must not be 0.
            state ^= state << 13; state ^= state >> 17; state ^= state << 5;
            int j = (int)(state % (uint)(i + 1));
            (p[i], p[j]) = (p[j], p[i]);
        }
        return p;
    }
}
