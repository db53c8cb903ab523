namespace Fjordheim.Desktop.Rendering;

/// <summary>How the scene's edges are smoothed before the interface is drawn over it.</summary>
public enum AntiAliasing
{
    /// <summary>Hard edges: the cheapest, for very slow machines.</summary>
    Off,
    /// <summary>A post pass that blends across the edges it finds in the finished picture.</summary>
    Fxaa,
    /// <summary>Four samples a pixel in a multisampled target, resolved into the view.</summary>
    Msaa,
    /// <summary>The scene drawn at twice the size and filtered down.</summary>
    Supersample,
}
