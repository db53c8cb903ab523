using System.Collections.Generic;
using Fjordheim.Rules;
using TovikLib;

namespace Fjordheim.Combat;

/// <summary>
/// The roll of live attackable objects that detection and the battle read
/// instead of searching the scene. While a fight is on it asks everyone to
/// report at most every <see cref="reportedDelay"/> seconds; outside a fight it
/// keeps the roll of the last call. Destroyed objects leave it at once, so what
/// it keeps is never a removed body.
/// </summary>
public sealed class AttackableObjectsManager : BaseSingleton<AttackableObjectsManager>
{
    public readonly List<AttackableObject> reportedAttackableObjects = new();
    public float lastReportedTime = float.NegativeInfinity;
    public float reportedDelay = 0.2f;
    public int reportedCount;

    /// <summary>Changes whenever the roll changes, so readers that index it can tell when to look again.</summary>
    public int version { get; private set; }

    private readonly Event<object?> _reportRequest = new(Events.ON_REPORT_REQUEST, null);

    /// <summary>The registry of the loaded scene, or null; never makes one.</summary>
    public static AttackableObjectsManager? current => hasInstance ? instance : null;

    /// <summary>True while the hero is in an enemy village or the home village is raided, and the game goes on.</summary>
    public static bool isFightOn =>
        !GameManager.isGameOver && (GameManager.playerLocationType == LocationType.EnemyVillage || GameManager.amIUnderAttack);

    protected override void OnCreate()
    {
        // Record ourselves now, so readers can ask for the registry without a scene search.
        _ = instance;
    }

    protected override void OnUpdate()
    {
        bool fighting = isFightOn;
        if (fighting)
        {
            if (Runtime.Clock.Now - lastReportedTime > reportedDelay)
            {
                reportedAttackableObjects.Clear();
                version++;
                // One request object serves every roll call: a fight calls five times a second.
                _reportRequest.eventName = Events.ON_REPORT_REQUEST;
                _reportRequest.data = null;
                this.dispatchEvent(_reportRequest, false);
            }
        }
        reportedCount = reportedAttackableObjects.Count;
    }

    public void onReportedAttackableObject(AttackableObject attackable)
    {
        reportedAttackableObjects.Add(attackable);
        version++;
        lastReportedTime = Runtime.Clock.Now;
    }

    /// <summary>Drops a fighter that is being destroyed.</summary>
    internal void forget(AttackableObject attackable)
    {
        if (!reportedAttackableObjects.Remove(attackable)) return;
        reportedCount = reportedAttackableObjects.Count;
        version++;
    }
}
