using Fjordheim.Engine.Scenes;
using Fjordheim.Engine.Tweens;
using Fjordheim.Engine.UI;
using Fjordheim.Persistence;
using Fjordheim.Rules;
using TovikLib;

namespace Fjordheim.UI.BackPack;

/// <summary>
/// The backpack's button on the game screen, with the badge that marks newly
/// arrived items. In an enemy village the backpack cannot be opened: the button
/// is invisible there and lets taps through to the game.
/// </summary>
public sealed class BackpackButton : Component
{
    public BackPackSO? _backPackSO;
    public SceneObject? _badge;
    public UIGameCanvas? gameCanvas;
    public float pulseScale = 1.1f;
    public float pulseDuration = 0.1f;

    private CanvasGroup? _group;
    private Tween? _pulse;
    private bool? _shownAway;

    private BackPackSO? backPackSO => _backPackSO ??= tryBackPack();

    protected override void OnEnable()
    {
        _badge?.SetActive(backPackSO?.badge == true);
        this.addListener<bool>(Events.ON_EQUIPMENT_ITEM_ADDED, onEquipmentItemAdded);
        _group ??= GetComponent<CanvasGroup>() ?? AddComponent<CanvasGroup>();
        _shownAway = null;
        followLocation();
    }

    // Followed every frame, not only when enabled: the battle scene's start passes through
    // "home" before its fight takes over, and the button must end up hidden all the same.
    protected override void OnUpdate() => followLocation();

    private void followLocation()
    {
        bool away = GameManager.playerLocationType == LocationType.EnemyVillage;
        if (_shownAway == away || _group is null) return;
        _shownAway = away;
        _group.Alpha = away ? 0f : 1f;
        // Hidden is not enough: an invisible button would still open the backpack under the player's finger.
        _group.BlocksRaycasts = !away;
        _group.Interactable = !away;
    }

    protected override void OnDisable() => this.removeListener<bool>(Events.ON_EQUIPMENT_ITEM_ADDED, onEquipmentItemAdded);

    public void onEquipmentItemAdded(object sender, Event<bool> e)
    {
        var pack = backPackSO;
        if (pack is not null)
        {
            pack.badge = e.data;
            Database.instance?.saveGame(pack);
        }
        _badge?.SetActive(e.data);
    }

    /// <summary>An item arrived (the end of its flight to the button): a short pulse, then the badge.</summary>
    public void onTriggered()
    {
        _pulse?.Kill();
        Node.LocalScale = System.Numerics.Vector3.One;
        _pulse = Node.TweenScale(pulseScale, pulseDuration).SetLoops(2, LoopType.Yoyo)
            .OnComplete(() => this.dispatchEvent(new Event<bool>(Events.ON_EQUIPMENT_ITEM_ADDED, true)));
    }

    public void onClicked()
    {
        if (_group is { Interactable: false }) return;
        gameCanvas?.onClick_BackPack();
    }

    private static BackPackSO? tryBackPack()
    {
        try { return Database.instance?.backPackSO; }
        catch (System.InvalidOperationException) { return null; }
    }
}
