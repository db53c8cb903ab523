namespace Fjordheim.Engine.Rendering;

public enum TextureFormat
{
    /// <summary>Four bytes a pixel: red, green, blue, alpha.</summary>
    Rgba32,
    /// <summary>Three bytes a pixel: red, green, blue.</summary>
    Rgb24,
}

/// <summary>
/// A picture in memory. Row 0 is the top row, as in image files, so pixels go
/// to and from PNG without flipping.
/// </summary>
public sealed class Texture
{
    public Texture(int width, int height, TextureFormat format = TextureFormat.Rgba32)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"A texture needs a positive size, not {width} × {height}.");
        Width = width;
        Height = height;
        Format = format;
        Pixels = new byte[checked(width * height * BytesPerPixel)];
    }

    public Texture(int width, int height, TextureFormat format, byte[] pixels) : this(width, height, format)
    {
        ArgumentNullException.ThrowIfNull(pixels);
        if (pixels.Length != Pixels.Length)
            throw new ArgumentException($"{width} × {height} {format} needs {Pixels.Length} bytes, not {pixels.Length}.", nameof(pixels));
        Pixels = pixels;
    }

    public int Width { get; }
    public int Height { get; }
    public TextureFormat Format { get; }
    public int BytesPerPixel => Format == TextureFormat.Rgba32 ? 4 : 3;
    /// <summary>Row by row from the top, each pixel's channels in order.</summary>
    public byte[] Pixels { get; }

    public Color GetPixel(int x, int y)
    {
        int i = Index(x, y);
        byte a = Format == TextureFormat.Rgba32 ? Pixels[i + 3] : (byte)255;
        return Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], a);
    }

    public void SetPixel(int x, int y, Color color)
    {
        int i = Index(x, y);
        Pixels[i] = ToByte(color.R);
        Pixels[i + 1] = ToByte(color.G);
        Pixels[i + 2] = ToByte(color.B);
        if (Format == TextureFormat.Rgba32) Pixels[i + 3] = ToByte(color.A);
    }

    public void Fill(Color color)
    {
        SetPixel(0, 0, color);
        int bpp = BytesPerPixel;
        // Double the filled run each pass instead of writing pixel by pixel.
        for (int done = bpp; done < Pixels.Length; done *= 2)
            Buffer.BlockCopy(Pixels, 0, Pixels, done, Math.Min(done, Pixels.Length - done));
    }

    /// <summary>A new texture holding a rectangle of this one (top-left origin), in the same format.</summary>
    public Texture Crop(int x, int y, int width, int height)
    {
        if (x < 0 || y < 0 || width <= 0 || height <= 0 || x + width > Width || y + height > Height)
            throw new ArgumentOutOfRangeException(nameof(x), $"Rectangle {x},{y} {width} × {height} is not inside {Width} × {Height}.");
        var result = new Texture(width, height, Format);
        int rowBytes = width * BytesPerPixel;
        for (int row = 0; row < height; row++)
            Buffer.BlockCopy(Pixels, Index(x, y + row), result.Pixels, row * rowBytes, rowBytes);
        return result;
    }

    /// <summary>The same picture in another format (alpha dropped, or made opaque).</summary>
    public Texture Convert(TextureFormat format)
    {
        if (format == Format) return this;
        var result = new Texture(Width, Height, format);
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++) result.SetPixel(x, y, GetPixel(x, y));
        return result;
    }

    private int Index(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
            throw new ArgumentOutOfRangeException(nameof(x), $"Pixel {x},{y} is outside {Width} × {Height}.");
        return (y * Width + x) * BytesPerPixel;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
