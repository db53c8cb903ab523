using Fjordheim.Engine.Core;
using Fjordheim.Engine.Scenes;

using Fjordheim.UI;

namespace Fjordheim.Desktop.Probes;

/// <summary>
/// Scenes that open one popup over the home village at start, for looking at the
/// windows at any window size ("--scene _PopupProbe_info").
/// </summary>
public static class PopupProbes
{
    public const string PREFIX = "_PopupProbe_";
    public static string SAMPLE_INFO => Texts.get(TextKeys.MILITARY_LOSSES);
    public const string SAMPLE_QUESTION = "You will lose the chance to revive your soldiers in the hospital.\n\nAre you sure continue?";

    public static readonly string[] Ids = { PopupID.Info, PopupID.YesNo, PopupID.VillageProgress, PopupID.BuildingInfo, PopupID.Settings };

    /// <summary>Starts a library scene load into the home village at once, to look at the loading cover.</summary>
    public const string LOADING_PROBE = "_LoadingProbe";

    /// <summary>The home village with the game-over overlay up.</summary>
    public const string GAME_OVER_PROBE = "_GameOverProbe";

    public static void register(Runtime runtime)
    {
        runtime.Scenes.Register(GAME_OVER_PROBE, scene =>
        {
            ProbeHome.build(scene);
            new SceneObject("GameOverProbe").AddComponent<GameOverStarter>();
        });
        runtime.Scenes.Register(LOADING_PROBE, _ => new SceneObject("LoadingProbe").AddComponent<LoadingStarter>());
        foreach (var id in Ids)
        {
            string popupId = id;
            runtime.Scenes.Register(PREFIX + popupId, scene =>
            {
                ProbeHome.build(scene);
                new SceneObject("PopupProbe").AddComponent<Opener>().popupId = popupId;
            });
        }
    }

    public sealed class GameOverStarter : Component
    {
        // A moment after the start, once the game screen is up and listening.
        protected override void OnStart() =>
            Invoke(0.2f, () => TovikLib.TovikExtensions.dispatchEvent(this, new TovikLib.Event<object?>(TovikLib.Events.GAME_OVER, null)));
    }

    public sealed class LoadingStarter : Component
    {
        protected override void OnStart() => TovikLib.SceneManager.instance.pushScene(Scenes.Game);
    }

    /// <summary>Opens its popup at start, once the game screen is up.</summary>
    public sealed class Opener : Component
    {
        public string popupId = PopupID.Info;

        protected override void OnStart()
        {
            var popups = PopupManager.instance;
            switch (popupId)
            {
                case PopupID.Info: popups.Show(popupId, new object?[] { SAMPLE_INFO }); break;
                case PopupID.YesNo: popups.Show(popupId, new object?[] { SAMPLE_QUESTION }, (_, _) => { }); break;
                case PopupID.VillageProgress: popups.Show(popupId, new object?[] { false }); break;
                case PopupID.Settings: popups.Show(popupId); break;
                case PopupID.BuildingInfo:
                    var hq = Rules.GameDataManager.instance.mainBuilding;
                    popups.Show(popupId, new object?[] { hq });
                    break;
            }
        }
    }
}
