using System.Collections;
using Fjordheim.Combat;
using Fjordheim.Content;
using Fjordheim.Enemies;
using Fjordheim.UI;
using Fjordheim.Engine.Core;
using Fjordheim.Engine.Routines;
using Fjordheim.Engine.Scenes;

namespace Fjordheim.Desktop.Probes;

/// <summary>
/// A look at the end of a village fight ("--scene _BattleProbe_conquest"): the
/// first village, the war begun as the fly-in ends, and the defenders and buildings
/// struck down one wave after another, so the labels, the full wave bar and the
/// exit portal show without playing the fight.
/// </summary>
public static class BattleConquestProbe
{
    public const string SCENE_NAME = "_BattleProbe_conquest";

    public static void register(Runtime runtime) => runtime.Scenes.Register(SCENE_NAME, build);

    public static void build(Scene scene)
    {
        BattleSceneBuilder.build(BattleSceneBuilder.contentSource());
        new SceneObject("ConquestDriver").AddComponent<Driver>();
    }

    private sealed class Driver : Component
    {
        protected override void OnStart() => StartRoutine(co_Drive());

        private IEnumerator co_Drive()
        {
            yield return Wait.Seconds(2.8f);
            Runtime.FindFirst<WarBorderLine>()?.enter();
            // Held up for the look: a screenshot comes whenever the window's clock allows.
            UICombatManager.instance.labelDelay = 60f;
            var waves = WaveManager.instance;
            while (!waves.waveCompleted)
            {
                yield return Wait.Seconds(1.2f);
                foreach (var s in Runtime.FindAll<SoldierController>())
                    if (s.team == Team.Villein && !s.isDeath) s.onGetDamage(s.maxHealth + 1, false);
                if (waves.currentWaveId + 1 >= waves.waveCount)
                    foreach (var b in Runtime.FindAll<VikingBuilding>())
                        if (!b.isDeath) b.onGetDamage(b.maxHealth + 1, false);
            }
            var label = UICombatManager.instance.villageConqueredLabel;
            Fjordheim.Engine.Logging.Log.Info($"[BattleConquestProbe] conquered at {Runtime.Clock.Now:F2} s, frame {Runtime.Clock.FrameCount}; label {(label is null ? "missing" : label.Object.ActiveInHierarchy + " " + label.Color.A)}");
        }
    }
}
