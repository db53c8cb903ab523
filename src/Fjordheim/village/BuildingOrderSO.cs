using System.Collections.Generic;

namespace Fjordheim.Village;

/// <summary>The buildings in the order the player finds them. It only ever grows at its end.</summary>
public sealed class BuildingOrderSO
{
    public List<Building> buildingOrders = new();
}
