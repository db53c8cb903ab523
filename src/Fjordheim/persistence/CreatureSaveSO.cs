using System.Collections.Generic;

namespace Fjordheim.Persistence;

/// <summary>Dead creature packs waiting to respawn, and the first-kill bonus.</summary>
public class CreatureSaveSO : BaseDataObject
{
    public bool hasDeathBefore;
    public List<SaveItem> saveItems = new();

    public override void reset()
    {
        hasDeathBefore = false;
        saveItems.Clear();
    }
}
