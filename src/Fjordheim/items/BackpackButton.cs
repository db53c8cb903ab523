using System;
using Fjordheim.Engine.Scenes;
using Fjordheim.Engine.Tweens;
using Fjordheim.Engine.UI;
using Fjordheim.Persistence;
using Fjordheim.Rules;
using Fjordheim.UI;
using TovikLib;

namespace Fjordheim.Items;

/// <summary>
/// The game screen's way into the backpack, with a badge for items that arrived
/// since it was last opened. Whoever builds the backpack screen listens to
/// <see cref="clicked"/>; the badge follows ON_EQUIPMENT_ITEM_ADDED.
/// </summary>
public sealed class BackpackButton : Component
{
    public const float PULSE_SCALE = 1.1f;
    public const float PULSE_SECONDS = 0.1f;

    public BackPackSO? _backPackSO;
    public SceneObject? _badge;
    public CanvasGroup? _group;
    public Button? _button;

    /// <summary>Raised on every press, after the game screen has opened the backpack canvas it knows.</summary>
    public event Action? clicked;

    private Tween? _pulse;

    // A world whose save list carries no backpack (a tool's, a test's) shows the button without a badge.
    private BackPackSO? record => _backPackSO ?? GameRecords.findBackPackSO();

    protected override void OnStart() => _button?.OnClick.AddListener(onClicked);

    protected override void OnEnable()
    {
        this.addListener<bool>(Events.ON_EQUIPMENT_ITEM_ADDED, onEquipmentItemAdded);
        showBadge(record?.badge ?? false);
        // Abroad the backpack cannot be opened: the button gives way to the fight.
        if (_group is not null)
        {
            bool abroad = GameManager.playerLocationType == LocationType.EnemyVillage;
            _group.Alpha = abroad ? 0f : 1f;
            _group.BlocksRaycasts = !abroad;
            _group.Interactable = !abroad;
        }
    }

    protected override void OnDisable() => this.removeListener<bool>(Events.ON_EQUIPMENT_ITEM_ADDED, onEquipmentItemAdded);

    public bool badgeShown => _badge is not null && _badge.ActiveSelf;

    public void onEquipmentItemAdded(object sender, Event<bool> e)
    {
        showBadge(e.data);
        if (record is not { } pack || pack.badge == e.data) return;
        pack.badge = e.data;
        Database.instance.saveGame(pack);
    }

    /// <summary>A dropped item arrived: a short pulse, then the badge lights.</summary>
    public void onTriggered()
    {
        _pulse?.Kill();
        Node.LocalScale = System.Numerics.Vector3.One;
        _pulse = Node.TweenScale(PULSE_SCALE, PULSE_SECONDS).SetLoops(2, LoopType.Yoyo)
            .OnComplete(() => this.dispatchEvent(new Event<bool>(Events.ON_EQUIPMENT_ITEM_ADDED, true)));
    }

    public void onClicked()
    {
        Runtime.FindFirst<UIGameCanvas>()?.onClick_BackPack();
        clicked?.Invoke();
    }

    private void showBadge(bool on) => _badge?.SetActive(on);
}
