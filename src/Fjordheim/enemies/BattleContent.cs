namespace Fjordheim.Enemies;

/// <summary>The battle scene's designer numbers (combat/battle.json); its words are in the text table.</summary>
public sealed class BattleSettingsSO
{
    public const string FILE = "combat/battle.json";

    public int totalVillageCount = 1;
    public float labelDelay = 1f;
    public float labelFade = 1f;
    public float flyInSpeed = 0.6f;
    public float[] flyInStart = { 0f, 40f, -10f };
    public float buildingHealthBarHeight = 5.5f;
}
