namespace PropHide.Engine;

/// <summary>
/// A picture held as RGBA bytes, rows from the top, made by the game (a downloaded picture, a
/// video frame). The renderer uploads it and uploads again whenever <see cref="Version"/> changes.
/// </summary>
public sealed class PixelImage
{
    public int Width { get; }
    public int Height { get; }
    /// <summary>Width × Height × 4 bytes.</summary>
    public byte[] Rgba { get; }
    public int Version { get; private set; }

    public PixelImage(int width, int height, byte[] rgba)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a picture needs a size");
        if (rgba == null || rgba.Length != (long)width * height * 4) throw new ArgumentException("the pixels do not match the size", nameof(rgba));
        Width = width;
        Height = height;
        Rgba = rgba;
    }

    /// <summary>Replaces every pixel (a new video frame) with bytes of the same size.</summary>
    public void Set(ReadOnlySpan<byte> rgba)
    {
        rgba.CopyTo(Rgba);
        Version++;
    }
}
