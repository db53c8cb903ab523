namespace Fjordheim.Rules;

/// <summary>Counters that live for the process and are never saved.</summary>
public static class Variables
{
    /// <summary>Upgrades counted towards the next interstitial advert since the app started.</summary>
    public static int UpgradeCount;
}
