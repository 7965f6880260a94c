using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using PropHide.Engine;
using Transform = PropHide.Engine.Transform;
using static PropHide.Desktop.RaylibConv;

namespace PropHide.Desktop;

/// <summary>
/// Soft round shadows on the floor under things that stand on it. Parts of one actor or prop
/// share one shadow: each renderer's shadow belongs to its highest ancestor that is still
/// object-sized, and the floor is the top of the large flat surface underneath (or y = 0).
/// </summary>
internal sealed unsafe class BlobShadows : IDisposable
{
    /// <summary>Wider than this (in world units; characters are about 3.8 tall) counts as floor or wall.</summary>
    private const float MaxFootprint = 7f;
    private const float MinHeight = 0.12f;
    private const float Strength = 0.5f;

    private readonly Texture2D _texture;
    private readonly Dictionary<Transform, (Vector3 min, Vector3 max)> _groups = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<Transform> _drawn = new(ReferenceEqualityComparer.Instance);
    private readonly List<(Vector3 min, Vector3 max)> _floors = new();
    private readonly List<RenderItem> _casters = new();

    public BlobShadows()
    {
        var img = Raylib.GenImageGradientRadial(64, 64, 0.15f, new Raylib_cs.Color(0, 0, 0, 255), new Raylib_cs.Color(0, 0, 0, 0));
        _texture = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        Raylib.SetTextureFilter(_texture, TextureFilter.Bilinear);
    }

    public void Draw(List<RenderItem> opaque, List<RenderItem> transparent, in Frustum view)
    {
        _groups.Clear(); _drawn.Clear(); _floors.Clear(); _casters.Clear();
        Collect(opaque);
        Collect(transparent);
        if (_casters.Count == 0) return;

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        foreach (var it in _casters)
        {
            var anchor = Anchor(it.renderer.transform);
            if (anchor == null || !_drawn.Add(anchor)) continue;
            var (min, max) = _groups[anchor];
            var centre = (min + max) * 0.5f;
            float floor = FloorUnder(centre, min.Y);
            float lift = min.Y - floor;
            float fade = Math.Clamp(1f - lift / 3f, 0f, 1f) * Math.Clamp(it.color.a, 0f, 1f);
            if (fade <= 0.02f) continue;
            // Round-ish even under long things: each side leans towards the longer one.
            float sx = max.X - min.X, sz = max.Z - min.Z, big = MathF.Max(sx, sz);
            float dx = (sx + (big - sx) * 0.4f) * 1.4f, dz = (sz + (big - sz) * 0.4f) * 1.4f;
            if (!view.Sees(new Vector3(centre.X - dx * 0.5f, floor, centre.Z - dz * 0.5f), new Vector3(centre.X + dx * 0.5f, floor + 0.03f, centre.Z + dz * 0.5f))) continue;
            Quad(centre.X, floor + 0.015f, centre.Z, dx * 0.5f, dz * 0.5f, (byte)(255 * Strength * fade));
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    /// <summary>One shadow through rlgl's batch, so all of them go out in a single draw call.</summary>
    private void Quad(float x, float y, float z, float hx, float hz, byte alpha)
    {
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(_texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, alpha);
        // Into the mirrored frame (z flips), as everything else is drawn.
        Rlgl.TexCoord2f(0f, 0f); Rlgl.Vertex3f(x - hx, y, -(z - hz));
        Rlgl.TexCoord2f(0f, 1f); Rlgl.Vertex3f(x - hx, y, -(z + hz));
        Rlgl.TexCoord2f(1f, 1f); Rlgl.Vertex3f(x + hx, y, -(z + hz));
        Rlgl.TexCoord2f(1f, 0f); Rlgl.Vertex3f(x + hx, y, -(z - hz));
        Rlgl.End();
    }

    private void Collect(List<RenderItem> items)
    {
        foreach (var it in items)
        {
            var b = it.Bounds();
            var size = b.max - b.min;
            float wide = MathF.Max(size.X, size.Z), narrow = MathF.Min(size.X, size.Z);
            if (wide > MaxFootprint)
            {
                if (size.Y < 1.2f) _floors.Add(b);
                continue;
            }
            if (wide > 3f && narrow < wide * 0.2f && size.Y > 1.5f) continue; // a wall piece

            if (!it.renderer.castShadows || it.color.a < 0.25f) continue;
            _casters.Add(it);
            for (var t = it.renderer.transform; t != null; t = t.parent)
            {
                ref var g = ref CollectionsMarshal.GetValueRefOrAddDefault(_groups, t, out bool had);
                g = had ? (Vector3.Min(g.min, b.min), Vector3.Max(g.max, b.max)) : b;
            }
        }
    }

    /// <summary>The highest ancestor that still looks like one standing object, or null.</summary>
    private Transform Anchor(Transform t)
    {
        Transform best = null;
        for (; t != null; t = t.parent)
        {
            var (min, max) = _groups[t];
            var size = max - min;
            if (MathF.Max(size.X, size.Z) > MaxFootprint) break;
            best = t;
        }
        if (best == null) return null;
        var (bmin, bmax) = _groups[best];
        return bmax.Y - bmin.Y < MinHeight ? null : best;
    }

    private float FloorUnder(Vector3 p, float bottom)
    {
        float floor = bottom >= -0.05f ? 0f : bottom;
        bool found = false;
        foreach (var (min, max) in _floors)
        {
            if (p.X < min.X || p.X > max.X || p.Z < min.Z || p.Z > max.Z || max.Y > bottom + 0.05f) continue;
            if (!found || max.Y > floor) { floor = max.Y; found = true; }
        }
        return MathF.Min(floor, bottom);
    }

    public void Dispose()
    {
        Raylib.UnloadTexture(_texture);
    }
}
