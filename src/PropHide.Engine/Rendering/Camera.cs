using System.Numerics;

namespace PropHide.Engine;

/// <summary>A perspective view of the scene; "MainCamera"-tagged is the main one.</summary>
public sealed class Camera : Behaviour
{
    public float fieldOfView = 60f;
    public Color backgroundColor = new(0.45f, 0.75f, 0.95f);
    public int cullingMask = ~0;
    public float nearClipPlane = 0.1f;
    public float farClipPlane = 500f;
    public int depth;
    /// <summary>Drawn this far from the transform's position (a shake); not part of the transform.</summary>
    public Vector3 shakeOffset;
    /// <summary>What the view is about (the player's actor), or none: tall scenery in front of it is drawn see-through.</summary>
    public Transform focus;

    /// <summary>
    /// The first enabled camera on an active object tagged "MainCamera". Kept per scene while it
    /// stays alive, enabled, active and tagged, so reading it every frame does not scan the scene.
    /// </summary>
    public static Camera main
    {
        get
        {
            var scene = Scene.Current;
            if (scene == null) return null;
            var cached = scene.mainCamera;
            if (cached != null && !cached.IsDestroyed && cached.enabled && cached.gameObject.activeInHierarchy && cached.gameObject.tag == "MainCamera")
                return cached;
            scene.mainCamera = null;
            var objects = scene.Objects;
            for (int i = 0; i < objects.Count; i++)
            {
                var go = objects[i];
                if (go.destroyed || go.tag != "MainCamera" || !go.activeInHierarchy) continue;
                var c = go.GetComponent<Camera>();
                if (c != null && c.enabled) return scene.mainCamera = c;
            }
            return null;
        }
    }

    public float aspect => gameObject.scene.ScreenSize.X / MathF.Max(1f, gameObject.scene.ScreenSize.Y);

    /// <summary>Screen pixel position (origin bottom-left) and depth in front of the camera (z).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        // Work in camera space: +Z forward, +X right, +Y up.
        var local = Vector3.Transform(world - transform.position, Quaternion.Inverse(transform.rotation));
        var size = gameObject.scene.ScreenSize;
        float f = 1f / MathF.Tan(fieldOfView * MathUtil.Deg2Rad * 0.5f);
        float z = MathF.Abs(local.Z) < 1e-6f ? 1e-6f : local.Z;
        float ndcX = local.X * f / (aspect * z);
        float ndcY = local.Y * f / z;
        return new Vector3((ndcX * 0.5f + 0.5f) * size.X, (ndcY * 0.5f + 0.5f) * size.Y, local.Z);
    }

    /// <summary>World direction of the ray through a screen pixel (origin bottom-left).</summary>
    public Vector3 ScreenPointToDirection(Vector2 screen)
    {
        var size = gameObject.scene.ScreenSize;
        float f = MathF.Tan(fieldOfView * MathUtil.Deg2Rad * 0.5f);
        var local = new Vector3((screen.X / size.X * 2f - 1f) * f * aspect, (screen.Y / size.Y * 2f - 1f) * f, 1f);
        return Vector3.Normalize(Vector3.Transform(local, transform.rotation));
    }
}
