namespace Fjordheim.Engine.Scenes;

/// <summary>The 32 physics layers, by number and name, and which layers collide.</summary>
public static class Layers
{
    public const int Default = 0;
    private static readonly string[] _names = new string[32];
    private static readonly uint[] _collides = new uint[32];

    static Layers() => Reset();

    /// <summary>Back to a table with only "Default" named and every pair colliding.</summary>
    public static void Reset()
    {
        Array.Fill(_names, "");
        _names[0] = "Default";
        _names[1] = "TransparentFX";
        _names[2] = "Ignore Raycast";
        _names[4] = "Water";
        _names[5] = "UI";
        Array.Fill(_collides, uint.MaxValue);
    }

    public static void Define(int layer, string name)
    {
        if ((uint)layer > 31) throw new ArgumentOutOfRangeException(nameof(layer));
        _names[layer] = name;
    }

    public static string LayerToName(int layer) => (uint)layer > 31 ? "" : _names[layer];

    /// <summary>The layer with that name, or -1.</summary>
    public static int NameToLayer(string name) => Array.IndexOf(_names, name) is var i && i >= 0 && name.Length > 0 ? i : -1;

    /// <summary>A mask with the named layers; unknown names are skipped.</summary>
    public static int GetMask(params string[] names)
    {
        int mask = 0;
        foreach (var n in names)
        {
            int l = NameToLayer(n);
            if (l >= 0) mask |= 1 << l;
        }
        return mask;
    }

    public static void SetCollision(int a, int b, bool collide)
    {
        if (collide) { _collides[a] |= 1u << b; _collides[b] |= 1u << a; }
        else { _collides[a] &= ~(1u << b); _collides[b] &= ~(1u << a); }
    }

    public static bool Collide(int a, int b) => (_collides[a] & (1u << b)) != 0;
}
