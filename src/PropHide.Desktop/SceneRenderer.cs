using System.Numerics;
using Raylib_cs;
using PropHide.Engine;
using EColor = PropHide.Engine.Color;
using ECamera = PropHide.Engine.Camera;
using static PropHide.Desktop.RaylibConv;

namespace PropHide.Desktop;

/// <summary>
/// Draws the rendering model through the main camera: opaque surfaces, blob shadows, the
/// seen-through-walls highlight, outlines, then see-through surfaces from far to near.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    public const string OccludedColorName = "_OccludedHighlightColor";
    private static readonly EColor DefaultOccluded = new(0.35f, 0.8f, 1f, 0.65f);
    private static readonly EColor DefaultSky = new(0.45f, 0.75f, 0.95f);

    private readonly Shader _shader, _batchShader;
    private readonly int _locFlat;
    private readonly MeshBatch _batch = new();
    private Raylib_cs.Material _material;
    private readonly MeshLibrary _meshes = new();
    private readonly BlobShadows _blobs = new();
    private readonly StaticBatches _static = new();
    private Raylib_cs.Material _batchMaterial;
    private Frustum _frustum;
    private View _view;
    private readonly CameraShake _shake;
    private readonly List<RenderItem> _opaque = new();
    private readonly List<RenderItem> _transparent = new();
    private readonly List<RenderItem> _occluded = new();
    private readonly List<RenderItem> _shadowOpaque = new();
    private readonly List<RenderItem> _shadowTransparent = new();
    private readonly List<MeshRenderer> _renderers = new();
    private readonly List<MeshRenderer> _outlined = new();
    private readonly List<Outline> _outlines = new();
    // The main view's scene and any other (portrait studios), each listed apart so neither evicts the other.
    private readonly SceneContents _mainContents = new(), _otherContents = new();
    private readonly LightUniforms _lit, _batchLit;
    private readonly HashSet<PropHide.Engine.Mesh> _meshesInUse = new(ReferenceEqualityComparer.Instance);
    private readonly Comparison<RenderItem> _farToNear = (a, b) => b.distance.CompareTo(a.distance);
    private readonly Comparison<RenderItem> _nearToFar = (a, b) => a.distance.CompareTo(b.distance);
    private float _flat = -1f;
    private int _cull = -1;
    private int _frames;

    public int DrawCalls { get; private set; }

    /// <summary>Kinds of drawing the main view leaves out (the render benchmark's timing); null draws all.</summary>
    internal DrawFilter Filter { get; set; }

    public SceneRenderer(CameraShake shake)
    {
        _shake = shake;
        _shader = Raylib.LoadShaderFromMemory(ShaderSource.LitVertex, ShaderSource.LitFragment);
        _locFlat = Raylib.GetShaderLocation(_shader, "flatMode");
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader;
        _batchShader = Raylib.LoadShaderFromMemory(ShaderSource.BatchVertex, ShaderSource.BatchFragment);
        _batchMaterial = Raylib.LoadMaterialDefault();
        _batchMaterial.Shader = _batchShader;
        _lit = new LightUniforms(_shader);
        _batchLit = new LightUniforms(_batchShader);
    }

    /// <summary>A new window frame: the batch's buffers of the last one may be written again.</summary>
    public void BeginFrame() => _batch.BeginFrame();

    /// <summary>
    /// Clears to the camera's background and draws the scene; false when there is no camera. When
    /// the screens will cover the whole window (<paramref name="covered"/>) the world is only
    /// gathered, so its merged meshes stay as they are, and not drawn.
    /// </summary>
    public bool Draw(Scene scene, double now, bool covered = false)
    {
        DrawCalls = 0;
        var cam = FindCamera(scene);
        if (cam == null) { Raylib.ClearBackground(C(DefaultSky)); return false; }
        Raylib.ClearBackground(C(cam.backgroundColor.WithAlpha(1f)));
        WorldCovered = covered;
        _gatherOnly = covered;
        // Models kept on the UI layer belong to the screens' own views, not to the world.
        try { DrawThrough(scene, cam, cam.transform.position + cam.shakeOffset + _shake.Offset(now), true, ~(1 << UILayer)); }
        finally { _gatherOnly = false; }
        LastView = _view;
        return true;
    }

    /// <summary>The last main view was covered by the screens and its world not drawn.</summary>
    internal bool WorldCovered { get; private set; }

    private bool _gatherOnly;

    /// <summary>
    /// Draws the scene through a given camera into whatever target is bound. Only the main view
    /// keeps merged meshes of still shapes (<paramref name="merge"/>); portraits draw everything.
    /// </summary>
    public void DrawThrough(Scene scene, ECamera cam, Vector3 eye, bool merge = false, int layerMask = ~0, PropHide.Engine.Transform under = null)
    {
        _mask = cam.cullingMask & layerMask;
        _under = under;
        _view = new View(eye, cam.transform.forward, cam.transform.up, cam.fieldOfView);
        var c3 = _view.Camera();
        _frustum = _view.Frustum();
        if (merge && !ReferenceEquals(scene, _mergedScene)) { _static.Clear(); _mergedScene = scene; }
        if (merge) _static.BeginFrame();
        _recording = merge && RecordShapes;
        if (_recording) _recorded.Clear();
        Gather(scene, cam, eye, merge);
        if (merge) _static.EndGather();
        if (_gatherOnly) return;

        Raylib.BeginMode3D(c3);
        Rlgl.DrawRenderBatchActive();
        var light = Light.Of(scene);
        _lit.Set(light, eye);
        _batchLit.Set(light, eye);
        _flat = -1f; _cull = -1;
        Raylib.BeginShaderMode(_batchShader);

        Flush();
        var filter = merge ? Filter : null;
        if (merge && filter?.Skips(DrawPart.World) != true)
            foreach (var chunk in _static.Visible(_frustum, eye))
                foreach (var mesh in chunk.meshes) { Raylib.DrawMesh(mesh, _batchMaterial, Matrix4x4.Identity); DrawCalls++; }
        _opaque.Sort(_nearToFar);
        DrawAll(_opaque, false, null);
        Raylib.EndShaderMode();
        _shadowsAt = _recorded.Count;
        if (filter?.Skips(DrawPart.Shadows) != true) _blobs.Draw(_shadowOpaque, _shadowTransparent, _frustum);
        Raylib.BeginShaderMode(_batchShader);
        DrawOccluded();
        if (filter?.Skips(DrawPart.Outlines) != true) DrawOutlines(scene, cam, eye, merge);
        _transparent.Sort(_farToNear);
        foreach (var it in _transparent)
        {
            // Order matters here: anything batched must reach the screen before a direct draw.
            Record(it, it.color, Flat(it), false, null);
            if (MeshBatch.Fits(it.gpu)) _batch.Push(it, it.color, Flat(it), false, null, _batchMaterial);
            else { Flush(); DrawItem(it, it.color, Flat(it), false, null); }
        }
        Flush();
        Raylib.EndShaderMode();
        Raylib.EndMode3D();
        if (++_frames % 600 == 0) PurgeMeshes();
    }

    /// <summary>Where the main view last looked from (the render benchmark replays these).</summary>
    internal View LastView { get; private set; }

    /// <summary>
    /// Only the merged meshes of still shapes as the last main view left them, through a given
    /// view with the same camera, frustum, shader and light, and nothing else: what a bare loop of
    /// the same world costs (the render benchmark's yardstick). Returns the vertices drawn.
    /// </summary>
    internal int DrawMergedOnly(Scene scene, View view)
    {
        var cam = FindCamera(scene);
        if (cam == null) return 0;
        Raylib.ClearBackground(C(cam.backgroundColor.WithAlpha(1f)));
        int vertices = 0;
        Raylib.BeginMode3D(view.Camera());
        _batchLit.Set(Light.Of(scene), view.eye);
        Raylib.BeginShaderMode(_batchShader);
        foreach (var chunk in _static.Visible(view.Frustum(), view.eye))
            foreach (var mesh in chunk.meshes) { Raylib.DrawMesh(mesh, _batchMaterial, Matrix4x4.Identity); vertices += mesh.VertexCount; }
        Raylib.EndShaderMode();
        Raylib.EndMode3D();
        return vertices;
    }

    /// <summary>One shape as the main view drew it, kept for the benchmark's bare replay.</summary>
    private readonly record struct Drawn(GpuMesh gpu, Matrix4x4 world, Matrix4x4? inflate, EColor color, float flat, bool shell, bool noDepth);

    private readonly List<Drawn> _recorded = new();
    private bool _recording, _noDepth;
    private int _shadowsAt;

    /// <summary>Keeps a list of every shape the main view draws besides the merged meshes (the render benchmark's replay).</summary>
    internal bool RecordShapes { get; set; }

    private void Record(in RenderItem it, EColor color, float flat, bool shell, Matrix4x4? inflate)
    {
        if (_recording) _recorded.Add(new Drawn(it.gpu, it.world, inflate, color, flat, shell, _noDepth));
    }

    /// <summary>
    /// Everything the last main view drew in 3D, through a given view, with plain raylib calls: the
    /// merged meshes, then every other shape in the order it was drawn, each its own DrawMesh with
    /// the lit shader (no batching), then the same blob shadows. Returns the shapes drawn.
    /// </summary>
    internal int DrawRecordedBare(Scene scene, View view)
    {
        var cam = FindCamera(scene);
        if (cam == null) return 0;
        Raylib.ClearBackground(C(cam.backgroundColor.WithAlpha(1f)));
        Raylib.BeginMode3D(view.Camera());
        var light = Light.Of(scene);
        _batchLit.Set(light, view.eye);
        _lit.Set(light, view.eye);
        var frustum = view.Frustum();
        Raylib.BeginShaderMode(_batchShader);
        int shapes = 0;
        foreach (var chunk in _static.Visible(frustum, view.eye))
            foreach (var mesh in chunk.meshes) { Raylib.DrawMesh(mesh, _batchMaterial, Matrix4x4.Identity); shapes++; }
        Raylib.EndShaderMode();
        int done = 0;
        // The shadows go down where the game drew them: after the opaque shapes.
        bool shadowsDrawn = false;
        foreach (var d in _recorded)
        {
            if (!shadowsDrawn && done == _shadowsAt)
            {
                _blobs.Draw(_shadowOpaque, _shadowTransparent, frustum);
                shadowsDrawn = true;
            }
            if (d.noDepth) { Rlgl.DisableDepthTest(); Rlgl.DisableDepthMask(); }
            var local = d.inflate.HasValue ? d.gpu.fixup * d.inflate.Value : d.gpu.fixup;
            var world = local * d.world;
            Rlgl.SetCullFace((world.GetDeterminant() < 0f) ^ d.gpu.flippedWinding ^ d.shell ? 1 : 0);
            Raylib.SetShaderValue(_shader, _locFlat, d.flat, ShaderUniformDataType.Float);
            _material.Maps[(int)MaterialMapIndex.Albedo].Color = C(d.color);
            Raylib.DrawMesh(d.gpu.mesh, _material, ToRaylib(world));
            if (d.noDepth) { Rlgl.EnableDepthMask(); Rlgl.EnableDepthTest(); }
            done++;
        }
        if (!shadowsDrawn) _blobs.Draw(_shadowOpaque, _shadowTransparent, frustum);
        Rlgl.SetCullFace(1);
        Raylib.EndMode3D();
        _flat = -1f; _cull = -1;
        return shapes + done;
    }

    private static float Flat(in RenderItem it) => it.renderer.material.shader == ShaderKind.Unlit ? 1f : 0f;

    /// <summary>Draws a pass where order does not matter: large meshes directly, then the batch at once.</summary>
    private void DrawAll(List<RenderItem> items, bool shell, Func<RenderItem, PropHide.Engine.Color> colour)
    {
        foreach (var it in items)
            if (!MeshBatch.Fits(it.gpu)) Record(it, colour?.Invoke(it) ?? it.color, colour != null ? 1f : Flat(it), shell, null);
        foreach (var it in items)
            if (MeshBatch.Fits(it.gpu)) Record(it, colour?.Invoke(it) ?? it.color, colour != null ? 1f : Flat(it), shell, null);
        foreach (var it in items)
            if (!MeshBatch.Fits(it.gpu)) DrawItem(it, colour?.Invoke(it) ?? it.color, colour != null ? 1f : Flat(it), shell, null);
        foreach (var it in items)
            if (MeshBatch.Fits(it.gpu)) _batch.Push(it, colour?.Invoke(it) ?? it.color, colour != null ? 1f : Flat(it), shell, null, _batchMaterial);
        Flush();
    }

    /// <summary>Sends the batch with the state it was built for (back faces culled).</summary>
    private void Flush()
    {
        if (_cull != 1) { Rlgl.SetCullFace(1); _cull = 1; }
        Rlgl.DrawRenderBatchActive();
        _batch.Draw(_batchMaterial);
    }

    /// <summary>World bounds of every visible renderer of a scene (portrait framing).</summary>
    public bool Bounds(Scene scene, out Vector3 min, out Vector3 max)
    {
        min = new Vector3(float.MaxValue);
        max = new Vector3(float.MinValue);
        bool any = false;
        foreach (var go in scene.Objects)
        {
            if (go.IsDestroyed || !go.activeInHierarchy) continue;
            _renderers.Clear();
            go.GetComponents(_renderers);
            foreach (var r in _renderers)
            {
                if (!r.isVisible || r.mesh == MeshKind.None || !TryItem(r, Vector3.Zero, out var it)) continue;
                var (a, b) = it.Bounds();
                min = Vector3.Min(min, a);
                max = Vector3.Max(max, b);
                any = true;
            }
        }
        return any;
    }

    private static ECamera FindCamera(Scene scene)
    {
        var main = ECamera.main;
        if (main != null && main.isActiveAndEnabled) return main;
        var any = scene.FindObjectOfType<ECamera>();
        return any != null && any.isActiveAndEnabled ? any : null;
    }

    private Scene _mergedScene;
    private const int UILayer = LayerTable.UI;
    private int _mask = ~0;
    private PropHide.Engine.Transform _under;

    /// <summary>Scenery at least this tall in front of the view's focus is drawn see-through.</summary>
    private const float FadeHeight = 1.8f;
    /// <summary>How far nearer the eye than the focus (along the view) a shape must be to fade.</summary>
    private const float FadeDepthGap = 1.2f;
    private const float FadeAlpha = 0.3f;

    /// <summary>
    /// Trees, shelves and walls between the eye and the player would hide the play: tall scenery
    /// that stands nearer the eye than the player is drawn see-through. Actors and the decoy
    /// props never fade, so a faded look cannot tell a hider from a decoy.
    /// </summary>
    private static bool FadesForView(in RenderItem it, Vector3 eye, Vector3 forward, float focusDepth)
    {
        var (min, max) = it.Bounds();
        if (max.Y < FadeHeight) return false;
        if (Vector3.Dot((min + max) * 0.5f - eye, forward) > focusDepth - FadeDepthGap) return false;
        for (var t = it.renderer.transform; t != null; t = t.parent)
        {
            var tag = t.gameObject.tag;
            if (tag == "Player" || tag == "Structure") return false;
        }
        return true;
    }

    private void Gather(Scene scene, ECamera cam, Vector3 eye, bool merge)
    {
        _opaque.Clear(); _transparent.Clear(); _occluded.Clear(); _shadowOpaque.Clear(); _shadowTransparent.Clear();
        var forward = cam.transform.forward;
        var focus = merge && cam.focus != null && !cam.focus.gameObject.IsDestroyed ? cam.focus : null;
        float focusDepth = focus != null ? Vector3.Dot(focus.position - eye, forward) : 0f;
        // Pixels one world unit spans at depth 1, with room for the stretch towards the screen's corners.
        float pixelsAtDepth1 = 1.25f * Raylib.GetScreenHeight() * 0.5f / MathF.Tan(Math.Clamp(cam.fieldOfView, 1f, 179f) * MathUtil.Deg2Rad * 0.5f);
        var renderers = Contents(scene, merge).renderers;
        var filter = merge ? Filter : null;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            var go = r.gameObject;
            if (go.IsDestroyed || (_mask & (1 << go.layer)) == 0) continue;
            if (_under != null && !go.transform.IsChildOf(_under)) continue;
            if (!r.isVisible || r.mesh == MeshKind.None) continue;
            if (!TryItem(r, eye, out var item)) continue;
            bool faded = focus != null && FadesForView(item, eye, forward, focusDepth);
            if (faded) item.color = item.color.WithAlpha(item.color.a * FadeAlpha);
            var mat = r.material;
            bool transparent = mat.shader == ShaderKind.Transparent || item.color.a < 0.999f;
            (transparent ? _shadowTransparent : _shadowOpaque).Add(item);
            // Still opaque shapes join a merged mesh, which does its own culling.
            if (merge && !transparent && mat.shader != ShaderKind.Occluded && _static.Take(item, Flat(item))) continue;
            if (!_frustum.Sees(item.min, item.max)) continue;
            if (filter != null && filter.Skips(filter.PartOf(go, faded))) continue;
            // Only the main view's shapes change detail: those of portraits are drawn once, large.
            if (merge && filter?.Skips(DrawPart.CoarseShapes) != true) item.gpu = _meshes.Detail(item.gpu, PixelRadius(item, eye, forward, pixelsAtDepth1));
            if (mat.shader == ShaderKind.Occluded) _occluded.Add(item);
            if (transparent) _transparent.Add(item);
            else _opaque.Add(item);
        }
    }

    /// <summary>The largest radius a shape can show on screen, in pixels (generous: its box's largest half side).</summary>
    private static float PixelRadius(in RenderItem it, Vector3 eye, Vector3 forward, float pixelsAtDepth1)
    {
        var half = (it.max - it.min) * 0.5f;
        float depth = Vector3.Dot((it.min + it.max) * 0.5f - eye, forward);
        float radius = MathF.Max(half.X, MathF.Max(half.Y, half.Z));
        return depth > radius + 0.05f ? radius * pixelsAtDepth1 / (depth - radius) : float.MaxValue;
    }

    private SceneContents Contents(Scene scene, bool main) => (main ? _mainContents : _otherContents).Of(scene);

    private bool TryItem(MeshRenderer r, Vector3 eye, out RenderItem item)
    {
        item = default;
        var gpu = _meshes.Get(r);
        if (gpu == null) return false;
        if (r.mesh == MeshKind.Custom) _meshesInUse.Add(r.customMesh);
        var world = r.transform.localToWorldMatrix;
        var centre = Vector3.Transform(gpu.centre, world);
        var (min, max) = RenderItem.BoundsOf(gpu, world);
        item = new RenderItem { renderer = r, gpu = gpu, world = world, color = r.material.color, distance = Vector3.Distance(centre, eye), min = min, max = max };
        return item.color.a > 0.003f;
    }

    /// <summary>
    /// The highlight first paints the whole shape with no depth test; drawing the shape again
    /// normally then covers the parts that are in plain view, so only the hidden parts glow.
    /// </summary>
    private void DrawOccluded()
    {
        if (_occluded.Count == 0) return;
        Flush();
        Rlgl.DisableDepthTest();
        Rlgl.DisableDepthMask();
        _noDepth = true;
        DrawAll(_occluded, false, it => it.renderer.material.HasColor(OccludedColorName) ? it.renderer.material.GetColor(OccludedColorName) : DefaultOccluded);
        _noDepth = false;
        Rlgl.EnableDepthMask();
        Rlgl.EnableDepthTest();
        foreach (var it in _occluded)
            if (it.color.a >= 0.999f)
            {
                Record(it, it.color, Flat(it), false, null);
                if (MeshBatch.Fits(it.gpu)) _batch.Push(it, it.color, Flat(it), false, null, _batchMaterial);
                else DrawItem(it, it.color, Flat(it), false, null);
            }
        Flush();
    }

    /// <summary>Outlines: an inflated copy showing only its far side, in a flat colour, behind the shape.</summary>
    private void DrawOutlines(Scene scene, ECamera cam, Vector3 eye, bool main)
    {
        _outlines.Clear();
        foreach (var o in Contents(scene, main).outlines)
            if (!o.IsDestroyed && o.isActiveAndEnabled) _outlines.Add(o);
        if (_outlines.Count == 0) return;
        float pxToWorld = 2f * MathF.Tan(cam.fieldOfView * MathUtil.Deg2Rad * 0.5f) / 960f;
        foreach (var o in _outlines)
        {
            _outlined.Clear();
            o.gameObject.GetComponentsInChildren(_outlined);
            foreach (var r in _outlined)
            {
                if (!r.isVisible || r.mesh == MeshKind.None || (_mask & (1 << r.gameObject.layer)) == 0) continue;
                if (_under != null && !r.transform.IsChildOf(_under)) continue;
                if (!TryItem(r, eye, out var it)) continue;
                float thickness = Math.Clamp(o.OutlineWidth, 0f, 20f) * pxToWorld * MathF.Max(it.distance, 1f);
                var scale = r.transform.lossyScale;
                var size = it.gpu.size * new Vector3(MathF.Abs(scale.X), MathF.Abs(scale.Y), MathF.Abs(scale.Z));
                var grow = new Vector3(Grow(size.X, thickness), Grow(size.Y, thickness), Grow(size.Z, thickness));
                var c = it.gpu.centre;
                var inflate = Matrix4x4.CreateTranslation(-c) * Matrix4x4.CreateScale(grow) * Matrix4x4.CreateTranslation(c);
                Record(it, o.OutlineColor.WithAlpha(1f), 1f, true, inflate);
                if (MeshBatch.Fits(it.gpu)) _batch.Push(it, o.OutlineColor.WithAlpha(1f), 1f, true, inflate, _batchMaterial);
                else DrawItem(it, o.OutlineColor.WithAlpha(1f), 1f, true, inflate);
            }
        }
        Flush();
    }

    private static float Grow(float extent, float thickness) => extent < 1e-4f ? 1f : MathF.Min(1f + 2f * thickness / extent, 2f);

    private void DrawItem(in RenderItem it, EColor color, float flat, bool shell, Matrix4x4? inflate)
    {
        // Mirrored raylib shapes show their outside with front-face culling; meshes wound the
        // other way need the opposite. An outline shell shows its inside instead.
        int cull = it.gpu.flippedWinding ^ shell ? 1 : 0;
        if (cull != _cull) { Rlgl.SetCullFace(cull); _cull = cull; }
        if (flat != _flat) { Raylib.SetShaderValue(_shader, _locFlat, flat, ShaderUniformDataType.Float); _flat = flat; }
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = C(color);
        var local = inflate.HasValue ? it.gpu.fixup * inflate.Value : it.gpu.fixup;
        Raylib.DrawMesh(it.gpu.mesh, _material, ToRaylib(local * it.world));
        DrawCalls++;
    }

    private void PurgeMeshes()
    {
        _meshes.Purge(_meshesInUse);
        _meshesInUse.Clear();
    }

    public void Dispose()
    {
        _blobs.Dispose();
        _batch.Dispose();
        _static.Dispose();
        _meshes.Dispose();
        Raylib.UnloadShader(_shader);
        Raylib.UnloadShader(_batchShader);
    }
}
