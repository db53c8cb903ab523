using Fjordheim.Content;
using Fjordheim.Engine.Core;
using Fjordheim.Engine.Physics;
using Fjordheim.Persistence;

namespace Fjordheim;

/// <summary>
/// The seam between a host and the game: registers every scene the game can
/// load and names the one to start with.
/// </summary>
public static class GameBoot
{
    /// <summary>
    /// Everything a host does before the first scene, in order: the content, the physics
    /// world, the save store (version check, migration, every record loaded), the starting equipment,
    /// then the scenes. Returns the name of the first scene to load.
    /// </summary>
    /// <param name="content">the host's loaded content; the shipped files when null</param>
    /// <param name="language">a language code the player asked for (a command-line flag); it outranks the settings</param>
    /// <param name="systemLanguage">the system's locale as a language code, for a player who chose none</param>
    public static string startUp(Runtime runtime, GameContent? content = null, string? language = null, string? systemLanguage = null)
    {
        GameContent.attach(runtime, content ?? GameContent.of(runtime));
        // Vertical sync stays off on the desktop; the host caps the loop at this rate,
        // which already honours the low-power choice before the machine is looked at.
        runtime.TargetFrameRate = Periphery.DeviceManager.rateFor(runtime);
        Feedback.Localization.start(runtime, language, systemLanguage);
        if (PhysicsWorld.Of(runtime) is null) PhysicsWorld.Attach(runtime);
        var db = Database.open(runtime);
        Items.StartingEquipment.installCatalogue();
        Items.StartingEquipment.grantStartingSet(db, GameContent.of(runtime).items);
        // A boss that falls in any scene hands its loot to that scene's drop service.
        Combat.BossController.dropService ??= Items.ItemDropManager.seat;
        Enemies.CreatureController.dropService ??= new Enemies.CreatureDropSeat();
        // The library scene manager stamps the launch times into the settings record.
        TovikLib.SceneManager.instance.dataSO = new UI.DataSOLaunchTimes(db.dataSO);
        UI.SaveTroubleNotice.ensure(runtime, db.store);
        // Each scene's sound service starts from the saved sound switch.
        TovikLib.AudioManager.settingsLookup = Feedback.SoundSwitch.lookup;
        return registerScenes(runtime);
    }

    /// <summary>Registers the scenes and returns the name of the first one to load.</summary>
    public static string registerScenes(Runtime runtime)
    {
        // Every play starts in the home village; the red portal leads to the enemy village.
        runtime.Scenes.Register(UI.Scenes.Game, HomeSceneBuilder.build);
        runtime.Scenes.Register(UI.Scenes.BattleArena, BattleSceneBuilder.build);
        return UI.Scenes.Game;
    }
}
