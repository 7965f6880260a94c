using System.Numerics;

namespace PropHide.Engine;

/// <summary>
/// Placement of a UI element inside its parent: anchors (fractions of the parent), pivot, an
/// offset from the anchor point and a size added to the anchor span. The object's local scale
/// scales it about its pivot (popups scale in this way).
/// </summary>
public sealed class UINode : Component
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    public Vector2 anchoredPosition;
    public Vector2 sizeDelta = new(100, 100);

    public UICanvas Canvas
    {
        get
        {
            // A tree that reaches into another scene can change there without this scene hearing of it.
            if (GameObject.crossSceneParents) return gameObject.GetComponentInParent<UICanvas>();
            var scene = gameObject.scene;
            int hierarchy = scene.HierarchyEpoch, structure = scene.StructureEpoch;
            if (hierarchy != _canvasHierarchy || structure != _canvasStructure)
            {
                _canvas = gameObject.GetComponentInParent<UICanvas>();
                _canvasHierarchy = hierarchy;
                _canvasStructure = structure;
            }
            return _canvas;
        }
    }

    // The canvas above is found again only after some object was re-parented, switched, added or removed.
    private UICanvas _canvas;
    private int _canvasHierarchy = -1, _canvasStructure = -1;

    // Layout walks up through the parents' nodes several times per call: the parent's node is
    // found again only after some object of the scene was re-parented, switched, added or removed.
    private UINode _parentNode;
    private int _parentHierarchy = -1, _parentStructure = -1;

    private UINode ParentNode
    {
        get
        {
            var scene = gameObject.scene;
            int hierarchy = scene.HierarchyEpoch, structure = scene.StructureEpoch;
            if (hierarchy != _parentHierarchy || structure != _parentStructure)
            {
                _parentNode = transform.parent?.gameObject.GetComponent<UINode>();
                _parentHierarchy = hierarchy;
                _parentStructure = structure;
            }
            return _parentNode;
        }
    }

    /// <summary>The rectangle ignoring any scaling, in canvas units.</summary>
    public UIRect LayoutRect
    {
        get
        {
            UIRect p;
            var parentNode = ParentNode;
            if (parentNode != null) p = parentNode.LayoutRect;
            else { var c = Canvas; var size = c != null ? c.Size : UICanvas.ReferenceResolution; p = new UIRect(0, 0, size.X, size.Y); }
            var aMin = new Vector2(p.x + p.width * anchorMin.X, p.y + p.height * anchorMin.Y);
            var aMax = new Vector2(p.x + p.width * anchorMax.X, p.y + p.height * anchorMax.Y);
            var size2 = aMax - aMin + sizeDelta;
            var pivotPos = aMin + (aMax - aMin) * pivot + anchoredPosition;
            return new UIRect(pivotPos.X - size2.X * pivot.X, pivotPos.Y - size2.Y * pivot.Y, size2.X, size2.Y);
        }
    }

    /// <summary>The pivot point in layout space.</summary>
    public Vector2 PivotPoint { get { var r = LayoutRect; return new Vector2(r.x + r.width * pivot.X, r.y + r.height * pivot.Y); } }

    /// <summary>Maps a layout-space point through this node's and its ancestors' scales.</summary>
    public Vector2 LayoutToCanvas(Vector2 point)
    {
        for (var n = this; n != null; n = n.ParentNode)
        {
            var s = n.transform.localScale;
            if (s.X != 1f || s.Y != 1f) { var pv = n.PivotPoint; point = pv + (point - pv) * new Vector2(s.X, s.Y); }
        }
        return point;
    }

    /// <summary>The rectangle as drawn, with every scale applied.</summary>
    public UIRect CanvasRect
    {
        get
        {
            var r = LayoutRect;
            // Both corners go through the ancestors' scales in one walk (as LayoutToCanvas does each).
            var a = r.min;
            var b = r.max;
            for (var n = this; n != null; n = n.ParentNode)
            {
                var s = n.transform.localScale;
                if (s.X == 1f && s.Y == 1f) continue;
                var pv = n.PivotPoint;
                var k = new Vector2(s.X, s.Y);
                a = pv + (a - pv) * k;
                b = pv + (b - pv) * k;
            }
            return new UIRect(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
        }
    }

    /// <summary>Places the node at a canvas point (moves its pivot there).</summary>
    public void SetCanvasPosition(Vector2 canvasPoint) => anchoredPosition += canvasPoint - LayoutToCanvas(PivotPoint);

    // Convenience set-ups.
    public UINode Stretch(float left = 0, float right = 0, float bottom = 0, float top = 0)
    {
        anchorMin = Vector2.Zero; anchorMax = Vector2.One; pivot = new Vector2(0.5f, 0.5f);
        anchoredPosition = new Vector2((left - right) / 2f, (bottom - top) / 2f);
        sizeDelta = new Vector2(-(left + right), -(bottom + top));
        return this;
    }

    public UINode Anchor(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivotPoint = null)
    {
        anchorMin = anchorMax = anchor;
        pivot = pivotPoint ?? new Vector2(0.5f, 0.5f);
        anchoredPosition = position;
        sizeDelta = size;
        return this;
    }
}
