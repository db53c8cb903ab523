using System;

namespace Fjordheim.Persistence;

/// <summary>
/// Marks a field whose value comes from the shipped content. It is still written
/// to the save file, but reading a save never overwrites it, so a new build can
/// change names, prices and pools for players who already have a save.
/// </summary>
[AttributeUsage(AttributeTargets.Field, Inherited = true)]
public sealed class DesignerOwnedAttribute : Attribute { }
