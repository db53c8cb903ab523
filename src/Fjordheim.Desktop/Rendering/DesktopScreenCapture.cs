using Fjordheim.Engine.Core;
using Fjordheim.Engine.Logging;
using Fjordheim.Engine.Platform;
using Fjordheim.Engine.Rendering;
using Raylib_cs;
using System.Numerics;
using System.Runtime.InteropServices;
using Camera = Fjordheim.Engine.Rendering.Camera;
using Texture = Fjordheim.Engine.Rendering.Texture;

namespace Fjordheim.Desktop.Rendering;

/// <summary>
/// Pictures of a camera's view, drawn by the window's renderer into an
/// off-screen target of the asked size and read back. Only valid while the
/// window is open; the window takes it away before it closes.
/// </summary>
internal sealed unsafe class DesktopScreenCapture : IScreenCapture
{
    private const int MaxSide = 8192;
    private readonly SceneRenderer _renderer;
    private readonly Runtime _runtime;

    public DesktopScreenCapture(SceneRenderer renderer, Runtime runtime)
    {
        _renderer = renderer;
        _runtime = runtime;
    }

    public bool IsAvailable => Raylib.IsWindowReady();

    public Texture? RenderCamera(Camera camera, int width, int height, TextureFormat format = TextureFormat.Rgba32)
    {
        ArgumentNullException.ThrowIfNull(camera);
        if (!IsAvailable) return null;
        if (width <= 0 || height <= 0 || width > MaxSide || height > MaxSide)
        {
            Log.Warning($"A picture of {width} × {height} pixels cannot be taken.");
            return null;
        }
        var target = Raylib.LoadRenderTexture(width, height);
        if (target.Id == 0)
        {
            Log.Warning($"The graphics driver refused an off-screen target of {width} × {height}.");
            return null;
        }
        try
        {
            // Whatever is being batched for the window goes out first, so it does not land in the picture.
            Rlgl.DrawRenderBatchActive();
            Raylib.BeginTextureMode(target);
            _renderer.Render(_runtime, new Vector2(width, height), camera);
            Raylib.EndTextureMode();

            var image = Raylib.LoadImageFromTexture(target.Texture);
            try
            {
                Raylib.ImageFlipVertical(&image); // render targets are stored bottom row first
                if (image.Format != PixelFormat.UncompressedR8G8B8A8) Raylib.ImageFormat(&image, PixelFormat.UncompressedR8G8B8A8);
                var pixels = new byte[width * height * 4];
                Marshal.Copy((nint)image.Data, pixels, 0, pixels.Length);
                var picture = new Texture(width, height, TextureFormat.Rgba32, pixels);
                return picture.Convert(format);
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
        }
        finally
        {
            Raylib.UnloadRenderTexture(target);
        }
    }
}
