namespace Fjordheim.Persistence;

/// <summary>A creature pack that died and has not respawned yet.</summary>
public class SaveItem
{
    public string id = "";
    /// <summary>Unix seconds when the pack's leader died.</summary>
    public long deathTime;
}
