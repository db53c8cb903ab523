/*
 * Runs the staging of a village battle around one call to init, which needs the hero and fills the
 * state the other methods read. From there control comes from outside: a delayed callback raises
 * isCamMoving, OnUpdate then moves the travelling camera frame by frame until it hands the view to
 * the main one, and two events, subscribed while the component is enabled, bring in the boss and
 * reveal the portal. The inventory loaded in init decides both the army's size and whether a boss
 * appears.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Fjordheim.Enemies;
using Fjordheim.Engine.Rendering;
using Fjordheim.Engine.Scenes;
using Fjordheim.Hero;
using Fjordheim.Persistence;
using Fjordheim.Rules;
using Fjordheim.Village;
using TovikLib;

namespace Fjordheim.Combat;

/// <summary>
/// Sets a village fight up: each building's share of the reward, the hero and
/// his army at the start, the camera's fly-in from above the village, and the
/// exit portal kept hidden until the village falls.
/// </summary>
public sealed class CombatAreaManager : BaseSingleton<CombatAreaManager>
{
    public PlayerController? player;
    public Camera? camera;
    public Camera? transactionCamera;
    public InventorySO? inventory;
    /// <summary>
    /// Progress of the fly-in as a fraction from 0 to 1, not a length in world units.
    /// </summary>
    public float distanceToTarget;
    public bool isCamMoving;
    public Vector3 initCamPosition;
    public SceneObject? redPortal;
    public SceneNode? bossSpawnPoint;
    public float flyInSpeed = 0.6f;
    public float flyInDelay = 1f;
    private TovikLib.EventHandler<object?>? _onLastWave;
    private TovikLib.EventHandler<object?>? _onConquered;

    /// <summary>The hero is already placed at the layout's start by the scene builder.</summary>
    public void init(PlayerController hero)
    {
        inventory = GameRecords.tryInventorySO();
        var buildings = Runtime.FindAll<VikingBuilding>();
        if (buildings.Count > 0)
        {
            int reward = GameMathManager.getNextVillageReward();
            // Integer division drops the remainder: a reward of 100 over 3 buildings gives 33
            // each, 99 in total.
            foreach (var b in buildings) b.buildingCoinRewards = reward / buildings.Count;
        }
        player = hero;
        GameManager.playerLocationType = LocationType.EnemyVillage;
        // Reuses the hero's army controller if there is one, so a second is not added.
        var army = hero.GetComponent<PlayerArmyController>() ?? hero.Object.AddComponent<PlayerArmyController>();
        var units = new List<SoldierUnit>
        {
            new(SoldierType.Swordsman, inventory?.swordmanCount ?? 0),
            new(SoldierType.Archer, inventory?.archerCount ?? 0),
        };
        army.init(units, null, false);
        if (transactionCamera is not null && camera is not null)
        {
            transactionCamera.Object.SetActive(true);
            transactionCamera.Enabled = true;
            transactionCamera.Role = CameraRole.Base;
            camera.Role = CameraRole.Overlay;
            // The start position is read when the delay ends, and OnUpdate stays idle until the
            // flag is raised here.
            Invoke(flyInDelay, () =>
            {
                isCamMoving = true;
                initCamPosition = transactionCamera.Node.Position;
            });
        }
        // Inactive objects are searched too, so a portal that is already hidden is still found and
        // kept for the conquest event.
        var exit = Runtime.FindFirst<RedPortal>(includeInactive: true);
        if (exit is not null)
        {
            redPortal = exit.Object;
            redPortal.SetActive(false);
        }
    }

    protected override void OnUpdate()
    {
        if (!isCamMoving || transactionCamera is null || camera is null) return;
        // At the default 0.6 per second the flight lasts about 1.67 seconds.
        distanceToTarget += Runtime.Clock.Delta * flyInSpeed;
        if (distanceToTarget > 1f)
        {
            // Clamping to exactly 1 makes the last step land on the main camera's position and
            // rotation, so the swap below does not jump.
            distanceToTarget = 1f;
            isCamMoving = false;
        }
        var travel = transactionCamera.Node;
        travel.Position = Vector3.Lerp(initCamPosition, camera.Node.Position, distanceToTarget);
        travel.Rotation = Quaternion.Slerp(travel.Rotation, camera.Node.Rotation, distanceToTarget);
        if (isCamMoving) return;
        transactionCamera.Object.SetActive(false);
        camera.Role = CameraRole.Base;
        transactionCamera.Role = CameraRole.Overlay;
    }

    /// <summary>The last wave comes: at the boss village a boss joins it.</summary>
    public void onLastWaveComing(object sender, Event<object?> e)
    {
        // A missing inventory counts as progress -1, so no boss comes.
        if ((inventory?.conqueredVillageProgress ?? -1) != 9 || bossSpawnPoint is null) return;
        var boss = SoldierCreator.create(SoldierType.Boss, Team.Villein);
        if (boss is null) return;
        boss.Node.Position = bossSpawnPoint.Position;
        boss.agent?.Warp(bossSpawnPoint.Position);
        boss.GetComponent<BossBuilder>()?.build(BossType.Demi);
        boss.startToSearchEnemy();
        // Counts the boss among the wave's defenders, so the count cannot reach 0 until his death
        // is subtracted as well.
        CombatManager.instance.spawnedSoldierCount += 1;
    }

    public void onConqueredVillage(object sender, Event<object?> e) => redPortal?.SetActive(true);

    protected override void OnEnable()
    {
        // The delegates are kept so that OnDisable removes the same instances that were added.
        _onLastWave ??= onLastWaveComing;
        _onConquered ??= onConqueredVillage;
        this.addListener(Events.ON_LAST_WAVE_COMING, _onLastWave);
        this.addListener(Events.ON_CONQUERED_VILLAGE, _onConquered);
    }

    protected override void OnDisable()
    {
        if (_onLastWave is not null) this.removeListener(Events.ON_LAST_WAVE_COMING, _onLastWave);
        if (_onConquered is not null) this.removeListener(Events.ON_CONQUERED_VILLAGE, _onConquered);
    }
}
