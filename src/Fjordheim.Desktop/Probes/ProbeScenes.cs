using Fjordheim.Engine.Core;

namespace Fjordheim.Desktop.Probes;

/// <summary>
/// Scenes for looking at and measuring one part of the game alone ("--scene NAME"):
/// they ship with the desktop host, not with the game.
/// </summary>
public static class ProbeScenes
{
    public static void register(Runtime runtime)
    {
        runtime.Scenes.Register(DemoSceneBuilder.SCENE_NAME, DemoSceneBuilder.build);
        runtime.Scenes.Register(CameraTripScene.SCENE_NAME, CameraTripScene.build);
        runtime.Scenes.Register(HeroYardScene.SCENE_NAME, HeroYardScene.build);
        runtime.Scenes.Register(CombatDummyScene.SCENE_NAME, CombatDummyScene.build);
        PopupProbes.register(runtime);
        TextFitProbe.register(runtime);
        QuarryProbeScene.register(runtime);
        ShopProbeScene.register(runtime);
        NavigationProbe.Register(runtime);
        BattleConquestProbe.register(runtime);
        VillageProbe.register(runtime);
        SoldierProbe.Register(runtime);
        DuskProbeScene.register(runtime);
        BackPackProbeScene.register(runtime);
        CreatureProbes.register(runtime);
        DefenceProbe.register(runtime);
        WarLoadScenes.register(runtime);
        ItemProbeScene.register(runtime);
    }
}
