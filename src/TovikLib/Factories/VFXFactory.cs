/*
 * Hands out scene objects for visual effects by integer type, reusing parked ones through the
 * shared ObjectPool. getEntity asks the pool, which calls make only when nothing of that type is
 * parked, and releaseEntity gives the object back. OnCreate has to run first, since it sets the
 * category half of the pool key and the parent for new objects.
 */
using System;
using Fjordheim.Engine.Scenes;

namespace TovikLib;

public enum VFXType
{
    GrassCut = 0,
    GrassCutD = 1,
    GrassImpact = 2,
    GuidelineMarker = 3,
}

/// <summary>One designer entry: which template makes an effect of a type.</summary>
[Serializable]
public class VFXFactoryEntity
{
    public VFXType type;
    /// <summary>Template of an object carrying a <see cref="VFXComponent"/>.</summary>
    public Template? template;
}

/// <summary>Makes pooled visual effects from the designer's templates.</summary>
public class VFXFactory : Component, IFactory
{
    /// <summary>Designer data: the template of each effect type.</summary>
    public VFXFactoryEntity[] _vfxData = Array.Empty<VFXFactoryEntity>();
    private SceneObject? _container;
    private FactoryType _factoryType;

    public SceneObject? container => _container;

    protected override void OnCreate()
    {
        _container = new SceneObject(Runtime, "__VFXContainer");
        _factoryType = FactoryType.VFX;
    }

    public SceneObject getEntity(int type) =>
        ObjectPool.instance.acquire((int)_factoryType, type, () => make(type));

    public SceneObject getEntity(VFXType type) => getEntity((int)type);

    /// <summary>
    /// The pool looks the object up by the keys its own IPooledObject reports, so these must equal
    /// the category and type it was acquired with.
    /// </summary>
    public void releaseEntity(SceneObject entity) => ObjectPool.instance.release(entity);

    public SceneObject[] getEntities(int type, int count)
    {
        // A negative count gives an empty array.
        var result = new SceneObject[Math.Max(0, count)];
        for (int i = 0; i < result.Length; i++) result[i] = getEntity(type);
        return result;
    }

    private SceneObject make(int type)
    {
        foreach (var entry in _vfxData)
        {
            // The first entry of the type decides, so an empty template there throws even if a
            // later entry has one.
            if (entry is null || (int)entry.type != type) continue;
            if (entry.template is null) break;
            return SceneObject.Instantiate(entry.template, _container?.Node);
        }
        throw new InvalidOperationException($"[VFXFactory::getEntity] No template for VFX type {(VFXType)type}.");
    }
}
