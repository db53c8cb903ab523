namespace Fjordheim.Persistence;

/// <summary>
/// What a saved item needs to know of its equipment template: the template's id.
/// The item catalogue implements it (explicitly, next to its public <c>id</c> field)
/// and installs <see cref="InventoryItem.templateLookup"/>.
/// </summary>
public interface IEquipItemTemplate
{
    int id { get; }
}
