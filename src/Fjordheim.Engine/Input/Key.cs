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
