using Fjordheim.Desktop.Rendering;
using Fjordheim.Engine.Logging;
using Fjordheim.Engine.UI;
using Raylib_cs;

namespace Fjordheim.Desktop;

/// <summary>
/// The window's icon, drawn at start-up with the interface's own icon shapes: a
/// horned helmet on a fjord-blue tile, so the game is found in the task bar.
/// </summary>
internal static unsafe class WindowIcon
{
    public const int Size = 64;

    public static void Apply()
    {
        var target = Raylib.LoadRenderTexture(Size, Size);
        if (target.Id == 0) return;
        try
        {
            Raylib.BeginTextureMode(target);
            Raylib.ClearBackground(new Color(0, 0, 0, 0));
            Raylib.DrawRectangleRounded(new Rectangle(2, 2, Size - 4, Size - 4), 0.3f, 8, new Color(34, 78, 128, 255));
            Raylib.DrawRectangleRounded(new Rectangle(2, Size * 0.62f, Size - 4, Size * 0.38f - 2), 0.5f, 8, new Color(24, 58, 98, 255));
            IconPainter.Paint("helmet", new ScreenRect(8, 10, Size - 16, Size - 16), Fjordheim.Engine.Rendering.Color.White);
            Raylib.EndTextureMode();

            var image = Raylib.LoadImageFromTexture(target.Texture);
            Raylib.ImageFlipVertical(&image); // render targets are stored bottom row first
            if (image.Format != PixelFormat.UncompressedR8G8B8A8) Raylib.ImageFormat(&image, PixelFormat.UncompressedR8G8B8A8);
            Raylib.SetWindowIcon(image);
            Raylib.UnloadImage(image);
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            Log.Warning($"The window icon could not be set: {e.Message}");
        }
        finally
        {
            Raylib.UnloadRenderTexture(target);
        }
    }
}
