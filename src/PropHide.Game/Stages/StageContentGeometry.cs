using System.Numerics;
using PropHide.Engine;

namespace PropHide.Game.Stages;

/// <summary>
/// Floors and walls of a stage. A floor is one slab on the "Ground" layer with its pattern laid
/// on top as thin colliderless strips; a wall, fence or hedge is one box collider on the "Wall"
/// layer dressed with a few primitives.
/// </summary>
public static class StageContentGeometry
{
    private const float SlabDepth = 0.3f;

    /// <summary>Floors laid over others (a corridor runner, a rug of tiles) sit this much higher each, so they never flicker.</summary>
    public const float LayerStep = 0.012f;

    public static void Floor(StageFloor f, Transform parent, int index = 0)
    {
        float top = index * LayerStep;
        var r = f.rect;
        float w = r.maxX - r.minX, d = r.maxZ - r.minZ, cx = (r.minX + r.maxX) / 2, cz = (r.minZ + r.maxZ) / 2;
        var slab = StageContent.Primitive(parent, "Floor", MeshKind.Cube, new(cx, top - SlabDepth / 2, cz), new(w, SlabDepth, d), f.color, shadow: false);
        slab.layer = StageContent.GroundLayer;
        var box = slab.AddComponent<BoxCollider>();
        box.size = Vector3.One; // the slab's scale already gives its size
        var pattern = new GameObject("FloorPattern") { layer = StageContent.GroundLayer };
        pattern.transform.SetParent(parent, false);
        pattern.transform.localPosition = new Vector3(0, top, 0);
        var t = pattern.transform;
        switch (f.pattern)
        {
            case "planks":
                for (float z = r.minZ, i = 0; z < r.maxZ - 0.01f; z += 1.2f, i++)
                    if ((int)i % 2 == 1) Strip(t, cx, z + 0.6f, w, MathF.Min(1.2f, r.maxZ - z), f.color2);
                break;
            case "checker":
                for (float z = r.minZ, iz = 0; z < r.maxZ - 0.01f; z += 2f, iz++)
                    for (float x = r.minX, ix = 0; x < r.maxX - 0.01f; x += 2f, ix++)
                        if (((int)ix + (int)iz) % 2 == 1)
                            Strip(t, x + MathF.Min(2f, r.maxX - x) / 2, z + MathF.Min(2f, r.maxZ - z) / 2, MathF.Min(2f, r.maxX - x), MathF.Min(2f, r.maxZ - z), f.color2);
                break;
            case "tiles":
                for (float x = r.minX + 2f; x < r.maxX - 0.01f; x += 2f) Strip(t, x, cz, 0.08f, d, f.color2);
                for (float z = r.minZ + 2f; z < r.maxZ - 0.01f; z += 2f) Strip(t, cx, z, w, 0.08f, f.color2);
                break;
            case "grass":
            case "snow":
                // A scatter of soft patches; the places follow from the rectangle, so every build looks the same.
                int n = (int)(w * d / 18f);
                uint seed = (uint)(1000 + r.minX * 7 + r.minZ * 13);
                for (int i = 0; i < n; i++)
                {
                    float px = r.minX + 1 + Next(ref seed) * (w - 2), pz = r.minZ + 1 + Next(ref seed) * (d - 2);
                    float s = 1.2f + Next(ref seed) * 2.2f;
                    StageContent.Primitive(t, "Patch", MeshKind.Cylinder, new(px, 0.005f, pz), new(s, 0.008f, s * 0.8f), f.color2, shadow: false);
                }
                break;
        }
    }

    private static float Next(ref uint s)
    {
        s = s * 1664525u + 1013904223u;
        return (s >> 8) / 16777216f;
    }

    private static void Strip(Transform parent, float x, float z, float w, float d, Color c)
        => StageContent.Primitive(parent, "Strip", MeshKind.Cube, new(x, 0.005f, z), new(w, 0.01f, d), c, shadow: false);

    /// <summary>Height a camera-side wall is drawn at: enough to read as the room's edge.</summary>
    public const float KerbHeight = 0.7f;

    public static void Wall(StageWall w, Transform parent, bool cameraSide = false)
    {
        var dir = w.to - w.from;
        dir.Y = 0;
        float len = dir.Length();
        float yaw = MathF.Atan2(dir.X, dir.Z) * 180f / MathF.PI;
        var go = new GameObject(w.style) { layer = StageContent.WallLayer };
        go.transform.SetParent(parent, false);
        go.transform.localPosition = ((w.from + w.to) / 2) with { Y = 0 };
        go.transform.localRotation = MathUtil.Euler(0, yaw, 0);
        // Local z runs along the wall; the box overlaps the corners by half a thickness each way.
        float full = len + w.thickness;
        var box = go.AddComponent<BoxCollider>();
        box.center = new Vector3(0, w.height / 2, 0);
        box.size = new Vector3(w.thickness, w.height, full);
        var t = go.transform;
        // Drawn low on the camera side; the collider above keeps the wall's real height.
        if (cameraSide && w.style is "wall" or "hedge") w = w with { height = MathF.Min(w.height, KerbHeight) };
        switch (w.style)
        {
            case "wall":
                StageContent.Primitive(t, "Body", MeshKind.Cube, new(0, w.height / 2, 0), new(w.thickness, w.height, full), w.color);
                StageContent.Primitive(t, "Skirting", MeshKind.Cube, new(0, 0.2f, 0), new(w.thickness + 0.06f, 0.4f, full), w.color2, shadow: false);
                StageContent.Primitive(t, "Cap", MeshKind.Cube, new(0, w.height + 0.05f, 0), new(w.thickness + 0.08f, 0.1f, full + 0.08f), w.color2, shadow: false);
                break;
            case "glass":
                StageContent.Primitive(t, "Frame", MeshKind.Cube, new(0, 0.3f, 0), new(w.thickness, 0.6f, full), w.color2);
                StageContent.Primitive(t, "Pane", MeshKind.Cube, new(0, (w.height + 0.6f) / 2, 0), new(w.thickness * 0.4f, w.height - 0.6f, full), w.color.WithAlpha(0.35f), ShaderKind.Transparent, false);
                StageContent.Primitive(t, "Top", MeshKind.Cube, new(0, w.height, 0), new(w.thickness, 0.12f, full), w.color2);
                break;
            case "hedge":
                StageContent.Primitive(t, "Hedge", MeshKind.Cube, new(0, w.height / 2, 0), new(w.thickness, w.height, full), w.color);
                for (float z = -full / 2 + 0.6f; z < full / 2 - 0.3f; z += 1.4f)
                    StageContent.Primitive(t, "Leaf", MeshKind.Sphere, new(0, w.height, z), new(w.thickness * 1.3f, 0.6f, 1.3f), w.color2, shadow: false);
                break;
            case "fence":
                int posts = Math.Max(2, (int)MathF.Round(len / 1.6f) + 1);
                for (int i = 0; i < posts; i++)
                {
                    float z = -len / 2 + i * len / (posts - 1);
                    StageContent.Primitive(t, "Post", MeshKind.Cube, new(0, w.height / 2 + 0.1f, z), new(w.thickness, w.height + 0.2f, w.thickness), w.color2);
                }
                StageContent.Primitive(t, "RailLow", MeshKind.Cube, new(0, w.height * 0.35f, 0), new(w.thickness * 0.6f, 0.22f, full), w.color);
                StageContent.Primitive(t, "RailHigh", MeshKind.Cube, new(0, w.height * 0.8f, 0), new(w.thickness * 0.6f, 0.22f, full), w.color);
                break;
        }
    }
}
