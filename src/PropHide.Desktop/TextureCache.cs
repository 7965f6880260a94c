/*
 * Turns a picture's name into a GPU texture by finding it through the scene's resources, and hands
 * the same texture back until Dispose unloads them all. Callers borrow the result and must not
 * unload it.
 */
using Raylib_cs;
using PropHide.Engine;

namespace PropHide.Desktop;

/// <summary>Pictures from the content folder, loaded on first use; a missing one is noted once.</summary>
internal sealed class TextureCache : IDisposable
{
    private readonly Dictionary<string, Texture2D?> _textures = new(StringComparer.Ordinal);

    public Texture2D? Get(Scene scene, string file)
    {
        if (string.IsNullOrEmpty(file)) return null;
        if (_textures.TryGetValue(file, out var t)) return t;
        var path = scene.Resources.FindFile(file, ".png", ".jpg");
        Texture2D? tex = null;
        if (path != null)
        {
            var loaded = Raylib.LoadTexture(path);
            if (Raylib.IsTextureValid(loaded))
            {
                // The trilinear filter blends between mipmap levels, so they are made first.
                Raylib.GenTextureMipmaps(ref loaded);
                Raylib.SetTextureFilter(loaded, TextureFilter.Trilinear);
                tex = loaded;
            }
        }
        if (tex == null) Log.Warning($"Picture '{file}' not found or not readable under the content folder: drawn as a plain shape.");
        // Null is stored too, so a failed name is neither searched for nor warned about again.
        _textures[file] = tex;
        return tex;
    }

    public void Dispose()
    {
        foreach (var t in _textures.Values) if (t.HasValue) Raylib.UnloadTexture(t.Value);
        _textures.Clear();
    }
}
