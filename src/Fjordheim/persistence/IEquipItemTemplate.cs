namespace Fjordheim.Persistence;

/// <summary>
/// What a saved item needs to know of its equipment template: the template's id.
/// The item catalogue implements it (explicitly, next to its public <c>id</c> field)
/// and is installed as <see cref="InventoryItem.catalogueLookup"/>.
/// </summary>
public interface IEquipItemTemplate
{
    int id { get; }
}
