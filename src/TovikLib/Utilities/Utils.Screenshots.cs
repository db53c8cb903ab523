using System;
using System.IO;
using Fjordheim.Engine.Core;
using Fjordheim.Engine.Logging;
using Fjordheim.Engine.Platform;
using Fjordheim.Engine.Rendering;

namespace TovikLib;

public static partial class Utils
{
    public const int SQUARE_IMAGE_SIZE = 512;
    public const string SQUARE_IMAGE_NAME = "p.png";

    private static IScreenCapture capture => Runtime.Current.Services.ScreenCapture;

    /// <summary>
    /// What <paramref name="camera"/> sees, at the size of the view, as a 32-bit
    /// texture; null (with a warning) when the host has no renderer.
    /// </summary>
    public static Texture? getScreenshot(Camera camera)
    {
        ArgumentNullException.ThrowIfNull(camera);
        var view = camera.Runtime.Input.ViewSize;
        int width = Math.Max(1, (int)MathF.Round(view.X)), height = Math.Max(1, (int)MathF.Round(view.Y));
        var picture = capture.RenderCamera(camera, width, height, TextureFormat.Rgba32);
        if (picture is null) Log.Warning("[Utils::getScreenshot] This host cannot take pictures; no screenshot made.");
        return picture;
    }

    /// <summary>
    /// Renders <paramref name="camera"/> square (512 × 512, no alpha) and writes it
    /// as PNG to <see cref="OurTempSquareImageLocation"/>. Returns the file's path,
    /// or null when there was no picture or the file could not be written.
    /// </summary>
    public static string? makeSquarePngFromOurVirtualThingy(Camera camera)
    {
        ArgumentNullException.ThrowIfNull(camera);
        var picture = capture.RenderCamera(camera, SQUARE_IMAGE_SIZE, SQUARE_IMAGE_SIZE, TextureFormat.Rgb24);
        if (picture is null)
        {
            Log.Warning("[Utils::makeSquarePngFromOurVirtualThingy] This host cannot take pictures; nothing written.");
            return null;
        }
        var path = OurTempSquareImageLocation();
        try
        {
            PngEncoder.Save(picture, path);
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"[Utils::makeSquarePngFromOurVirtualThingy] Could not write '{path}': {e.Message}");
            return null;
        }
    }

    /// <summary>Where the square picture goes: "p.png" in the app's data folder.</summary>
    public static string OurTempSquareImageLocation() =>
        Path.Combine(Runtime.Current.Services.DataFolder.Root, SQUARE_IMAGE_NAME);

    /// <summary>
    /// The sprite's own pixels: its texture when it covers all of it, else a copy
    /// of its rectangle. (A strip as wide as the texture but not as tall is a copy
    /// too, not the whole sheet.)
    /// </summary>
    public static Texture textureFromSprite(Sprite sprite)
    {
        ArgumentNullException.ThrowIfNull(sprite);
        var r = sprite.Rect;
        if (r.X == 0 && r.Y == 0 && r.Width == sprite.Texture.Width && r.Height == sprite.Texture.Height) return sprite.Texture;
        return sprite.Texture.Crop(sprite.Rect.X, sprite.Rect.Y, sprite.Rect.Width, sprite.Rect.Height);
    }
}
