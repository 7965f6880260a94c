using System.Numerics;
using Raylib_cs;
using PropHide.Engine;
using ECamera = PropHide.Engine.Camera;

namespace PropHide.Desktop;

/// <summary>
/// Pictures of templates (props, characters, hammers) rendered from their models: the template is
/// built in a small scene of its own, framed by a camera, drawn once into a texture and kept.
/// A template that cannot be built keeps the drawn stand-in.
/// </summary>
internal sealed class PortraitCache : IDisposable
{
    public const int Size = 256;
    private readonly SceneRenderer _renderer;
    private readonly Dictionary<Template, RenderTexture2D?> _done = new(ReferenceEqualityComparer.Instance);
    private readonly List<Template> _wanted = new();

    public PortraitCache(SceneRenderer renderer) => _renderer = renderer;

    /// <summary>The picture, or null while it is not made yet (it is made at the next frame's start).</summary>
    public Texture2D? Get(Template t)
    {
        if (t == null) return null;
        if (_done.TryGetValue(t, out var rt)) return rt?.Texture;
        if (!_wanted.Contains(t)) _wanted.Add(t);
        return null;
    }

    /// <summary>Makes the pictures asked for last frame (a few per frame, so a popup never stalls).</summary>
    public void MakePending(Scene main)
    {
        for (int n = 0; n < 4 && _wanted.Count > 0; n++)
        {
            var t = _wanted[0];
            _wanted.RemoveAt(0);
            _done[t] = Make(t, main);
        }
    }

    private RenderTexture2D? Make(Template template, Scene main)
    {
        var studio = new Scene(1, main.Resources.ContentRoot, new Logger(null)) { ScreenSize = new Vector2(Size, Size) };
        try
        {
            Scene.Current = studio;
            var model = studio.Instantiate(template, null, Vector3.Zero, Quaternion.Identity);
            if (model == null || !_renderer.Bounds(studio, out var min, out var max)) return null;
            var camGo = new GameObject("Portrait Camera", studio) { tag = "MainCamera" };
            var cam = camGo.AddComponent<ECamera>();
            cam.fieldOfView = 30f;
            var sun = new GameObject("Sun", studio);
            sun.AddComponent<DirectionalLight>().ambient = 0.55f;
            sun.transform.rotation = MathUtil.Euler(40f, 150f, 0f);

            // Three-quarter view from the front (models face +Z), far enough to fit the bounds.
            var centre = (min + max) * 0.5f;
            var size = max - min;
            float half = MathF.Max(MathF.Max(size.X, size.Y), MathF.Max(size.Z, 0.05f)) * 0.5f;
            float dist = half / MathF.Tan(cam.fieldOfView * MathUtil.Deg2Rad * 0.5f) * 1.02f + MathF.Max(size.X, size.Z) * 0.3f;
            var dir = Vector3.Normalize(new Vector3(0.45f, 0.35f, 1f));
            camGo.transform.position = centre + dir * dist;
            camGo.transform.LookAt(centre);

            var rt = Raylib.LoadRenderTexture(Size, Size);
            Raylib.BeginTextureMode(rt);
            Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
            _renderer.DrawThrough(studio, cam, camGo.transform.position);
            Raylib.EndTextureMode();
            Raylib.SetTextureFilter(rt.Texture, TextureFilter.Bilinear);
            return rt;
        }
        catch (Exception e)
        {
            main.Logger.Write(LogLevel.Warning, $"No picture of '{template.path}': {e.GetType().Name}: {e.Message}");
            return null;
        }
        finally
        {
            studio.DestroyAll();
            Scene.Current = main;
        }
    }

    public void Dispose()
    {
        foreach (var rt in _done.Values) if (rt.HasValue) Raylib.UnloadRenderTexture(rt.Value);
        _done.Clear();
    }
}
