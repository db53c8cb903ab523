/*
 * Holds the soldiers' data as plain fields filled from JSON, and turns its text values into engine
 * types. Loading reads the file, fetches each kind's animation clips and converts the figure parts
 * once as a test; those results are dropped, and SoldierTemplates converts the parts again for its
 * rigs. The conversion helpers throw a ContentException that names the data file, so a bad value
 * points to the data. A field's initialiser is the value that stands when the data leaves the
 * field out.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Fjordheim.Engine.Animation;
using Fjordheim.Engine.Content;
using Fjordheim.Engine.Rendering;

namespace Fjordheim.Content;

/// <summary>The soldiers' designer data: each kind's look, agent and reach, the sides' colours and cues, the projectiles and the formations. Loaded from "combat/soldiers.json".</summary>
public sealed class SoldierContent
{
    /// <summary>
    /// Also quoted in the exceptions here and in SoldierTemplates, so the path read and the path
    /// reported stay the same.
    /// </summary>
    public const string FILE = "combat/soldiers.json";

    public Teams teams = new();
    public List<Kind> kinds = new();
    public ArrowLook arrow = new();
    public StoneLook stone = new();
    public CannonBallLook cannonBall = new();
    public Formation army = new();
    public Formation focusPoint = new();

    public sealed class Teams
    {
        public TeamLook innocent = new();
        public TeamLook villein = new();
    }

    public sealed class TeamLook
    {
        public string tunic = "#FFFFFF";
        public PaletteLook palette = new();
        public List<Part> parts = new();
    }

    public sealed class PaletteLook
    {
        public string skin = "#ECC4A0";
        public string accent = "#F2D04A";
        public string dark = "#3C3A46";
        public string tool = "#7A5232";
        public string metal = "#B8BEC8";
    }

    /// <summary>
    /// A figure part as text and numbers. The names joint, shape and role start empty, and an empty
    /// name fails in parse, so the data must set these three; center and size have usable defaults,
    /// and null angles mean no turn.
    /// </summary>
    public sealed class Part
    {
        public string joint = "";
        public string shape = "";
        public float[] center = { 0, 0, 0 };
        public float[] size = { 1, 1, 1 };
        public string role = "";
        public float[]? angles;
    }

    public sealed class Kind
    {
        public string type = "";
        public string resource = "";
        public string controller = "";
        public string animation = "";
        public float speed = 3.5f;
        public float radius = 0.4f;
        public float stoppingDistance = 1f;
        public float viewRadius = 2f;
        public float viewAngle = 90f;
        public float modelScale = 1f;
        /// <summary>The final boss's scale; the smaller boss wears <see cref="modelScale"/>.</summary>
        public float finalModelScale;
        public float barHeight = 2.6f;
        /// <summary>
        /// Decides whether the side's parts are added to the rig, and nothing about colour. The
        /// palette follows look instead: a kind with teamLook false and no look still wears its
        /// side's colours.
        /// </summary>
        public bool teamLook = true;
        /// <summary>
        /// Three numbers measured from the soldier's root. When null, no spawn node is made and an
        /// archer or stone thrower is given a null spawn point.
        /// </summary>
        public float[]? spawnPoint;
        public List<Part> parts = new();
        /// <summary>A look of its own that both sides share (the boss); without one the kind wears its side's.</summary>
        public TeamLook? look;
        /// <summary>The kind's clips, read from <see cref="animation"/> with the rest.</summary>
        [System.Text.Json.Serialization.JsonIgnore] public AnimationControllerData? clips;
    }

    public sealed class ArrowLook
    {
        public float radius = 0.12f;
        public string color = "#6E4A2A";
        public string tip = "#B8BEC8";
        public string feather = "#F2F2F2";
    }

    public sealed class StoneLook
    {
        public float radius = 0.15f;
        public string color = "#8C8E94";
    }

    public sealed class CannonBallLook
    {
        public float radius = 0.25f;
        public string color = "#26262A";
        public float effectedRangeRadius = 3f;
    }

    public sealed class Formation
    {
        public float lineDistance = 2.5f;
        public float soldierDistance = 2.5f;
        public float offset = 2f;
    }

    public static SoldierContent load(ContentStore store)
    {
        var content = store.LoadJson<SoldierContent>(FILE);
        // Every part is turned into a figure part once here, so a bad name is found at start, not mid-fight.
        foreach (var kind in content.kinds)
        {
            _ = figureParts(kind.parts);
            // SoldierTemplates.register throws for a kind whose clips are null, so content has to
            // pass through here before it is registered.
            kind.clips = AnimationControllerData.Load(store, kind.animation);
            if (kind.look is not null) { _ = palette(kind.look); _ = figureParts(kind.look.parts); }
        }
        _ = figureParts(content.teams.innocent.parts);
        _ = figureParts(content.teams.villein.parts);
        return content;
    }

    public static Color color(string hex) =>
        Color.TryParseHex(hex, out var c) ? c : throw new ContentException(FILE, null, null, $"'{hex}' is not a colour (#RRGGBB or #RRGGBBAA).");

    /// <summary>
    /// The arguments go by position and share one type, so a swapped pair would compile and merely
    /// recolour the figures. The order is tunic, skin, accent, dark, tool, metal.
    /// </summary>
    public static FigurePalette palette(TeamLook team) => new(color(team.tunic), color(team.palette.skin), color(team.palette.accent),
        color(team.palette.dark), color(team.palette.tool), color(team.palette.metal));

    public static List<FigurePart> figureParts(List<Part> parts)
    {
        // A new list on each call, so a caller may append to it, as register does with the parts
        // of a kind's own look, without changing the loaded data.
        var result = new List<FigurePart>(parts.Count);
        foreach (var p in parts)
        {
            result.Add(new FigurePart(parse<FigureJoint>(p.joint, "joint"), parse<PrimitiveShape>(p.shape, "shape"),
                vector(p.center, "center"), vector(p.size, "size"), parse<FigureColorRole>(p.role, "role"))
            {
                Angles = p.angles is null ? Vector3.Zero : vector(p.angles, "angles"),
            });
        }
        return result;
    }

    /// <summary>
    /// Checks the length before indexing: [0, 1] throws with the field's name and "has 2", where a
    /// bare index error would not say which entry is wrong.
    /// </summary>
    public static Vector3 vector(float[] v, string field) =>
        v.Length == 3 ? new Vector3(v[0], v[1], v[2]) : throw new ContentException(FILE, null, field, $"needs three numbers, has {v.Length}.");

    /// <summary>
    /// TryParse also accepts digits, so "99" would come through as a value the enum does not have;
    /// IsDefined turns it away. Upper and lower case must match, and the error lists the valid
    /// names.
    /// </summary>
    private static T parse<T>(string name, string field) where T : struct, Enum =>
        Enum.TryParse<T>(name, ignoreCase: false, out var value) && Enum.IsDefined(value)
            ? value
            : throw new ContentException(FILE, null, field, $"'{name}' is none of {string.Join(", ", Enum.GetNames<T>())}.");
}
