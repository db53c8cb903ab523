using Fjordheim.Engine.Rendering;

namespace Fjordheim.Engine.Platform;

/// <summary>
/// Pictures of the world: what a camera sees, rendered off screen at a chosen
/// size. Hosts without a renderer offer none (<see cref="IsAvailable"/> false and
/// null pictures), so callers must cope with a missing picture.
/// </summary>
public interface IScreenCapture
{
    bool IsAvailable { get; }

    /// <summary>
    /// Renders <paramref name="camera"/>'s view into an off-screen target of
    /// <paramref name="width"/> × <paramref name="height"/> pixels (its aspect is the
    /// target's) and returns the pixels, or null when there is no renderer.
    /// </summary>
    Texture? RenderCamera(Camera camera, int width, int height, TextureFormat format = TextureFormat.Rgba32);
}

/// <summary>The capture of a host with no renderer: there is never a picture.</summary>
public sealed class NoScreenCapture : IScreenCapture
{
    public bool IsAvailable => false;
    public Texture? RenderCamera(Camera camera, int width, int height, TextureFormat format = TextureFormat.Rgba32) => null;
}

/// <summary>
/// A capture for tests: every picture is filled with the camera's background
/// colour, and each request is remembered.
/// </summary>
public sealed class FakeScreenCapture : IScreenCapture
{
    public List<(Camera Camera, int Width, int Height, TextureFormat Format)> Requests { get; } = new();
    public bool IsAvailable => true;

    public Texture? RenderCamera(Camera camera, int width, int height, TextureFormat format = TextureFormat.Rgba32)
    {
        Requests.Add((camera, width, height, format));
        var t = new Texture(width, height, format);
        t.Fill(camera.Background);
        return t;
    }
}
