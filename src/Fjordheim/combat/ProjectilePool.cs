using System.Collections.Generic;
using System.Numerics;
using Fjordheim.Engine.Effects;
using Fjordheim.Engine.Scenes;

namespace Fjordheim.Combat;

/// <summary>
/// Keeps finished arrows, stones, balls and bursts for the next throw, so a
/// long fight makes no garbage. One store per loaded scene; what a scene change
/// destroys is simply not handed out again.
/// </summary>
public sealed class ProjectilePool : Component
{
    private readonly Dictionary<Template, Stack<SceneObject>> _free = new();
    private static ProjectilePool? _current;

    private static ProjectilePool store(Template template)
    {
        if (_current is { IsDestroyed: false } p && ReferenceEquals(p.Runtime, template.Runtime)) return p;
        _current = new SceneObject("ProjectilePool").AddComponent<ProjectilePool>();
        return _current;
    }

    /// <summary>How many are waiting for <paramref name="template"/>.</summary>
    public static int freeCount(Template template) =>
        _current is { IsDestroyed: false } p && p._free.TryGetValue(template, out var s) ? s.Count : 0;

    /// <summary>A projectile of <paramref name="template"/> under <paramref name="parent"/>, at its origin.</summary>
    public static T take<T>(Template template, SceneNode? parent) where T : Projectile
    {
        var pool = store(template);
        SceneObject? o = null;
        if (pool._free.TryGetValue(template, out var stack))
        {
            while (stack.Count > 0 && o is null)
            {
                var candidate = stack.Pop();
                if (!candidate.IsDestroyed) o = candidate;
            }
        }
        if (o is null)
        {
            o = SceneObject.Instantiate(template, parent);
        }
        else
        {
            o.Node.SetParent(parent, keepWorldPose: false);
            o.Node.LocalPosition = Vector3.Zero;
            o.Node.LocalRotation = Quaternion.Identity;
            o.SetActive(true);
        }
        var projectile = o.GetComponent<T>() ?? throw new System.InvalidOperationException($"[ProjectilePool::take] Template '{template.Name}' has no {typeof(T).Name}.");
        projectile.resetForReuse();
        projectile.pooledFrom = template;
        return projectile;
    }

    /// <summary>Takes a projectile back; one that came from no pool is destroyed.</summary>
    public static void release(Projectile projectile)
    {
        projectile.resetForReuse();
        var o = projectile.Object;
        if (projectile.pooledFrom is not { } template || o.IsDestroyed) { SceneObject.Destroy(o); return; }
        var pool = store(template);
        o.SetActive(false);
        o.Node.SetParent(pool.Node, keepWorldPose: false);
        if (!pool._free.TryGetValue(template, out var stack)) pool._free[template] = stack = new Stack<SceneObject>();
        stack.Push(o);
    }

    /// <summary>Plays a burst of <paramref name="template"/> at <paramref name="at"/>, taken back after <paramref name="lifetime"/> seconds.</summary>
    public static void effect(Template template, Vector3 at, float lifetime)
    {
        var pool = store(template);
        SceneObject? o = null;
        if (pool._free.TryGetValue(template, out var stack))
            while (stack.Count > 0 && o is null) { var c = stack.Pop(); if (!c.IsDestroyed) o = c; }
        if (o is null) o = SceneObject.Instantiate(template);
        else o.SetActive(true);
        o.Node.SetParent(null, keepWorldPose: false);
        o.Node.Position = at;
        o.GetComponent<ParticleBurst>()?.Play();
        var timer = o.GetComponent<PooledEffect>() ?? o.AddComponent<PooledEffect>();
        timer.template = template;
        timer.until = o.Runtime.Clock.Now + lifetime;
    }

    internal static void releaseEffect(PooledEffect effect)
    {
        var o = effect.Object;
        if (effect.template is not { } template) { SceneObject.Destroy(o); return; }
        var pool = store(template);
        o.SetActive(false);
        o.Node.SetParent(pool.Node, keepWorldPose: false);
        if (!pool._free.TryGetValue(template, out var stack)) pool._free[template] = stack = new Stack<SceneObject>();
        stack.Push(o);
    }
}

/// <summary>The clock of a pooled burst: back to the pool when its time is up.</summary>
public sealed class PooledEffect : Component
{
    public Template? template;
    public float until = float.PositiveInfinity;

    protected override void OnUpdate()
    {
        if (Runtime.Clock.Now < until) return;
        until = float.PositiveInfinity;
        ProjectilePool.releaseEffect(this);
    }
}
