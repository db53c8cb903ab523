using System;
using Fjordheim.Engine.Logging;
using Fjordheim.Engine.Platform;
using TovikLib;

namespace Fjordheim.Rules;

/// <summary>
/// The game's only way to the advertising service. Adverts are shown without
/// waiting for them; a failing service costs the player nothing but the advert.
/// </summary>
public sealed class AdvertManager : BaseSingleton<AdvertManager>
{
    private IAdvertService? service => Runtime.Services.Adverts;

    /// <summary>True when a rewarded advert can be shown now; with no service the buttons stay usable.</summary>
    public bool isRewardedReady
    {
        get
        {
            var ads = service;
            if (ads is null) return true;
            try { return ads.IsRewardedReady; }
            catch (Exception e)
            {
                Log.Warning("[AdvertManager::isRewardedReady] " + e.Message);
                return false;
            }
        }
    }

    public void ShowInterstitial()
    {
        var ads = service;
        if (ads is null) return;
        try { ads.ShowInterstitial(); }
        catch (Exception e) { Log.Warning("[AdvertManager::ShowInterstitial] " + e.Message); }
    }

    /// <summary>Calls <paramref name="onRewarded"/> once, when the reward is earned; nothing happens otherwise.</summary>
    public void ShowRewardedAd(Action onRewarded)
    {
        ArgumentNullException.ThrowIfNull(onRewarded);
        var ads = service;
        if (ads is null) return;
        bool paid = false;
        try
        {
            ads.ShowRewarded(() =>
            {
                // A service that reports the same reward twice must not pay twice.
                if (paid) return;
                paid = true;
                onRewarded();
            });
        }
        catch (Exception e) { Log.Warning("[AdvertManager::ShowRewardedAd] " + e.Message); }
    }
}
