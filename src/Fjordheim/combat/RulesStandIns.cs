using System;
using System.Globalization;
using TovikLib;

// Stand-ins for the rules services that are still being written next door. They
// carry exactly the names and shapes the combat code calls, and this file goes
// away as soon as the real ones are in.

namespace Fjordheim.Rules
{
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

    public enum SoldierType
    {
        None = 0,
        Swordsman = 10,
        StoneThrower = 15,
        Archer = 25,
        Boss = 28,
    }

    public enum LocationType
    {
        Home = 0,
        EnemyVillage = 1,
    }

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

    public sealed class GameManager : BaseSingleton<GameManager>
    {
        public static bool isGameOver;
        public static LocationType playerLocationType = LocationType.Home;
        public static bool amIUnderAttack;
    }

    public sealed class GameMathManager : BaseSingleton<GameMathManager>
    {
        public static long hp(CharStatInfo info) => 100;

        public static long damage(CharStatInfo fromInfo, CharStatInfo toInfo) => 10;
    }

    public static class PlayerStats
    {
        public static int damageLevel => 1;
        public static int armorLevel => 1;
        public static int hpLevel => 1;
    }

    public static class OpponentStats
    {
        public static int damageLevel => 0;
        public static int armorLevel => 0;
        public static int hpLevel => 0;
    }

    public static class BossStats
    {
        public static int damageLevel => 1;
        public static int armorLevel => 1;
        public static int hpLevel => 1;
    }
}

namespace Fjordheim.UI
{
    public static class AppUtility
    {
        public static string AbbreviateNumber(float number) => ((long)number).ToString(CultureInfo.InvariantCulture);
    }
}
