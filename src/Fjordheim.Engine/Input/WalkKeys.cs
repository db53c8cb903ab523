namespace Fjordheim.Engine.Input;

/// <summary>The keys that walk the hero; the arrow keys always walk too.</summary>
public sealed class WalkKeys
{
    public Key Up { get; set; } = Key.W;
    public Key Down { get; set; } = Key.S;
    public Key Left { get; set; } = Key.A;
    public Key Right { get; set; } = Key.D;

    public static bool IsBindable(Key key) => key != Key.None && Enum.IsDefined(key);

    /// <summary>What a settings screen shows for a key.</summary>
    public static string NameOf(Key key) => key switch
    {
        Key.None => "-",
        >= Key.D0 and <= Key.D9 => ((int)key - (int)Key.D0).ToString(System.Globalization.CultureInfo.InvariantCulture),
        Key.Space => "SPACE",
        Key.Up => "UP", Key.Down => "DOWN", Key.Left => "LEFT", Key.Right => "RIGHT",
        _ => key.ToString(),
    };
}
