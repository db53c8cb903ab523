using System;
using System.Collections.Generic;

namespace TovikLib;

/// <summary>Finds the factory of a kind in the designer's list, once, and remembers it.</summary>
public class FactoryProducer : BaseSingleton<FactoryProducer>
{
    /// <summary>Designer data: which node carries the factory of each kind.</summary>
    public FactoryItem[] _factories = Array.Empty<FactoryItem>();

    private readonly Dictionary<FactoryType, IFactory> _cacheDict = new();

    public static IFactory factory(FactoryType type) => instance.getFactory(type);

    public IFactory getFactory(FactoryType type)
    {
        if (_cacheDict.TryGetValue(type, out var cached)) return cached;
        foreach (var item in _factories)
        {
            if (item is null || item.type != type) continue;
            var found = item.factory is null ? null : item.factory.Object.GetComponent<IFactory>();
            if (found is null)
                throw new InvalidOperationException(string.Format("[FactoryProducer::getFactory] '{0}' does not implement IFactroy interface.",
                    item.factory?.Object.Name ?? "null"));
            _cacheDict[type] = found;
            return found;
        }
        throw new KeyNotFoundException(string.Format("[FactoryProducer::getFactory] Type: {0} cannot be found!", type));
    }
}
