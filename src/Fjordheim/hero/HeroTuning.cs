/*
 * Holds the hero's movement, detection, stack and mine settings with their defaults, and checks
 * them on loading. load reads the JSON and throws a ContentException at the first value it
 * refuses, so a caller gets either a checked object or an exception. stackSizeVector and
 * stoneColors turn the plain arrays into engine types.
 */
using System;
using System.Numerics;
using Fjordheim.Engine.Content;
using Fjordheim.Engine.Rendering;

namespace Fjordheim.Hero;

/// <summary>The hero's designer numbers, read from "hero/hero.json".</summary>
public sealed class HeroTuning
{
    public const string PATH = "hero/hero.json";

    public sealed class Detector
    {
        public float viewRadius = 2.5f;
        public float viewAngle = 120f;
    }

    public sealed class Mine
    {
        public int pieces = 12;
        public float spawnInterval = 60f;
        public float rockRadius = 1f;
    }

    public float movementSpeed = 6f;
    public float rotationSpeed = 10f;
    public Detector fow = new();
    public Detector armyArea = new() { viewRadius = 20f, viewAngle = 360f };
    public string animation = "animation/hero.json";
    public float[] stackSize = { 2f, 5f, 3f };
    public string[] stoneMaterials = { "#8C8E94" };
    public Mine mine = new();

    /// <summary>
    /// Falls back to 2 × 5 × 3 when the array is null or not three long, so it can be read on an
    /// object that did not come through load.
    /// </summary>
    public Vector3 stackSizeVector => stackSize is { Length: 3 } s ? new Vector3(s[0], s[1], s[2]) : new Vector3(2f, 5f, 3f);

    public Color[] stoneColors()
    {
        // At least one entry, so an empty list still yields the grey set below. With colours
        // listed, the first one replaces that grey.
        var colors = new Color[Math.Max(1, stoneMaterials.Length)];
        colors[0] = Color.FromBytes(140, 142, 148);
        for (int i = 0; i < stoneMaterials.Length; i++)
            if (Color.TryParseHex(stoneMaterials[i], out var c)) colors[i] = c;
            else throw new ContentException(PATH, null, $"stoneMaterials[{i}]", $"'{stoneMaterials[i]}' is not a colour");
        return colors;
    }

    /// <summary>Reads and checks the file; a fault names the field.</summary>
    public static HeroTuning load(ContentStore store)
    {
        var t = store.LoadJson<HeroTuning>(PATH);
        // Written as a negated "above 0" so that NaN, which fails every comparison, is refused as
        // well.
        if (!(t.movementSpeed > 0f)) throw new ContentException(PATH, null, "movementSpeed", "must be above 0");
        if (!(t.rotationSpeed > 0f)) throw new ContentException(PATH, null, "rotationSpeed", "must be above 0");
        if (!(t.fow.viewRadius > 0f) || !(t.fow.viewAngle > 0f)) throw new ContentException(PATH, null, "fow", "radius and angle must be above 0");
        if (!(t.armyArea.viewRadius > 0f)) throw new ContentException(PATH, null, "armyArea.viewRadius", "must be above 0");
        if (t.stackSize is not { Length: 3 } || t.stackSize[0] != 2f || t.stackSize[1] < 1f || t.stackSize[2] < 1f)
            throw new ContentException(PATH, null, "stackSize", "must be [2, height, depth]: the stack is laid out in two columns");
        if (t.mine.pieces < 6) throw new ContentException(PATH, null, "mine.pieces", "a loose block needs more than 5 pieces or it sheds them at once");
        if (!(t.mine.spawnInterval > 0f)) throw new ContentException(PATH, null, "mine.spawnInterval", "must be above 0");
        // Called only for its exception: a bad colour is reported on loading and not at first use.
        t.stoneColors();
        return t;
    }
}
