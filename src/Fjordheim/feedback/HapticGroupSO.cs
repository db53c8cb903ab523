using System;
using System.Collections.Generic;
using Fjordheim.Engine.Content;

namespace Fjordheim.Feedback;

/// <summary>The designers' haptic profiles, searched in order.</summary>
public sealed class HapticGroupSO
{
    public const string CONTENT_PATH = "haptics/haptics.csv";

    public List<HapticSO> hapticProfiles = new List<HapticSO>();

    /// <summary>The row of the first profile that lists <paramref name="phaseId"/>, or null.</summary>
    public HapticItem? findRelatedHapticItem(string phaseId)
    {
        foreach (var profile in hapticProfiles)
        {
            var item = profile.findItem(phaseId);
            if (item is not null) return item;
        }
        return null;
    }

    /// <summary>
    /// Reads the table (columns profile, id, isActive, frequency, feedbackType); rows of
    /// one profile are gathered under it, profiles keep the order they first appear in.
    /// </summary>
    public static HapticGroupSO load(ContentStore content, string path = CONTENT_PATH)
    {
        var table = content.LoadCsv(path);
        var group = new HapticGroupSO();
        var byTitle = new Dictionary<string, HapticSO>(StringComparer.Ordinal);
        foreach (var row in table.Rows)
        {
            var title = row.Get("profile");
            if (!byTitle.TryGetValue(title, out var profile))
            {
                profile = new HapticSO { title = title };
                byTitle[title] = profile;
                group.hapticProfiles.Add(profile);
            }
            var id = row.Get("id");
            if (id.Length == 0) throw new ContentException(path, row.Line, "id", "a haptic row needs a name");
            float frequency = row.GetFloat("frequency");
            if (!float.IsFinite(frequency) || frequency < 0f)
                throw new ContentException(path, row.Line, "frequency", "the spacing must be a number of seconds, 0 or more");
            profile.phaseHaptics.Add(new HapticItem
            {
                id = id,
                isActive = row.GetBool("isActive"),
                frequency = frequency,
                feedbackType = row.GetEnum<HapticFeedbackType>("feedbackType"),
            });
        }
        return group;
    }
}
