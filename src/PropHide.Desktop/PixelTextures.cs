using Raylib_cs;
using PropHide.Engine;

namespace PropHide.Desktop;

/// <summary>
/// Textures of pictures the game made at run time (downloaded banners, video frames). Pixels are
/// uploaded on first use and again when their version changes; a texture no longer drawn for a
/// few seconds is released.
/// </summary>
internal sealed unsafe class PixelTextures : IDisposable
{
    private const int ReleaseAfterFrames = 300;

    private sealed class Entry
    {
        public Texture2D texture;
        public int version;
        public int lastUsed;
    }

    private readonly Dictionary<PixelImage, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<PixelImage> _stale = new();
    private int _frame;

    public Texture2D? Get(PixelImage picture)
    {
        if (picture == null) return null;
        if (!_entries.TryGetValue(picture, out var e))
        {
            e = new Entry { texture = Upload(picture), version = picture.Version };
            _entries[picture] = e;
        }
        else if (e.version != picture.Version)
        {
            fixed (byte* p = picture.Rgba) Raylib.UpdateTexture(e.texture, p);
            e.version = picture.Version;
        }
        e.lastUsed = _frame;
        return Raylib.IsTextureValid(e.texture) ? e.texture : null;
    }

    private static Texture2D Upload(PixelImage picture)
    {
        fixed (byte* p = picture.Rgba)
        {
            var image = new Image
            {
                Data = p,
                Width = picture.Width,
                Height = picture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            var texture = Raylib.LoadTextureFromImage(image);
            Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
            return texture;
        }
    }

    /// <summary>Called once a frame: releases what has not been drawn for a while.</summary>
    public void EndFrame()
    {
        if (++_frame % 60 != 0) return;
        _stale.Clear();
        foreach (var (picture, e) in _entries)
            if (_frame - e.lastUsed > ReleaseAfterFrames) _stale.Add(picture);
        foreach (var picture in _stale)
        {
            Raylib.UnloadTexture(_entries[picture].texture);
            _entries.Remove(picture);
        }
    }

    public void Dispose()
    {
        foreach (var e in _entries.Values) Raylib.UnloadTexture(e.texture);
        _entries.Clear();
    }
}
