/*
 * Each call instantiates a new object from a template, unrotated, at the given position; an unset
 * template throws InvalidOperationException naming the field.
 */
using System;
using System.Numerics;
using Fjordheim.Engine.Scenes;

namespace TovikLib;

/// <summary>Makes coin spawners and blood splashes; despite the name nothing is pooled.</summary>
public class PoolManager : BaseSingleton<PoolManager>
{
    public Template? _coinSpawner;
    public Template? _bloodTemplate;

    public SceneObject createCoinSpawner(Vector3 position) =>
        SceneObject.Instantiate(_coinSpawner ?? throw missing(nameof(_coinSpawner)), position, Quaternion.Identity);

    public SceneObject createBlood(Vector3 position)
    {
        var blood = SceneObject.Instantiate(_bloodTemplate ?? throw missing(nameof(_bloodTemplate)), position, Quaternion.Identity);
        // Destruction is scheduled here with a delay of 1, so callers must not keep the returned
        // object for longer.
        SceneObject.Destroy(blood, 1f);
        return blood;
    }

    private static InvalidOperationException missing(string field) =>
        new($"[PoolManager] No template set in {field}.");
}
