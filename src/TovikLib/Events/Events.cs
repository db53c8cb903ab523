/*
 * Supplies the string keys under which Dispatcher files listeners and looks them up on each raise.
 * The match is ordinal, so raiser and listener meet only if their strings agree in every
 * character, case included. Nothing here fixes a payload type: the raiser chooses it, and a
 * listener registered for another type gets a logged error instead of the event. As compile-time
 * constants the values are copied into the assemblies that use them, so a changed value reaches
 * those only when they are rebuilt.
 */
namespace TovikLib;

/// <summary>
/// The game's event names. The value is what travels; a few values differ from the
/// constant's name and must stay that way, because raisers and listeners written
/// against the old names still meet on these strings. Events without a payload
/// travel as <c>Event&lt;object?&gt;</c> with a null payload, so their listeners
/// register as <c>addListener&lt;object?&gt;</c>.
/// </summary>
public static class Events
{
    public const string SETTINGS_SOUND_STATE_CHANED = "SETTINGS_SOUND_STATE_CHANED";
    public const string ON_JOB_SCENE_CHANGE = "ON_JOB_SCENE_CHANGE";
    public const string ON_COLLISION_ENTER = "ON_COLLISION_ENTER";
    public const string ON_COLLISION_EXIT = "ON_COLLISION_EXIT";
    public const string ON_TRIGGER_ENTER = "ON_TRIGGER_ENTER";
    public const string ON_TRIGGER_EXIT = "ON_TRIGGER_EXIT";
    public const string ON_PLAYER_CARRIED_STONE_UPDATED = "ON_PLAYER_CARRIED_STONE_UPDATED";
    public const string ON_STONE_COLLECTED = "ON_STONE_COLLECTED";
    public const string ON_UPDATE_STONE_COUNT_UI = "ON_UPDATE_STONE_COUNT_UI";
    public const string ON_UPDATE_GOLD_AMOUTH_UI = "ON_UPDATE_GOLD_AMOUTH_UI";
    public const string ON_UPDATE_SOLDIER_AMOUTH_UI = "ON_UPDATE_SOLDIER_AMOUTH_UI";
    public const string ON_DOWNTOWN_BUILDING_COMPLETED = "ON_DOWNTOWN_BUILDING_COMPLETED";
    public const string ON_QUARRY_UPGRADE = "ON_QUARRY_UPGRADE";
    /// <summary>
    /// Travels as ON_MAIN_BUILDING_UPGRADE; a listener registered with the constant's name as a
    /// literal would sit under another key and miss the raise.
    /// </summary>
    public const string ON_HEADQUARTERS_UPGRADE = "ON_MAIN_BUILDING_UPGRADE";
    public const string ON_HEALTH_UPGRADE = "ON_HEALTH_UPGRADE";
    /// <summary>
    /// The value is ON_GET_ITEM, without the EQUIPPABLE of the name.
    /// </summary>
    public const string ON_GET_EQUIPPABLE_ITEM = "ON_GET_ITEM";
    public const string ON_CHANGE_EQUIPMENT_MODE = "ON_CHANGE_EQUIPMENT_MODE";
    public const string ON_CHANGE_EQUIPMENT = "ON_CHANGE_EQUIPMENT";
    public const string ON_SOLDIER_DEATH_IN_ARMY = "ON_SOLDIER_DEATH_IN_ARMY";
    public const string ON_SOLDIER_DEATH_IN_WAVE = "ON_SOLDIER_DEATH_IN_WAVE";
    public const string ON_SOLDIER_DEATH_IN_RAID = "ON_SOLDIER_DEATH_IN_RAID";
    public const string ON_VIKING_BUILDING_DESTROYED = "ON_VIKING_BUILDING_DESTROYED";
    public const string ON_BUILDING_INFO_SHOWED = "ON_BUILDING_INFO_SHOWED";
    public const string ON_WAR_BEGAN = "ON_WAR_BEGAN";
    public const string ON_WAVE_COMING = "ON_WAVE_COMING";
    public const string ON_LAST_WAVE_COMING = "ON_LAST_WAVE_COMING";
    public const string ON_CONQUERED_VILLAGE = "ON_CONQUERED_VILLAGE";
    public const string ON_CONQUERED_VILLAGE_UI_UPDATE = "ON_CONQUERED_VILLAGE_UI_UPDATE";
    public const string ON_TRIGGERED_UNITS_BY_ID = "ON_TRIGGERED_UNITS_BY_ID";
    /// <summary>
    /// The name has a lower-case c, the value a K: the two spellings are different keys.
    /// </summary>
    public const string ON_RED_PORTAL_AcTIVE = "ON_RED_PORTAL_AKTIVE";
    public const string ON_STONE_BREAKED = "ON_STONE_BREAKED";
    /// <summary>
    /// The character after the T is the digit zero, in name and value alike.
    /// </summary>
    public const string ON_RAID_T0_OUR_VILLAGE = "ON_RAID_T0_OUR_VILLAGE";
    public const string GAME_OVER = "GAME_OVER";
    public const string ON_REPORT_REQUEST = "ON_REPORT_REQUEST";
    public const string ON_TUTORIAL_STEP_COMPLETED = "ON_TUTORIAL_STEP_COMPLETED";
    public const string ON_HAPTIC_STATUS_CHANGE = "ON_HAPTIC_STATUS_CHANGE";
    public const string ON_BACKPACK_OPEN_STATUS_CHANGED = "ON_BACKPACK_OPEN_STATUS_CHANGED";
    public const string ON_CREATURE_DEATH = "ON_CREATURE_DEATH";
    public const string ON_EQUIPMENT_ITEM_ADDED = "ON_EQUIPMENT_ITEM_ADDED";
    public const string ON_FOOT_STEP_ANIMATION = "ON_FOOT_STEP_ANIMATION";
}

/// <summary>Event names the library's own parts raise and hear, kept in one place.</summary>
public static class LibraryEvents
{
    public const string SCENE_LOADING_PROGRESS = "SceneLoadingProgress";
    public const string SCENE_LOADING_COMPLETE = "SceneLoadingComplete";
    public const string CHANGE_CAMERA = "ChangeCamera";
    /// <summary>
    /// VFXComponent.release raises this to everyone, with the effect's scene object as payload,
    /// before handing that object to its factory.
    /// </summary>
    public const string POOLED_VFX_RELEASED = "PooledVFXReleased";
    /// <summary>
    /// Raise it while attached effects are still enabled: VFXComponent drops this listener in
    /// OnDisable and could then no longer detach itself.
    /// </summary>
    public const string GAME_OBJECT_WILL_BE_RELEASED = "GameObjectWillBeReleased";
    /// <summary>
    /// VFXComponent registers for this and the resume event with a Component payload, so raisers
    /// must use Event&lt;Component&gt;.
    /// </summary>
    public const string UI_PAUSE_GAME = "UI.PauseGame";
    public const string UI_RESUME_GAME = "UI.ResumeGame";
    /// <summary>
    /// Repeats the text of TriggerArea.DEFAULT_ENTER_EVENT, a separate literal; the two must change
    /// together, as must the exit pair.
    /// </summary>
    public const string TRIGGER_AREA_DEFAULT_ENTER = "TriggerArea.DefaultEnterEvent";
    public const string TRIGGER_AREA_DEFAULT_EXIT = "TriggerArea.DefaultExitEvent";
}
