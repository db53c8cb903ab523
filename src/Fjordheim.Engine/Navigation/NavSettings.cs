namespace Fjordheim.Engine.Navigation;

/// <summary>How the walkable area is laid out and how much work navigation may do in one frame.</summary>
public sealed class NavSettings
{
    /// <summary>Side of one grid cell in metres; a quarter metre still shows a half-metre gap as two cells.</summary>
    public float CellSize { get; init; } = 0.25f;

    /// <summary>
    /// Agent radius classes, smallest first. An agent walks the area inflated by
    /// the smallest class that holds its radius (the largest when none does), so
    /// agents of one class share their paths.
    /// </summary>
    public float[] RadiusClasses { get; init; } = [0.25f, 0.5f, 1f, 2f];

    /// <summary>Shapes whose top lies lower than this above the ground are stepped over.</summary>
    public float StepHeight { get; init; } = 0.3f;

    /// <summary>Shapes that start higher than this above the ground are walked under.</summary>
    public float AgentHeight { get; init; } = 2f;

    /// <summary>Layers whose fixed solid colliders block the way.</summary>
    public int ObstacleLayers { get; init; } = -1;

    /// <summary>Grid cells the path search may open in one frame, shared by every request.</summary>
    public int SearchBudget { get; init; } = 2000;

    /// <summary>
    /// Most cells one search may open over all its frames. A goal that cannot be
    /// reached would otherwise have the search comb the whole ground while every
    /// later request waits; past this it settles for the nearest point found so far.
    /// </summary>
    public int MaxSearchCells { get; init; } = 40_000;

    /// <summary>Furthest (in metres) a snapped destination or placement looks for walkable ground.</summary>
    public float SnapDistance { get; init; } = 12f;

    /// <summary>Seconds ahead that avoidance looks for other agents.</summary>
    public float TimeHorizon { get; init; } = 1.5f;

    /// <summary>Other agents nearer than this (metres) are considered by avoidance.</summary>
    public float NeighbourDistance { get; init; } = 2.5f;

    /// <summary>At most this many of the nearest agents are considered by avoidance.</summary>
    public int MaxNeighbours { get; init; } = 8;

    /// <summary>A destination that moved less than this (metres) keeps the path it has.</summary>
    public float RepathDistance { get; init; } = 0.5f;
}
