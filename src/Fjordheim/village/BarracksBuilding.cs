using System.Collections.Generic;
using Fjordheim.Combat;
using Fjordheim.Engine.Scenes;
using Fjordheim.Hero;
using Fjordheim.Rules;
using Fjordheim.UI;
using TovikLib;

namespace Fjordheim.Village;

/// <summary>
/// The barracks: gold buys soldiers in its popup, and when raiders come it lets
/// the whole army out of its door to defend the village. When the raid is over
/// the soldiers walk back in through the same door (they know it as the scene's
/// <see cref="BarracksSpawnPoint"/>).
/// </summary>
public sealed class BarracksBuilding : VillageBuilding
{
    /// <summary>How long the camera looks at the door as the army comes out.</summary>
    public const float CAMERA_STAY = 0.5f;

    public SceneNode? _spawnPosition;
    public PlayerController? _player;

    private EventHandler<bool>? _onRaid;

    public SceneNode spawnPosition => _spawnPosition ?? Node;

    protected override void OnStart()
    {
        base.OnStart();
        _player = Runtime.FindFirst<PlayerController>();
        if (_buildingData.constructionCompleted) showArmy();
    }

    public override void onBuildingCompleted()
    {
        base.onBuildingCompleted();
        showArmy();
    }

    // The bar is looked for, not made: a scene without one has no army counter to show.
    private void showArmy() => Runtime.FindFirst<UIResourcesManager>()?.showArmyUIArea();

    protected override void OnEnable()
    {
        _onRaid ??= onRaid;
        this.addListener(Events.ON_RAID_T0_OUR_VILLAGE, _onRaid);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (_onRaid is not null) this.removeListener(Events.ON_RAID_T0_OUR_VILLAGE, _onRaid);
    }

    /// <summary>A raid begins: the army the player owns comes out to meet it. An unfinished barracks sends no one.</summary>
    public void onRaid(object sender, Event<bool> e)
    {
        if (!e.data || !_buildingData.constructionCompleted) return;
        var hero = _player is { IsDestroyed: false } p ? p : _player = Runtime.FindFirst<PlayerController>();
        if (hero is null) return;
        Content.DefenceTemplates.ensureHomeGround(Runtime);
        VillageLinks.cameraGo(spawnPosition.Position, CAMERA_STAY);
        GameManager.playerLocationType = LocationType.Home;
        var army = hero.GetComponent<PlayerArmyController>() ?? hero.Object.AddComponent<PlayerArmyController>();
        var inventory = InventoryManager.instance.inventorySO;
        var units = new List<SoldierUnit>
        {
            new(SoldierType.Swordsman, inventory.swordmanCount),
            new(SoldierType.Archer, inventory.archerCount),
        };
        army.init(units, spawnPosition, false);
    }
}
