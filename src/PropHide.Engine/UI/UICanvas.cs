using System.Numerics;

namespace PropHide.Engine;

/// <summary>
/// Root of a UI tree laid out on the 1080 x 1920 portrait reference canvas (origin bottom-left,
/// y up), scaled uniformly so the reference area always fits the window.
/// </summary>
public sealed class UICanvas : Behaviour
{
    public static readonly Vector2 ReferenceResolution = new(1080, 1920);
    public int sortOrder;
    /// <summary>The camera that draws this canvas, or none (always drawn): drawn only while that camera's mask has the canvas's layer.</summary>
    public Camera worldCamera;

    /// <summary>Whether this canvas is drawn this frame (its own activity aside).</summary>
    public bool IsDrawn => worldCamera == null || worldCamera.IsDestroyed
        || (worldCamera.isActiveAndEnabled && (worldCamera.cullingMask & (1 << gameObject.layer)) != 0);

    /// <summary>Window pixels per canvas unit.</summary>
    public float ScaleFactor
    {
        get
        {
            var s = gameObject.scene.ScreenSize;
            return MathF.Min(s.X / ReferenceResolution.X, s.Y / ReferenceResolution.Y);
        }
    }

    /// <summary>Canvas size in canvas units (at least the reference size in both directions).</summary>
    public Vector2 Size => gameObject.scene.ScreenSize / ScaleFactor;

    public Vector2 ScreenToCanvas(Vector2 screenBottomLeft) => screenBottomLeft / ScaleFactor;
    public Vector2 CanvasToScreen(Vector2 canvas) => canvas * ScaleFactor;
}
