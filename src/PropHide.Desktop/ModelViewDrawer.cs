using System.Numerics;
using Raylib_cs;
using PropHide.Engine;
using ECamera = PropHide.Engine.Camera;

namespace PropHide.Desktop;

/// <summary>
/// Live 3D views inside the screens (the seeker-play popup's turning character): before the UI
/// is drawn, each visible <see cref="UIModelView"/> has the meshes below it drawn through a camera
/// of its own into a texture of the view's size on screen, which the UI renderer then places in
/// the view's rectangle, in its place among the widgets.
/// </summary>
internal sealed class ModelViewDrawer : IDisposable
{
    private const int MaxSide = 1024;
    private readonly SceneRenderer _renderer;
    private readonly Dictionary<UIModelView, RenderTexture2D> _targets = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<UIModelView> _drawn = new(ReferenceEqualityComparer.Instance);
    private readonly List<UIModelView> _stale = new();
    private readonly SceneContents _contents = new();
    private Scene _rig;
    private ECamera _cam;

    public ModelViewDrawer(SceneRenderer renderer) => _renderer = renderer;

    /// <summary>The view's picture of this frame, or null when it has none.</summary>
    public Texture2D? Get(UIModelView view) => _drawn.Contains(view) && _targets.TryGetValue(view, out var rt) ? rt.Texture : null;

    public void RenderAll(Scene scene)
    {
        _drawn.Clear();
        foreach (var view in _contents.Of(scene).modelViews)
        {
            if (view.IsDestroyed || !view.gameObject.activeInHierarchy) continue;
            var node = view.GetComponent<UINode>();
            var canvas = node?.Canvas;
            if (node == null || canvas == null) continue;
            var rect = node.CanvasRect;
            int w = Math.Clamp((int)(rect.width * canvas.ScaleFactor), 8, MaxSide);
            int h = Math.Clamp((int)(rect.height * canvas.ScaleFactor), 8, MaxSide);
            if (!_targets.TryGetValue(view, out var rt) || rt.Texture.Width != w || rt.Texture.Height != h)
            {
                if (_targets.ContainsKey(view)) Raylib.UnloadRenderTexture(rt);
                rt = Raylib.LoadRenderTexture(w, h);
                Raylib.SetTextureFilter(rt.Texture, TextureFilter.Bilinear);
                _targets[view] = rt;
            }
            var cam = Camera(scene);
            cam.fieldOfView = view.fieldOfView;
            var origin = view.transform.position;
            var eye = origin + view.eye;
            cam.transform.position = eye;
            cam.transform.LookAt(origin + view.lookAt);
            Raylib.BeginTextureMode(rt);
            Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
            _renderer.DrawThrough(scene, cam, eye, false, ~0, view.transform);
            Raylib.EndTextureMode();
            _drawn.Add(view);
        }
        _stale.Clear();
        foreach (var v in _targets.Keys) if (v.IsDestroyed) _stale.Add(v);
        foreach (var v in _stale)
        {
            Raylib.UnloadRenderTexture(_targets[v]);
            _targets.Remove(v);
        }
    }

    /// <summary>The views' camera lives in a scene of its own, so the game never finds it.</summary>
    private ECamera Camera(Scene main)
    {
        if (_cam != null) return _cam;
        _rig = new Scene(1, main.Resources.ContentRoot, new Logger(null));
        try
        {
            Scene.Current = _rig;
            var go = new GameObject("Model View Camera", _rig);
            _cam = go.AddComponent<ECamera>();
        }
        finally { Scene.Current = main; }
        return _cam;
    }

    public void Dispose()
    {
        foreach (var rt in _targets.Values) Raylib.UnloadRenderTexture(rt);
        _targets.Clear();
    }
}
