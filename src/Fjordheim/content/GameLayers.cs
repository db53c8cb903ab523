using Fjordheim.Engine.Scenes;

namespace Fjordheim.Content;

/// <summary>The game's tags and named physics layers, defined in one place before any scene is built.</summary>
public static class GameLayers
{
    public const string TAG_PLAYER = "Player";
    public const string TAG_MINE = "Mine";
    public const string TAG_PORTAL = "Portal";
    public const string TAG_FOREST_LOCK = "ForestLock";
    public const string TAG_UNTAGGED = "Untagged";
    public const string TAG_ENEMY = "Enemy";
    public const string TAG_BUILDING = "Building";
    public const string TAG_ATTACKABLE = "Attackable";
    public const string TAG_UI_PARENT = "UIParentTag";
    public const string TAG_CAMERA_PARENT = "CameraParentTag";

    public const string LAYER_STONE_PIECE = "StonePiece";
    public const int STONE_PIECE = 8;
    /// <summary>The hero's own body; his detector leaves it out so he never finds himself.</summary>
    public const string LAYER_PLAYER = "Player";
    public const int PLAYER = 9;
    public const string LAYER_PLAYER_EQIP_ITEM = "PlayerEquipItem";
    public const int PLAYER_EQIP_ITEM = 18;
    /// <summary>Soldiers' bodies, one layer a side: trigger volumes that detection and thrown things find, and that block no one.</summary>
    public const string LAYER_SOLDIER = "Soldier";
    public const int SOLDIER = 10;
    public const string LAYER_SOLDIER_VILLEIN = "SoldierVillein";
    public const int SOLDIER_VILLEIN = 11;

    /// <summary>Thrown coins: they land on the ground and buildings, and nothing that walks trips over them.</summary>
    public const string LAYER_COIN = "Coin";
    public const int COIN = 12;

    /// <summary>Both sides' soldier layers.</summary>
    public const int SOLDIERS_MASK = 1 << SOLDIER | 1 << SOLDIER_VILLEIN;

    /// <summary>The soldier layer of a side (0 the hero's, 1 the enemy's).</summary>
    public static int soldierLayer(int team) => team == 0 ? SOLDIER : SOLDIER_VILLEIN;

    /// <summary>Safe to call more than once.</summary>
    public static void define()
    {
        Tags.Define(TAG_PLAYER, TAG_MINE, TAG_PORTAL, TAG_FOREST_LOCK, TAG_UNTAGGED, TAG_ENEMY,
            TAG_BUILDING, TAG_ATTACKABLE, TAG_UI_PARENT, TAG_CAMERA_PARENT);
        Layers.Define(STONE_PIECE, LAYER_STONE_PIECE);
        Layers.Define(PLAYER, LAYER_PLAYER);
        Layers.Define(PLAYER_EQIP_ITEM, LAYER_PLAYER_EQIP_ITEM);
        Layers.Define(SOLDIER, LAYER_SOLDIER);
        Layers.Define(SOLDIER_VILLEIN, LAYER_SOLDIER_VILLEIN);
        // Soldiers' bodies are found by queries, not by touching one another: a crowd of them
        // would otherwise make a trigger pair of every two neighbours every step.
        Layers.SetCollision(SOLDIER, SOLDIER, false);
        Layers.SetCollision(SOLDIER_VILLEIN, SOLDIER_VILLEIN, false);
        Layers.SetCollision(SOLDIER, SOLDIER_VILLEIN, false);
        Layers.Define(COIN, LAYER_COIN);
        // Fifty coins at once would otherwise make a contact of every pair that touches.
        Layers.SetCollision(COIN, COIN, false);
        Layers.SetCollision(COIN, PLAYER, false);
        Layers.SetCollision(COIN, SOLDIER, false);
        Layers.SetCollision(COIN, SOLDIER_VILLEIN, false);
        Layers.SetCollision(COIN, STONE_PIECE, false);
    }
}
