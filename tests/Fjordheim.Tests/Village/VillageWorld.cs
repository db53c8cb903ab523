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
    /// <param name="seed">The runtime's random seed, for draws a test wants to repeat.</param>
    public VillageWorld(SaveFolder? folder = null, Action<Database>? beforeScene = null, bool prefsOnDisk = false, ContentStore? content = null, int? seed = null)
    {
        _ownsFolder = folder is null;
        _folder = folder ?? new SaveFolder();
        var builder = Simulation.Simulation.create().dataFolder(_folder.root);
        if (prefsOnDisk) builder.withServices(s => s.KeyValues = new FileKeyValueStore(System.IO.Path.Combine(_folder.root, "prefs.json")));
        if (beforeScene is not null) builder.before(beforeScene);
        if (seed is { } s) builder.withSeed(s);
        if (content is not null)
            builder.scene(_ =>
            {
                GameManager.onHomeSceneLoaded();
                VillageSceneBuilder.build(content);
            }, HomeSceneBuilder.SCENE_NAME);
        sim = builder.build();
        Assert.Equal(HomeSceneBuilder.SCENE_NAME, sim.firstScene);
    }

    /// <summary>The world as the simulation builder started it.</summary>
    public Simulation.Simulation sim { get; }
    public SaveFolder folder => _folder;
    public PlatformServices services => sim.services;
    public Runtime runtime => sim.runtime;
    public HeadlessHost host => sim.host;
    public Database db => Database.instance;
    public InventorySO inventory => db.inventorySO;

    public PlayerController hero => sim.hero;
    public BackStackController back => sim.back;
    public HeadquartersBuilding hq => sim.hq;
    public CameraManager trips => CameraManager.instance;
    public PopupManager popups => PopupManager.instance;

    /// <summary>Where a trip to <paramref name="target"/> holds the camera.</summary>
    public static Vector3 tripView(Vector3 target) => target + new Vector3(0f, 1f, -1f) * CameraManager.VIEW_DISTANCE;

    /// <summary>The id of the newest open popup, or null.</summary>
    public string? activePopupId => sim.activePopupId;

    public BaseBuilding? building(BuildingType type) => sim.building(type);

    /// <summary>Steers the hero with the joystick until he is within <paramref name="radius"/> of the point (on the ground).</summary>
    public void walkTo(Vector3 target, float radius = 0.4f, int maxFrames = 1200, bool mayStop = false)
    {
        bool arrived = sim.walkTo(target, radius, maxFrames);
        // Walking up to a rock ends where the rock stops him.
        Assert.True(arrived || mayStop, $"the hero did not reach {target} (stopped at {hero.Node.Position})");
    }

    /// <summary>
    /// Walks up to each rock in turn and lets the hero mine it until the stock
    /// reaches <paramref name="stock"/>; a rock that gives nothing for two
    /// seconds is left for the next.
    /// </summary>
    public void mineAcross(long stock, params Vector3[] rocks) =>
        Assert.True(sim.mineAcross(stock, rocks), $"mining stopped at {inventory.stoneCount}");

    public void Dispose()
    {
        sim.Dispose();
        if (_ownsFolder) _folder.Dispose();
    }
}
