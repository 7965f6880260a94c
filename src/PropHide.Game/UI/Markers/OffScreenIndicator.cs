using System.Numerics;
using PropHide.Engine;

namespace PropHide.Game.UI.Markers;

/// <summary>
/// An arrow at the screen's edge that points at a world object while it is off screen, and
/// hides its arrow while the object is in view.
/// </summary>
public class OffScreenIndicator : Behaviour
{
    /// <summary>Distance of the arrow from the canvas edge, in canvas units.</summary>
    public float edgeMargin = 120f;
    /// <summary>
    /// Scale of the badge under the half-size root, so the badge reads at a glance on a phone
    /// screen (about a tenth of the screen's width) instead of a dot.
    /// </summary>
    public float badgeScale = 2.4f;
    public Transform target;
    public Component worldObject;
    public UICanvas canvas;
    /// <summary>How far the pointing tip sits from the badge's centre, towards the target.</summary>
    public float tipDistance = 56f;
    /// <summary>The badge shown at the edge (a child of this object).</summary>
    public UINode arrow;
    /// <summary>The small tip beside the badge on the target's side.</summary>
    public UINode tip;

    /// <summary>True while the target is outside the view and the arrow is shown.</summary>
    public bool IsOffScreen { get; private set; }
    /// <summary>The arrow's angle in degrees (0 points right, counter-clockwise).</summary>
    public float Angle { get; private set; }

    protected internal override void Start()
    {
        if (arrow != null) arrow.transform.localScale = new Vector3(badgeScale, badgeScale, 1f);
        // A white face with a red rim keeps the red hammer readable over any floor, and a red
        // nub on the rim marks the side the seeker is on.
        if (arrow?.GetComponent<UIImage>() is UIImage face) { face.color = Color.white; face.borderColor = Danger; }
        if (tip?.GetComponent<UIImage>() is UIImage nub) nub.color = Danger;
    }

    protected internal override void LateUpdate()
    {
        var cam = ScreenMarker.MainCamera;
        if (!IsAlive(target) || canvas == null || cam == null) { SetShown(false); return; }
        var screen = cam.WorldToScreenPoint(target.position);
        var size = canvas.Size;
        var p = canvas.ScreenToCanvas(new Vector2(screen.X, screen.Y));
        bool behind = screen.Z < 0f;
        if (behind) p = size - p; // a point behind the camera projects mirrored
        bool inside = !behind && p.X >= 0 && p.Y >= 0 && p.X <= size.X && p.Y <= size.Y;
        if (inside) { SetShown(false); return; }
        var centre = size * 0.5f;
        var d = p - centre;
        if (d.LengthSquared() < 1e-6f) d = new Vector2(0, -1);
        var half = centre - new Vector2(edgeMargin, edgeMargin);
        float scale = MathF.Min(MathF.Abs(half.X / (d.X == 0 ? 1e-6f : d.X)), MathF.Abs(half.Y / (d.Y == 0 ? 1e-6f : d.Y)));
        _node ??= GetComponent<UINode>();
        _node?.SetCanvasPosition(centre + d * scale);
        Angle = MathF.Atan2(d.Y, d.X) * MathUtil.Rad2Deg;
        if (tip != null) tip.anchoredPosition = Vector2.Normalize(d) * tipDistance;
        SetShown(true);
    }

    private static readonly Color Danger = new(0.93f, 0.27f, 0.25f);
    private UINode _node;

    private void SetShown(bool shown)
    {
        IsOffScreen = shown;
        if (arrow != null && arrow.gameObject.activeSelf != shown) arrow.gameObject.SetActive(shown);
    }
}
