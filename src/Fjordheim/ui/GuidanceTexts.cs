namespace Fjordheim.UI;

/// <summary>
/// The words of the first-play guidance: the start hint, the hint line and the
/// pointer to the next site, from the text table.
/// </summary>
public static class GuidanceTexts
{
    public static string START_MOVE => Texts.get(TextKeys.START_MOVE);
    public static string START_MINE => Texts.get(TextKeys.START_MINE);
    public static string ENEMY_AT_ROCK => Texts.get(TextKeys.ENEMY_AT_ROCK);
}
