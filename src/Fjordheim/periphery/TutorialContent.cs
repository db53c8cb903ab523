using System.Collections.Generic;
using System.Numerics;
using Fjordheim.Engine.Content;

namespace Fjordheim.Periphery;

/// <summary>
/// The guided start of a new village, from content/ui/tutorial.json: where the
/// hero begins and, in order, each step's text and the zone that ends it.
/// </summary>
public sealed class TutorialContent
{
    public const string FILE = "ui/tutorial.json";

    public sealed class Step
    {
        /// <summary>The key of the step's words in the text table.</summary>
        public string text { get; set; } = "";
        /// <summary>The middle of the zone on the ground: x, y, z.</summary>
        public float[] zone { get; set; } = new float[3];
        public float radius { get; set; } = 2f;

        public Vector3 zoneCentre => new(zone.Length > 0 ? zone[0] : 0f, zone.Length > 1 ? zone[1] : 0f, zone.Length > 2 ? zone[2] : 0f);
    }

    public float[] playerTutorialPosition { get; set; } = new float[3];
    public List<Step> steps { get; set; } = new();

    public Vector3 playerPosition => new(
        playerTutorialPosition.Length > 0 ? playerTutorialPosition[0] : 0f,
        playerTutorialPosition.Length > 1 ? playerTutorialPosition[1] : 0f,
        playerTutorialPosition.Length > 2 ? playerTutorialPosition[2] : 0f);

    public static TutorialContent load(ContentStore store)
    {
        var t = store.LoadJson<TutorialContent>(FILE);
        if (t.playerTutorialPosition is not { Length: 3 })
            throw new ContentException(FILE, store.LineOf(FILE, "playerTutorialPosition"), "playerTutorialPosition", "the hero's start is three numbers: [x, y, z]");
        for (int i = 0; i < t.steps.Count; i++)
        {
            var s = t.steps[i];
            string at = $"steps[{i}]";
            if (s is null) throw new ContentException(FILE, store.LineOf(FILE, at), at, "a step cannot be null");
            if (string.IsNullOrWhiteSpace(s.text)) throw new ContentException(FILE, store.LineOf(FILE, at + ".text"), at + ".text", "a step needs the key of its text");
            if (s.zone is not { Length: 3 }) throw new ContentException(FILE, store.LineOf(FILE, at + ".zone"), at + ".zone", "a zone is three numbers: [x, y, z]");
            if (!(s.radius > 0f)) throw new ContentException(FILE, store.LineOf(FILE, at + ".radius"), at + ".radius", "a zone's radius must be above 0");
        }
        return t;
    }
}
