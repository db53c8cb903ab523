using System.Collections.Generic;
using System.Numerics;
using Fjordheim.Engine.Models;
using Fjordheim.Engine.Scenes;
using Fjordheim.Village;

namespace Fjordheim.Content;

/// <summary>
/// The sea along the east shore and the fjord's arm across the north, as models
/// (content/models/water.json): sand and wet sand at the edge, foam that washes up
/// and back, a round head to the fjord, and glints drifting on the water.
/// </summary>
public static class WaterKit
{
    /// <summary>How far the sea's shore runs north and south of the village centre line.</summary>
    private const float SHORE_LENGTH = 160f;
    private const float CENTRE_Z = 20f;
    /// <summary>The fjord runs this far past the shore, out under the sea.</summary>
    private const float FJORD_PAST_SHORE = 80f;

    public static void build(SceneNode land, VillageContent.LayoutFile layout, ModelKit models)
    {
        float shore = layout.shoreX;
        models.Build("sea", land, new Vector3(shore, 0f, CENTRE_Z), args: new Dictionary<string, float> { ["len"] = SHORE_LENGTH }, name: "Sea");
        var fj = layout.fjord;
        models.Build("fjord", land, new Vector3(fj.fromX, 0f, fj.z),
            args: new Dictionary<string, float> { ["len"] = shore + FJORD_PAST_SHORE - fj.fromX, ["w"] = fj.width }, name: "Fjord");
    }
}
