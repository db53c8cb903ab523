/*
 * Drives the advert overlay through a real Runtime with fake platform services, checking when
 * rewards are paid and how the overlay behaves above the game. World builds the runtime and its
 * OverlayAdverts, tests request an advert, then let time pass with Run or press the close button
 * through Tap. Results are read from callbacks, the adverts object's counters and the overlay that
 * AdvertOverlay.Ensure returns for that runtime.
 */
using Fjordheim.Engine.Core;
using Fjordheim.Engine.Input;
using Fjordheim.Engine.Platform;
using Fjordheim.Engine.Rendering;
using Fjordheim.Engine.UI;
using System.Numerics;
using static Fjordheim.Engine.Tests.Presentation.PresentationFixture;

namespace Fjordheim.Engine.Tests.Presentation;

public class AdvertOverlayTests
{
    private static readonly Vector2 View = new(540, 960);

    private static (Runtime Rt, OverlayAdverts Ads) World()
    {
        // The adverts object replaces the fake one before the Runtime is built, since the services
        // are handed over in its options. The same instance is returned so tests can read its
        // counters.
        var services = PlatformServices.CreateFakes();
        var ads = new OverlayAdverts(rewardedSeconds: 5f, interstitialSeconds: 3f);
        services.Adverts = ads;
        var rt = new Runtime(new RuntimeOptions { Services = services });
        rt.Input.ViewSize = View;
        rt.Step(Dt);
        return (rt, ads);
    }

    private static void Tap(Runtime rt, Vector2 at)
    {
        // A tap needs two frames, one with the pointer down and one with it released. Setting both
        // states without a step between them would lose the press.
        rt.Input.Pointer = new PointerState { Position = at, IsDown = true, Pressed = true };
        rt.Step(Dt);
        rt.Input.Pointer = new PointerState { Position = at, Released = true };
        rt.Step(Dt);
    }

    private static Vector2 CloseButtonCentre(Runtime rt)
    {
        var overlay = AdvertOverlay.Ensure(rt);
        var image = overlay.CloseButton.GetComponent<Image>()!;
        // Works from the laid-out rectangle, so the tap follows the button if the design moves. A
        // button with no screen rectangle makes Value throw, which fails the test.
        return UISystem.For(rt).ScreenRectOf(image, View, null)!.Value.Center;
    }

    [Fact]
    public void RewardedAdvertClosedBeforeItsCountdownEndsGrantsNothing()
    {
        var (rt, ads) = World();
        int granted = 0;
        rt.Services.Adverts.ShowRewarded(() => granted++);
        Assert.False(ads.IsRewardedReady);
        Run(rt, 2f);
        Tap(rt, CloseButtonCentre(rt));

        Assert.Equal(0, granted);
        Assert.False(AdvertOverlay.Ensure(rt).IsShowing);
        Assert.True(ads.IsRewardedReady);
        // Two seconds were already shown, so five more pass the end of the countdown. A closed
        // advert that went on counting unseen would pay here.
        Run(rt, 5f);
        Assert.Equal(0, granted);
    }

    [Fact]
    public void RewardedAdvertPaysOnceWhenItsCountdownCompletes()
    {
        var (rt, ads) = World();
        int granted = 0;
        ads.ShowRewarded(() => granted++);
        Run(rt, 4.9f);
        Assert.Equal(0, granted);
        // With about 0.1 s left the text still shows 1, so the remaining time is rounded up rather
        // than down to 0.
        Assert.Equal("Reward in 1", AdvertOverlay.Ensure(rt).Countdown.Text);
        Run(rt, 0.2f);
        Assert.Equal(1, granted);
        Assert.False(AdvertOverlay.Ensure(rt).IsShowing);
        Run(rt, 5f);
        Assert.Equal(1, granted);
        Assert.Equal(1, ads.RewardsGranted);
    }

    [Fact]
    public void SecondRequestWhileShowingIsDroppedAndGrantsNothing()
    {
        var (rt, ads) = World();
        int first = 0, second = 0;
        ads.ShowRewarded(() => first++);
        ads.ShowRewarded(() => second++);
        Run(rt, 6f);
        // Six seconds are enough for the first five-second advert to pay. The shown count of 1
        // also rules out that the second request was queued and started afterwards.
        Assert.Equal((1, 0), (first, second));
        Assert.Equal(1, ads.RewardedShown);
    }

    [Fact]
    public void OverlayCoversTheGameInterfaceAndCountsInRealTime()
    {
        var (rt, ads) = World();
        var canvas = UIBuilder.ScreenCanvas(rt, "Game", sortingOrder: 100);
        // Centred and as large as 1080 by 1920, the button lies under the middle of the view. The
        // same tap at (270, 480) is swallowed during the advert and clicks once after it.
        var button = UIBuilder.Button(canvas.Node, "Play", "PLAY", new Vector2(0.5f), new Vector2(1080, 1920), Color.Green);
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        rt.Clock.Scale = 0f; // a paused game still runs its adverts down
        ads.ShowInterstitial();
        rt.Step(Dt);
        Tap(rt, View / 2);
        Assert.Equal(0, clicks);
        Run(rt, 3.1f);
        Assert.False(AdvertOverlay.Ensure(rt).IsShowing);
        Tap(rt, View / 2);
        Assert.Equal(1, clicks);
        Assert.Equal(1, ads.InterstitialsShown);
    }

    [Fact]
    public void OverlayStaysUpAcrossASceneLoad()
    {
        var (rt, ads) = World();
        rt.Scenes.Register("_BattleArenaScene", _ => { });
        ads.ShowInterstitial();
        // The load happens while the advert is up. The draw list is checked as well as IsShowing,
        // because a flag could stay true after the overlay's nodes had gone with the old scene.
        rt.Scenes.LoadNow("_BattleArenaScene");
        rt.Step(Dt);
        Assert.True(AdvertOverlay.Ensure(rt).IsShowing);
        var items = new List<UIDrawItem>();
        UISystem.For(rt).BuildDrawList(View, null, items);
        Assert.Contains(items, i => i.Text == "Advertisement");
    }
}
