using System;

namespace Fjordheim.Enemies;

/// <summary>A pack's leader, or one of the smaller ones that follow it.</summary>
public enum CreatureSizeType
{
    Giant = 0,
    Minion = 1,
}

/// <summary>The states of a creature's machine.</summary>
public enum CreatureStates
{
    Idle = 0,
    Patrol = 1,
    Run = 2,
    Attack = 3,
    Death = 4,
}

/// <summary>
/// One kind of creature as the designers set it: what it is worth in the balance
/// formulas, what it pays and drops, how it looks and how it moves and sees.
/// </summary>
public sealed class CreatureSO
{
    /// <summary>Names the model ("Creatures/Creature_" + id) and goes out with each kill.</summary>
    public string creatureId = "";
    public int damageLevel = 1;
    public int armorLevel = 1;
    public int hpLevel = 1;
    /// <summary>Coins its fall spills.</summary>
    public int gold;
    /// <summary>Chance of an item, in percent.</summary>
    public int dropRate;
    /// <summary>A skull over it and a bar without a number.</summary>
    public bool isBigBoss;

    /// <summary>The figure of figures.json it wears.</summary>
    public string figure = "";
    /// <summary>Its clips.</summary>
    public string animation = "animation/creature.json";
    public float modelScale = 1f;
    public float barHeight = 2f;

    public float radius = 0.5f;
    public float stoppingDistance = 1f;
    public float viewRadius = 6f;
    public float viewAngle = 120f;

    /// <summary>How far from home its patrol points lie.</summary>
    public float patrolRange = 5f;
    public float patrolSpeed = 1.5f;
    /// <summary>Its speed when it rushes at someone.</summary>
    public float rushSpeed = 4f;
}

/// <summary>A creature of a pack and its rank there.</summary>
public sealed class CreatureItem : Items.ICreatureDropInfo
{
    public int dropRate => creatureSO.dropRate;
    public bool isGiant => size == CreatureSizeType.Giant;

    public CreatureSO creatureSO;
    public CreatureSizeType size;

    public CreatureItem(CreatureSO creatureSO, CreatureSizeType size)
    {
        this.creatureSO = creatureSO ?? throw new ArgumentNullException(nameof(creatureSO));
        this.size = size;
    }
}
