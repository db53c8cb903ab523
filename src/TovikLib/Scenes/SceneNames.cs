/*
 * Scene names SceneManager uses: Menu for its initial record, Game to set playedAtLeastOneLevel.
 */
namespace TovikLib;

public static class SceneNames
{
    public const string Menu = "MainMenuScene";
    public const string Game = "GameScene";
}
