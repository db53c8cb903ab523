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

    public override void checkLoadedValues(List<string> corrections)
    {
        if (saveItems is null)
        {
            corrections.Add("saveItems null -> empty");
            saveItems = new List<SaveItem>();
        }
        int removed = saveItems.RemoveAll(i => i is null);
        if (removed > 0) corrections.Add($"saveItems: {removed} empty entries removed");
        for (int i = 0; i < saveItems.Count; i++)
        {
            var item = saveItems[i];
            item.id ??= "";
            // A death in the future would keep the pack away for time that never passed.
            item.deathTime = stampUpToNow(item.deathTime, $"saveItems[{i}].deathTime", corrections);
        }
    }
}
