namespace Fjordheim.Engine.Input;

/// <summary>
/// Keyboard keys a player may bind. The numbers are the usual desktop key codes
/// (letters and digits as their capital ASCII), so hosts map them without a table
/// and stored bindings stay valid across versions.
/// </summary>
public enum Key
{
    None = 0,
    Space = 32,
    D0 = 48, D1, D2, D3, D4, D5, D6, D7, D8, D9,
    A = 65, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Right = 262, Left = 263, Down = 264, Up = 265,
}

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
