/*
 * Both kinds of advert go through Open, which hands them to the current runtime's overlay, and the
 * shown counters rise only when the overlay's Show returns true.
 */
using Fjordheim.Engine.Core;
using Fjordheim.Engine.Logging;
using Fjordheim.Engine.Platform;

namespace Fjordheim.Engine.UI;

/// <summary>
/// The advert service of the desktop game: adverts are the in-game overlay
/// (<see cref="AdvertOverlay"/>) in the runtime that is running when they are asked for.
/// </summary>
public sealed class OverlayAdverts : IAdvertService
{
    public OverlayAdverts(float rewardedSeconds = 5f, float interstitialSeconds = 3f)
    {
        RewardedSeconds = rewardedSeconds;
        InterstitialSeconds = interstitialSeconds;
    }

    public float RewardedSeconds { get; }
    public float InterstitialSeconds { get; }
    public int InterstitialsShown { get; private set; }
    public int RewardedShown { get; private set; }
    public int RewardsGranted { get; private set; }

    /// <summary>
    /// An overlay that does not exist yet counts as not showing, so this is true until one is up;
    /// reading it creates no overlay.
    /// </summary>
    public bool IsRewardedReady => !Runtime.HasCurrent || !(UISystem.For(Runtime.Current).Overlay?.IsShowing ?? false);

    public void ShowInterstitial()
    {
        if (Open(AdvertKind.Interstitial, InterstitialSeconds, null)) InterstitialsShown++;
    }

    public void ShowRewarded(Action onRewarded)
    {
        ArgumentNullException.ThrowIfNull(onRewarded);
        // The grant is counted inside the callback, apart from RewardedShown, and before
        // onRewarded runs, so the caller's code already sees the new total.
        if (Open(AdvertKind.Rewarded, RewardedSeconds, () => { RewardsGranted++; onRewarded(); })) RewardedShown++;
    }

    private static bool Open(AdvertKind kind, float seconds, Action? onRewarded)
    {
        // Runtime.Current is read only after this check; without a runtime the callback is dropped
        // uncalled.
        if (!Runtime.HasCurrent)
        {
            Log.Warning($"No game is running to show the {kind} advert in; nothing is shown or granted.");
            return false;
        }
        return AdvertOverlay.Ensure(Runtime.Current).Show(kind, seconds, onRewarded);
    }
}
