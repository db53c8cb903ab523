using Fjordheim.Engine.Scenes;
using Fjordheim.Engine.UI;
using Fjordheim.Rules;
using TovikLib;

namespace Fjordheim.UI;

/// <summary>
/// The game screen: the game-over overlay with its play-again button, and the
/// backpack opener. It is the game's menu canvas on the menu stack.
/// </summary>
public sealed class UIGameCanvas : UIGameMenuCanvas
{
    public CanvasGroup? _gameOverCanvas;
    public SceneObject? _backPackCanvas;
    public float gameOverFadeDuration = 1f;

    protected override void OnStart()
    {
        base.OnStart();
        _gameOverCanvas?.Object.SetActive(false);
    }

    protected override void OnEnable() => this.addListener<object?>(Events.GAME_OVER, onGameOver);

    protected override void OnDisable() => this.removeListener<object?>(Events.GAME_OVER, onGameOver);

    /// <summary>In an enemy village the progress popup says it instead.</summary>
    public void onGameOver(object sender, Event<object?> e)
    {
        if (GameManager.playerLocationType == LocationType.EnemyVillage) return;
        if (_gameOverCanvas is null) return;
        _gameOverCanvas.Object.SetActive(true);
        _gameOverCanvas.Alpha = 0f;
        _gameOverCanvas.TweenAlpha(1f, gameOverFadeDuration);
    }

    public void onClick_PlayAgain()
    {
        _gameOverCanvas?.Object.SetActive(false);
        SceneChanger.respawn();
    }

    public void onClick_BackPack()
    {
        _backPackCanvas?.SetActive(true);
        this.dispatchEvent(new Event<bool>(Events.ON_BACKPACK_OPEN_STATUS_CHANGED, true));
        this.dispatchEvent(new Event<bool>(Events.ON_EQUIPMENT_ITEM_ADDED, false));
    }
}
