namespace Fjordheim.UI;

/// <summary>
/// The words of the first-play guidance: the start hint, the hint line and the
/// pointer to the next site, kept together so they move as one into a text table.
/// </summary>
public static class GuidanceTexts
{
    public const string START_MOVE = "WASD OR ARROWS, OR DRAG, TO MOVE";
    public const string START_MINE = "Walk up to a grey rock to mine it";
    public const string ENEMY_AT_ROCK = "Something to fight is near: step away to mine";
}
