using System;
using System.Collections;
using System.Collections.Generic;
using System.Numerics;
using Fjordheim.Engine.Logging;
using Fjordheim.Engine.Physics;
using Fjordheim.Engine.Routines;
using Fjordheim.Engine.Scenes;
using Fjordheim.Persistence;

namespace Fjordheim.Enemies;

/// <summary>
/// One pack of the home map: its creatures around its spot, and its return
/// <see cref="respawnTime"/> minutes after its giant fell. The giant's death time
/// is kept in the creatures' record, so the wait goes on across restarts.
/// </summary>
public sealed class CreaturePackCreator : Component
{
    public const string ROUTINE_WAIT = nameof(CO_WaitToCreate);
    /// <summary>How far round the pack's spot its minions are scattered.</summary>
    public const float MINION_SCATTER = 10f;

    public string packId = "";
    public float respawnTime = 5f;
    public CreatureSaveSO? creatureSaveSO;
    public Template? creatureBuilderTemplate;
    public List<CreatureItem> creatureItems = new();

    /// <summary>The creatures of the pack's current life.</summary>
    public List<CreatureController> creatures { get; } = new();

    /// <summary>A giant's fall that waits for the pack to come back.</summary>
    public bool isWaiting { get; private set; }

    /// <summary>The saves' clock: Unix seconds.</summary>
    private long unixNow() => Runtime.Services.WallClock.UnixSeconds;

    protected override void OnStart() => checkCreatureCreateStatus();

    /// <summary>Creates the pack when it is alive or its wait is over; otherwise waits and asks again.</summary>
    public void checkCreatureCreateStatus()
    {
        var record = creatureSaveSO;
        var item = record?.saveItems.Find(i => i.id == packId);
        if (record is null || item is null)
        {
            isWaiting = false;
            createCreatures();
            return;
        }
        long now = unixNow();
        if (now < item.deathTime)
        {
            // The clock went back past the fall: no time has passed, and the wait starts
            // over from now, so a pack never comes back early and never pays twice.
            Log.Warning($"[CreaturePackCreator::checkCreatureCreateStatus] The clock is {item.deathTime - now} s behind pack '{packId}''s death; no time is counted.");
            item.deathTime = now;
            save(record);
        }
        long elapsed = now - item.deathTime;
        if (elapsed > respawnTime * 60f)
        {
            isWaiting = false;
            createCreatures();
            record.saveItems.Remove(item);
            save(record);
            return;
        }
        isWaiting = true;
        StartRoutine(CO_WaitToCreate((int)Math.Min(elapsed, int.MaxValue)));
    }

    /// <summary>Waits <paramref name="delay"/> seconds (one frame for 0) and asks again; the waits double until the time is up.</summary>
    public IEnumerator CO_WaitToCreate(int delay)
    {
        if (delay <= 0) yield return null;
        else yield return Wait.Seconds(delay);
        checkCreatureCreateStatus();
    }

    public void createCreatures()
    {
        creatures.RemoveAll(c => c == null || c.Object.IsDestroyed);
        if (creatureBuilderTemplate is null)
        {
            Log.Error($"[CreaturePackCreator::createCreatures] Pack '{packId}' has no creature template.", this);
            return;
        }
        var home = Node.Position;
        var random = Runtime.Random;
        foreach (var item in creatureItems)
        {
            var o = SceneObject.Instantiate(creatureBuilderTemplate, Node);
            o.Node.LocalPosition = Vector3.Zero;
            var builder = o.GetComponent<CreatureBuilder>();
            if (builder is null)
            {
                Log.Error($"[CreaturePackCreator::createCreatures] The creature template of pack '{packId}' has no builder.", this);
                SceneObject.Destroy(o);
                return;
            }
            builder.setCreatingItem(item);
            // Every creature patrols round the pack's spot, wherever it was scattered to.
            if (o.GetComponent<CreatureFSM>()?.patrolState is { } patrol) patrol.initialPos = home;
            if (item.size == CreatureSizeType.Minion)
            {
                var u = random.InsideUnitSphere();
                o.Node.Position = scatteredFrom(home, new Vector3(MINION_SCATTER * u.X, 0f, MINION_SCATTER * u.Z));
                o.Node.LocalScale *= 0.5f;
            }
            o.Node.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, random.Range(0f, MathF.Tau));
            if (o.GetComponent<CreatureController>() is { } creature) creatures.Add(creature);
        }
    }

    /// <summary>
    /// Where a minion thrown <paramref name="offset"/> from home lands: short of the first
    /// wall, rock or tree on the way, so none starts out beyond the map's edge, cut off
    /// from its pack and from the hero's sword.
    /// </summary>
    private Vector3 scatteredFrom(Vector3 home, Vector3 offset)
    {
        float length = offset.Length();
        var world = PhysicsWorld.Of(Runtime);
        if (world is null || length < 1e-3f) return home + offset;
        var from = home + new Vector3(0f, SCATTER_RAY_HEIGHT, 0f);
        if (!world.Raycast(from, offset / length, length, PhysicsWorld.AllLayers, out var hit, includeTriggers: false)) return home + offset;
        float keep = MathF.Max(0f, hit.Distance - SCATTER_WALL_GAP);
        return home + offset / length * keep;
    }

    private const float SCATTER_RAY_HEIGHT = 0.5f;
    private const float SCATTER_WALL_GAP = 1f;

    /// <summary>The giant fell: the pack counts as dead from now until its respawn time has passed.</summary>
    public void onGiantCreatureDeath()
    {
        var record = creatureSaveSO;
        if (record is null) return;
        var item = record.saveItems.Find(i => i.id == packId);
        if (item is null)
        {
            item = new SaveItem { id = packId };
            record.saveItems.Add(item);
        }
        item.deathTime = unixNow();
        // A second wait would bring the pack back twice.
        StopAllRoutines();
        checkCreatureCreateStatus();
        save(record);
    }

    private void save(CreatureSaveSO record)
    {
        try { Database.instance.saveGame(record); }
        catch (Exception e) { Log.Exception(e); }
    }
}
