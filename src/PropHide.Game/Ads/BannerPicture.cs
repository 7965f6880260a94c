using PropHide.Engine;
using StbImageSharp;

namespace PropHide.Game.Ads;

/// <summary>
/// Turns a downloaded banner picture (PNG or JPEG) into pixels with a managed decoder, so a
/// hostile file never reaches a native image loader. Its size is read before anything is decoded.
/// </summary>
public static class BannerPicture
{
    public const int MaxSide = 4096;

    /// <summary>The pixels, or null with the reason.</summary>
    public static PixelImage Decode(byte[] bytes, out string error)
    {
        error = null;
        if (bytes == null || bytes.Length == 0) { error = "the file is empty"; return null; }
        try
        {
            using var stream = new MemoryStream(bytes, false);
            var info = ImageInfo.FromStream(stream);
            if (info == null) { error = "it is not a PNG or JPEG picture"; return null; }
            var (w, h) = (info.Value.Width, info.Value.Height);
            if (w <= 0 || h <= 0 || w > MaxSide || h > MaxSide) { error = $"{w} x {h} pixels is outside 1 to {MaxSide} a side"; return null; }
            stream.Position = 0;
            var image = ImageResult.FromStream(stream, ColorComponents.RedGreenBlueAlpha);
            if (image?.Data == null || image.Width != w || image.Height != h) { error = "the picture could not be decoded"; return null; }
            return new PixelImage(image.Width, image.Height, image.Data);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            error = "the picture could not be decoded: " + e.Message;
            return null;
        }
    }
}
