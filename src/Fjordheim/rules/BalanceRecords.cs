using System.Collections.Generic;

namespace Fjordheim.Rules;

/// <summary>What an attackable object is. The numbers index <see cref="GameMathSO.stats"/>.</summary>
public enum AttackableType
{
    Player = 0,
    Enemy = 1,
    Tower = 2,
    Soldier = 3,
    Swordsman = 10,
    StoneThrower = 15,
    CannonTower = 20,
    Archer = 25,
    EnemyBuilding = 26,
    WatchTower = 27,
    Boss = 28,
    Creature = 29,
}

/// <summary>
/// Balance coefficients set by the designers. Every curve of the economy is
/// base × growth^level; this record holds the bases and growth factors.
/// </summary>
public sealed class GameMathSO
{
    /// <summary>
    /// One entry per fighter kind, at the index of its <see cref="AttackableType"/>
    /// number; numbers that name no fighter may hold null.
    /// </summary>
    public List<CharacterStatSO?> stats = new List<CharacterStatSO?>();

    public float initQuarryUpgradeCoin;
    public float initQuarryPerMin;
    public float quarryCo;

    public float initDamageUpgradeCoin;
    public float initArmorUpgradeCoin;
    public float damageCo;
    public float armorCo;

    // Kept for the designers' sheet; no formula reads them.
    public float initHealthUpgradeCoin;
    public float healthCo;

    public float initSwordmanCoin;
    public float initArcherCoin;
    public float swordmanCo;
    public float archerCo;

    public int initOpponentSwordmanCount;
    public int initOpponentStonethrowerCount;
    public int initOpponentArcherCount;
    public float opponentSwordmanCountCo;
    public float opponentStonethrowerCountCo;
    public float opponentArcherCountCo;

    public int initRewardCoin;
    public float rewardCo;

    public float minedStoneCo;
}

/// <summary>Stat curves of one fighter kind. <c>initArmor</c> and <c>armorCo</c> are not read by any formula.</summary>
public sealed class CharacterStatSO
{
    public float initWeapon;
    public float initArmor;
    public float initHP;
    public float weaponCo;
    public float hpCo;
    public float armorCo;
    public float armorK;
}

/// <summary>Stat curves of one equipment definition.</summary>
public sealed class ItemStatSO
{
    public float initValue;
    public float valueCo;
    public float valueK;
    public float armorCo;
    public float priceCo;

    public ItemStatSO() { }

    public ItemStatSO(float initValue, float valueCo, float valueK, float armorCo = 0f, float priceCo = 0f)
    {
        this.initValue = initValue;
        this.valueCo = valueCo;
        this.valueK = valueK;
        this.armorCo = armorCo;
        this.priceCo = priceCo;
    }
}

/// <summary>The stat record of one fighter: its kind and its three levels.</summary>
public sealed class CharStatInfo
{
    public AttackableType attackableType;
    public float damageLevel;
    public float armorLevel;
    public float hpLevel;

    public CharStatInfo() { }

    public CharStatInfo(AttackableType attackableType, float damageLevel, float armorLevel, float hpLevel)
    {
        this.attackableType = attackableType;
        this.damageLevel = damageLevel;
        this.armorLevel = armorLevel;
        this.hpLevel = hpLevel;
    }
}
