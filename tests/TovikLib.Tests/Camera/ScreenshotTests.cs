/*
 * Tests taking a picture through a camera, writing it as a square PNG, and converting between
 * textures and sprites. A fake screen capture replaces the real one in the runtime services, so
 * the picture is a plain fill of the camera's background colour and exact pixels can be expected.
 * The PNG is decoded by readPng rather than by the library under test. Failure cases swap in a
 * capture that yields nothing or block the output path.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Numerics;
using Fjordheim.Engine.Platform;
using Fjordheim.Engine.Rendering;
using Fjordheim.Engine.Scenes;

namespace TovikLib.Tests;

public sealed class ScreenshotTests : WorldTest
{
    private readonly Camera _camera;
    private readonly FakeScreenCapture _capture = new();

    public ScreenshotTests()
    {
        _camera = new SceneObject("Cam").AddComponent<Camera>();
        // The half-strength green channel is 127.5 of 255 and comes out as 128 in the pixel
        // checks.
        _camera.Background = new Color(1f, 0.5f, 0f);
        runtime.Services.ScreenCapture = _capture;
        runtime.Input.ViewSize = new Vector2(90, 160);
    }

    /// <summary>Reads back a PNG written without filters: size, colour type and pixels.</summary>
    private static (int width, int height, int colourType, byte[] pixels) readPng(byte[] file)
    {
        Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }, file[..8]);
        int pos = 8, width = 0, height = 0, type = 0;
        using var idat = new MemoryStream();
        while (pos < file.Length)
        {
            // A chunk is a four-byte big-endian length, a four-byte type, the data and a four-byte
            // checksum, hence the step of 12 plus the length. The checksum is not verified.
            int len = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(pos));
            string kind = System.Text.Encoding.ASCII.GetString(file, pos + 4, 4);
            var data = file.AsSpan(pos + 8, len);
            if (kind == "IHDR") { width = BinaryPrimitives.ReadInt32BigEndian(data); height = BinaryPrimitives.ReadInt32BigEndian(data[4..]); type = data[9]; }
            // Image data may be split over several chunks that form one compressed stream, so they
            // are joined before unpacking.
            if (kind == "IDAT") idat.Write(data);
            pos += 12 + len;
        }
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        return (width, height, type, raw.ToArray());
    }

    [Fact]
    public void a_screenshot_is_the_cameras_view_at_the_size_of_the_screen()
    {
        var shot = Utils.getScreenshot(_camera);
        Assert.NotNull(shot);
        Assert.Equal((90, 160, TextureFormat.Rgba32), (shot!.Width, shot.Height, shot.Format));
        Assert.Equal(Color.FromBytes(255, 128, 0), shot.GetPixel(45, 80));
        Assert.Same(_camera, _capture.Requests.Single().Camera);
    }

    [Fact]
    public void the_square_picture_is_a_512_pixel_rgb_png_in_the_data_folder()
    {
        var path = Utils.makeSquarePngFromOurVirtualThingy(_camera);
        Assert.Equal(Path.Combine(runtime.Services.DataFolder.Root, "p.png"), path);
        Assert.Equal(path, Utils.OurTempSquareImageLocation());

        var (width, height, type, rows) = readPng(File.ReadAllBytes(path!));
        Assert.Equal((512, 512, 2), (width, height, type));
        // Each row holds one filter byte and 512 pixels of three bytes, and the rows are returned
        // with those filter bytes still in place.
        Assert.Equal(512 * (1 + 512 * 3), rows.Length);
        Assert.Equal(new byte[] { 0, 255, 128, 0 }, rows[..4]); // filter byte, then the first pixel
        // No temporary file may remain beside the finished picture.
        Assert.False(File.Exists(path + ".tmp"));
    }

    [Fact]
    public void without_a_renderer_or_a_writable_place_there_is_no_picture_and_the_reason_is_logged()
    {
        Directory.CreateDirectory(Utils.OurTempSquareImageLocation()); // a folder squats on the file name
        Assert.Null(Utils.makeSquarePngFromOurVirtualThingy(_camera));
        Assert.Single(errors);

        runtime.Services.ScreenCapture = new NoScreenCapture();
        Assert.Null(Utils.getScreenshot(_camera));
        Assert.Null(Utils.makeSquarePngFromOurVirtualThingy(_camera));
        // Each of the two calls without a renderer logs one warning, while the blocked file above
        // counted as an error.
        Assert.Equal(2, warnings.Count());
    }

    [Fact]
    public void sprites_cover_their_texture_and_give_back_their_own_pixels()
    {
        var sheet = new Texture(8, 4);
        sheet.SetPixel(5, 1, Color.Green);
        var whole = sheet.convertToSprite();
        Assert.Equal(new ScreenRectangle(0, 0, 8, 4), whole.Rect);
        Assert.Equal(Vector2.Zero, whole.Pivot);
        Assert.Equal(100f, whole.PixelsPerUnit);
        // A sprite covering the whole texture gives back that same texture, not a copy.
        Assert.Same(sheet, Utils.textureFromSprite(whole));

        // Pixels are renumbered from the corner of the sprite's rectangle: sheet pixel (5, 1)
        // minus (4, 1) becomes (1, 0).
        var part = Utils.textureFromSprite(new Sprite(sheet, new ScreenRectangle(4, 1, 3, 2), Vector2.Zero));
        Assert.Equal((3, 2), (part.Width, part.Height));
        Assert.Equal(Color.Green, part.GetPixel(1, 0));

        // Full width but not full height, so this must still be cut out rather than returned as
        // the whole sheet.
        var strip = Utils.textureFromSprite(new Sprite(sheet, new ScreenRectangle(0, 1, 8, 1), Vector2.Zero));
        Assert.Equal((8, 1), (strip.Width, strip.Height));
        Assert.Equal(Color.Green, strip.GetPixel(5, 0));
    }
}
