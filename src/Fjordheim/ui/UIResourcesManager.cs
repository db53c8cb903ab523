using System;
using System.Globalization;
using Fjordheim.Engine.Rendering;
using Fjordheim.Engine.Scenes;
using Fjordheim.Persistence;
using TovikLib;

namespace Fjordheim.UI;

/// <summary>Where the scene is: the resource bar hides the army at home until the barracks shows it.</summary>
public enum HudLocation
{
    Home = 0,
    EnemyVillage = 1,
}

/// <summary>The resource bar at the top of the game screen: gold, stone and, where it matters, the army.</summary>
public sealed class UIResourcesManager : BaseSingleton<UIResourcesManager>
{
    public HudLocation _locationType = HudLocation.Home;
    public ScreenText? _goldText;
    public ScreenText? _stoneText;
    public ScreenText? _armyText;
    public SceneObject? _armyUIArea;

    protected override void OnCreate()
    {
        updateUI();
        if (_locationType == HudLocation.Home && _armyUIArea != null) _armyUIArea.SetActive(false);
    }

    public void updateUI()
    {
        if (!Database.hasInstance) return;
        var inventory = Database.instance.inventorySO;
        setText(_goldText, inventory.goldCount);
        setText(_stoneText, inventory.stoneCount);
        setText(_armyText, inventory.armyCount);
    }

    /// <summary>The finished barracks shows the army count.</summary>
    public void showArmyUIArea()
    {
        if (_armyUIArea != null) _armyUIArea.SetActive(true);
    }

    protected override void OnEnable()
    {
        this.addListener<long>(Events.ON_UPDATE_STONE_COUNT_UI, onStoneCount);
        this.addListener<long>(Events.ON_UPDATE_GOLD_AMOUTH_UI, onGoldAmount);
        this.addListener<int>(Events.ON_UPDATE_SOLDIER_AMOUTH_UI, onSoldierAmount);
    }

    protected override void OnDisable()
    {
        this.removeListener<long>(Events.ON_UPDATE_STONE_COUNT_UI, onStoneCount);
        this.removeListener<long>(Events.ON_UPDATE_GOLD_AMOUTH_UI, onGoldAmount);
        this.removeListener<int>(Events.ON_UPDATE_SOLDIER_AMOUTH_UI, onSoldierAmount);
    }

    private void onStoneCount(object sender, Event<long> e) => setText(_stoneText, e.data);

    private void onGoldAmount(object sender, Event<long> e) => setText(_goldText, e.data);

    private void onSoldierAmount(object sender, Event<int> e) => setText(_armyText, e.data);

    private static void setText(ScreenText? text, long value)
    {
        if (text != null) text.Text = Numbers.abbreviate(value);
    }
}

/// <summary>Amounts as the screens write them: 999, 1.50K, 2M …, halves rounded to even.</summary>
public static class Numbers
{
    private static readonly double[] _steps = { 1e15, 1e12, 1e9, 1e6, 1e3 };
    private static readonly string[] _suffixes = { "A", "T", "B", "M", "K" };

    public static string abbreviate(double number)
    {
        double magnitude = Math.Abs(number);
        for (int i = 0; i < _steps.Length; i++)
        {
            if (magnitude < _steps[i]) continue;
            int step = i;
            double q = Math.Round(number / _steps[step], 2, MidpointRounding.ToEven);
            if (Math.Abs(q) >= 1000d && step > 0) q = Math.Round(number / _steps[--step], 2, MidpointRounding.ToEven);
            return plain(q) + _suffixes[step];
        }
        return plain(number);
    }

    private static string plain(double value) =>
        value == Math.Floor(value) ? (value == 0d ? 0d : value).ToString("0", CultureInfo.InvariantCulture) : value.ToString("F2", CultureInfo.InvariantCulture);
}
