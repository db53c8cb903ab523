using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Fjordheim.Enemies;
using Fjordheim.Engine.Platform;
using Fjordheim.Tests.Persistence;

namespace Fjordheim.Tests.Creatures;

/// <summary>
/// The home village far enough into the campaign for the packs to roam, on a
/// wall clock the test holds; it moves on with the game's own seconds, so the
/// saves see time pass as a player's would. A restart is a new world over the
/// same folder and clock.
/// </summary>
public sealed class CreatureWorld : IDisposable
{
    public const string WOLVES = "wolves_south";

    private readonly SaveFolder _folder;
    private readonly bool _ownsFolder;

    public CreatureWorld(SaveFolder? folder = null, ManualWallClock? clock = null, int progress = 1, float heroHealth = 0f)
    {
        _ownsFolder = folder is null;
        _folder = folder ?? new SaveFolder();
        this.clock = clock ?? new ManualWallClock();
        var builder = Simulation.Simulation.create().dataFolder(_folder.root).withServices(s => s.WallClock = this.clock)
            .before(db =>
            {
                db.inventorySO.conqueredVillageProgress = progress;
                // A hero the hospital has made sturdy: the fights here are about the creatures.
                if (heroHealth > 0f) db.inventorySO.health = heroHealth;
            });
        sim = builder.build();
    }

    public Simulation.Simulation sim { get; }
    public ManualWallClock clock { get; }
    public SaveFolder folder => _folder;
    public Fjordheim.Engine.Hosting.HeadlessHost host => sim.host;
    public Fjordheim.Hero.PlayerController hero => sim.hero;
    public Fjordheim.Persistence.InventorySO inventory => sim.inventory;
    public Fjordheim.Persistence.CreatureSaveSO record => sim.db.creatureSaveSO;

    public CreaturePackCreator pack(string id) => sim.runtime.FindAll<CreaturePackCreator>().Single(p => p.packId == id);

    public List<CreatureController> alive(string id) => pack(id).creatures.Where(c => c != null && !c.Object.IsDestroyed && !c.isDeath).ToList();

    /// <summary>Game seconds, the wall clock keeping step a second at a time.</summary>
    public void run(float seconds)
    {
        while (seconds > 0f)
        {
            float step = MathF.Min(1f, seconds);
            host.RunFor(step);
            if (step >= 1f) clock.Advance(1);
            seconds -= step;
        }
    }

    /// <summary>Runs until <paramref name="condition"/> holds, at most <paramref name="seconds"/>; whether it did.</summary>
    public bool runUntil(Func<bool> condition, float seconds)
    {
        for (float t = 0f; t < seconds; t += 1f)
        {
            if (host.RunUntil(condition, 60)) return true;
            clock.Advance(1);
        }
        return condition();
    }

    /// <summary>Steers the hero at the nearest live creature of the pack, as a player chasing them does, until none is left.</summary>
    public bool fightPack(string id, float seconds)
    {
        var heroNode = hero.Node;
        host.InputScript = (_, input) =>
        {
            var near = alive(id).OrderBy(c => Vector3.DistanceSquared(c.Node.Position, heroNode.Position)).FirstOrDefault();
            if (near is null) { input.Joystick = Vector2.Zero; return; }
            var d = near.Node.Position - heroNode.Position;
            var flat = new Vector2(d.X, d.Z);
            float len = flat.Length();
            // Close in until it is within the sword's reach, then only turn to face it.
            input.Joystick = len < 1e-3f ? Vector2.Zero : flat / len * (len > 1.2f ? 1f : 0.05f);
        };
        bool done = runUntil(() => alive(id).Count == 0 || hero.isDeath, seconds);
        host.InputScript = (_, input) => input.Joystick = Vector2.Zero;
        host.Step();
        return done && !hero.isDeath;
    }

    public CreatureWorld restart() => new(_folder, clock, inventory.conqueredVillageProgress);

    public void Dispose()
    {
        sim.Dispose();
        if (_ownsFolder) _folder.Dispose();
    }
}
