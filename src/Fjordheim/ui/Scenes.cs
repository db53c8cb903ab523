namespace Fjordheim.UI;

/// <summary>The game's two playable scenes.</summary>
public static class Scenes
{
    public const string Game = "_GameScene";
    public const string BattleArena = "_BattleArenaScene";
}
