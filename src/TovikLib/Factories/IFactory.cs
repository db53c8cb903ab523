using System;
using Fjordheim.Engine.Scenes;

namespace TovikLib;

/// <summary>Makes entities of a kind by an integer type, and takes them back.</summary>
public interface IFactory
{
    SceneObject getEntity(int type);
    void releaseEntity(SceneObject entity);
    SceneObject[] getEntities(int type, int count);
}

public enum FactoryType
{
    VFX = 0,
    Entity = 1,
}

/// <summary>One designer entry of the factory list: the kind and the node that carries its factory.</summary>
[Serializable]
public class FactoryItem
{
    public FactoryType type;
    public SceneNode? factory;
}
