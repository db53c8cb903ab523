using System;
using Fjordheim.Combat;
using Fjordheim.Engine.Tweens;
using Fjordheim.Engine.UI;
using TovikLib;

namespace Fjordheim.UI;

/// <summary>
/// The fight screen's two labels: "village conquered" when the village falls,
/// and "continue for reward" when buildings still stand with their chests in them.
/// Each fades away a second after it shows.
/// </summary>
public sealed class UICombatManager : BaseSingleton<UICombatManager>
{
    public TextLabel? villageConqueredLabel;
    public TextLabel? continueForRewardLabel;
    public float labelDelay = 1f;
    public float labelFade = 1f;
    private TovikLib.EventHandler<object?>? _onConquered;

    public void init()
    {
        villageConqueredLabel?.Object.SetActive(false);
        continueForRewardLabel?.Object.SetActive(false);
    }

    public void nextWaveCounterUpdate(int ramainingTime, bool show) { }

    public void onConqueredVillage(object sender, Event<object?> e)
    {
        show(villageConqueredLabel);
        if (CombatManager.instance.buildingCount > 0) show(continueForRewardLabel);
    }

    public void onUIUpdate(object sender, Event<object?> e) { }

    private void show(TextLabel? label)
    {
        if (label is null) return;
        label.Object.SetActive(true);
        label.Color = label.Color.WithAlpha(1f);
        var l = label;
        Runtime.TweenValue(l.Object, 1f, 0f, labelFade, v => l.Color = l.Color.WithAlpha(v)).SetDelay(labelDelay);
    }

    protected override void OnEnable()
    {
        _onConquered ??= onConqueredVillage;
        this.addListener(Events.ON_CONQUERED_VILLAGE, _onConquered);
    }

    protected override void OnDisable()
    {
        if (_onConquered is not null) this.removeListener(Events.ON_CONQUERED_VILLAGE, _onConquered);
    }
}
