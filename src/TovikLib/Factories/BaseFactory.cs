using System.Collections.Generic;
using Fjordheim.Engine.Scenes;

namespace TovikLib;

/// <summary>One designer entry of a factory: a template and the key it is asked for by.</summary>
[System.Serializable]
public class FactoryOutcome<TKey>
{
    public Template? template;
    public TKey type = default!;
}

/// <summary>
/// A scene service that looks templates up by key. <typeparamref name="TOutcome"/>
/// names what the concrete factory makes from them.
/// </summary>
public abstract class BaseFactory<TOutcome, TKey, TSelf> : BaseSingleton<TSelf>
    where TKey : notnull
    where TSelf : BaseFactory<TOutcome, TKey, TSelf>, new()
{
    /// <summary>Designer data; a later entry with the same key wins.</summary>
    public List<FactoryOutcome<TKey>> templates = new();
    protected readonly Dictionary<TKey, Template?> templateDictionary = new();

    /// <summary>Subclasses that override this must call the base first.</summary>
    protected override void OnCreate()
    {
        foreach (var entry in templates)
            if (entry is not null) templateDictionary[entry.type] = entry.template;
    }

    public Template? getFromDictionary(TKey type) =>
        templateDictionary.TryGetValue(type, out var template)
            ? template
            : throw new KeyNotFoundException($"[BaseFactory::getFromDictionary] No template for '{type}' in {GetType().Name}.");
}
