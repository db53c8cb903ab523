/*
 * Resolves the colour role a figure part carries to a concrete colour, so parts sharing a role are
 * recoloured together.
 */
using Fjordheim.Engine.Rendering;

namespace Fjordheim.Engine.Animation;

/// <summary>The colours a figure's parts take by role.</summary>
public sealed record FigurePalette(Color Body, Color Skin, Color Accent, Color Dark, Color Tool, Color Metal)
{
    public static readonly FigurePalette Villager = new(
        Color.FromBytes(52, 96, 160), Color.FromBytes(238, 196, 160), Color.FromBytes(200, 150, 60),
        Color.FromBytes(70, 52, 40), Color.FromBytes(120, 80, 45), Color.FromBytes(175, 180, 190));

    /// <summary>
    /// Metal is also the fallback, so a role without its own case here takes that colour instead of
    /// throwing.
    /// </summary>
    public Color Of(FigureColorRole role) => role switch
    {
        FigureColorRole.Body => Body,
        FigureColorRole.Skin => Skin,
        FigureColorRole.Accent => Accent,
        FigureColorRole.Dark => Dark,
        FigureColorRole.Tool => Tool,
        _ => Metal,
    };
}
