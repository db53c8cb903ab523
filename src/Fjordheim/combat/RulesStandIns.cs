using System;
using System.Globalization;
using TovikLib;

// Stand-ins for the rules services that are still being written next door. They
// carry exactly the names and shapes the combat code calls, and this file goes
// away as soon as the real ones are in.

namespace Fjordheim.Rules
{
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

    public sealed class GameManager : BaseSingleton<GameManager>
    {
        public static bool isGameOver;
        public static LocationType playerLocationType = LocationType.Home;
        public static bool amIUnderAttack;
    }

}

namespace Fjordheim.UI
{
    public static class AppUtility
    {
        public static string AbbreviateNumber(float number) => ((long)number).ToString(CultureInfo.InvariantCulture);
    }
}
