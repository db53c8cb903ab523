using System;
using System.Numerics;
using Fjordheim.Content;
using Fjordheim.Engine.Content;
using Fjordheim.Engine.Core;
using Fjordheim.Engine.Hosting;
using Fjordheim.Engine.Platform;
using Fjordheim.Hero;
using Fjordheim.Persistence;
using Fjordheim.Rules;
using Fjordheim.Tests.Persistence;
using Fjordheim.UI;
using Fjordheim.Village;

namespace Fjordheim.Tests.Village;

/// <summary>
/// The home scene started from a data folder, played through the joystick by
/// a headless host. A restart is a new world over the same folder.
/// </summary>
public sealed class VillageWorld : IDisposable
{
    private readonly SaveFolder _folder;
    private readonly bool _ownsFolder;

    /// <param name="prefsOnDisk">Keep the preferences in the data folder too, so they survive a restart like the saves.</param>
    /// <param name="content">Content to build the village from instead of the shipped folder (a fixture).</param>
    public VillageWorld(SaveFolder? folder = null, Action<Database>? beforeScene = null, bool prefsOnDisk = false, ContentStore? content = null)
    {
        _ownsFolder = folder is null;
        _folder = folder ?? new SaveFolder();
        services = PlatformServices.CreateFakes(_folder.root);
        if (prefsOnDisk) services.KeyValues = new FileKeyValueStore(System.IO.Path.Combine(_folder.root, "prefs.json"));
        runtime = new Runtime(new RuntimeOptions { Seed = 7, Services = services });
        host = new HeadlessHost(runtime);
        string first = GameBoot.startUp(runtime);
        Assert.Equal(HomeSceneBuilder.SCENE_NAME, first);
        beforeScene?.Invoke(Database.instance);
        if (content is not null)
            runtime.Scenes.Register(first, _ =>
            {
                GameManager.onHomeSceneLoaded();
                VillageSceneBuilder.build(content);
            });
        runtime.Scenes.LoadNow(first);
        host.Step(3);
    }

    public SaveFolder folder => _folder;
    public PlatformServices services { get; }
    public Runtime runtime { get; }
    public HeadlessHost host { get; }
    public Database db => Database.instance;
    public InventorySO inventory => db.inventorySO;

    public PlayerController hero => runtime.FindFirst<PlayerController>() ?? throw new InvalidOperationException("no hero");
    public BackStackController back => hero.GetComponent<BackStackController>() ?? throw new InvalidOperationException("no back stack");
    public HeadquartersBuilding hq => runtime.FindFirst<HeadquartersBuilding>() ?? throw new InvalidOperationException("no headquarters");
    public CameraManager trips => CameraManager.instance;
    public PopupManager popups => PopupManager.instance;

    /// <summary>Where a trip to <paramref name="target"/> holds the camera.</summary>
    public static Vector3 tripView(Vector3 target) => target + new Vector3(0f, 1f, -1f) * CameraManager.VIEW_DISTANCE;

    /// <summary>The id of the newest open popup, or null.</summary>
    public string? activePopupId
    {
        get
        {
            var open = popups.activePopups;
            if (open.Count == 0) return null;
            foreach (var info in popups.popupInfos)
                if (ReferenceEquals(info.popup, open[^1])) return info.popupId;
            return "?";
        }
    }

    public BaseBuilding? building(BuildingType type)
    {
        foreach (var b in runtime.FindAll<BaseBuilding>(includeInactive: true))
            if (b.buildingData.buildingType == type) return b;
        return null;
    }

    /// <summary>Steers the hero with the joystick until he is within <paramref name="radius"/> of the point (on the ground).</summary>
    public void walkTo(Vector3 target, float radius = 0.4f, int maxFrames = 1200, bool mayStop = false)
    {
        var heroNode = hero.Node;
        host.InputScript = (_, input) =>
        {
            var d = target - heroNode.Position;
            var flat = new Vector2(d.X, d.Z);
            float len = flat.Length();
            input.Joystick = len <= radius ? Vector2.Zero : flat / len * MathF.Min(1f, len / 0.5f + 0.2f);
        };
        bool arrived = host.RunUntil(() => Vector2.Distance(new Vector2(heroNode.Position.X, heroNode.Position.Z), new Vector2(target.X, target.Z)) <= radius, maxFrames);
        host.InputScript = (_, input) => input.Joystick = Vector2.Zero;
        host.Step();
        // Walking up to a rock ends where the rock stops him.
        Assert.True(arrived || mayStop, $"the hero did not reach {target} (stopped at {heroNode.Position})");
    }

    /// <summary>
    /// Walks up to each rock in turn and lets the hero mine it until the stock
    /// reaches <paramref name="stock"/>; a rock that gives nothing for two
    /// seconds is left for the next.
    /// </summary>
    public void mineAcross(long stock, params Vector3[] rocks)
    {
        foreach (var rock in rocks)
        {
            if (inventory.stoneCount >= stock) break;
            walkTo(rock, 2.2f, 600, mayStop: true);
            long before;
            do
            {
                before = inventory.stoneCount;
                host.RunUntil(() => inventory.stoneCount >= stock, 120);
            } while (inventory.stoneCount > before && inventory.stoneCount < stock);
        }
        // Pieces still in the air land before anyone counts.
        host.RunFor(2f);
        Assert.True(inventory.stoneCount >= stock, $"mining stopped at {inventory.stoneCount}");
    }

    public void Dispose()
    {
        runtime.Quit();
        if (_ownsFolder) _folder.Dispose();
    }
}
