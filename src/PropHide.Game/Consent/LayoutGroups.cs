using System.Numerics;
using PropHide.Engine;

namespace PropHide.Game.Consent;

/// <summary>
/// Lays its active children out in a row or a column inside its own rectangle, each child taking
/// an equal share of the length (minus padding and spacing) and the full breadth.
/// </summary>
public abstract class LayoutGroup : Behaviour
{
    public float spacing = 40f;
    public float padding;
    protected abstract bool Vertical { get; }

    protected internal override void LateUpdate() => Arrange();

    public void Arrange()
    {
        var t = transform;
        int n = 0;
        for (int i = 0; i < t.childCount; i++)
            if (t.GetChild(i).gameObject.activeSelf && t.GetChild(i).gameObject.GetComponent<UINode>() != null) n++;
        if (n == 0) return;
        var self = GetComponent<UINode>();
        if (self == null) return;
        var r = self.LayoutRect;
        float length = (Vertical ? r.height : r.width) - 2 * padding - spacing * (n - 1);
        float share = MathF.Max(0f, length / n);
        int k = 0;
        for (int i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i).gameObject;
            var node = child.GetComponent<UINode>();
            if (!child.activeSelf || node == null) continue;
            float offset = padding + k * (share + spacing);
            if (Vertical)
            {
                node.anchorMin = new Vector2(0, 1); node.anchorMax = new Vector2(1, 1); node.pivot = new Vector2(0.5f, 1);
                node.anchoredPosition = new Vector2(0, -offset);
                node.sizeDelta = new Vector2(-2 * padding, share);
            }
            else
            {
                node.anchorMin = new Vector2(0, 0); node.anchorMax = new Vector2(0, 1); node.pivot = new Vector2(0, 0.5f);
                node.anchoredPosition = new Vector2(offset, 0);
                node.sizeDelta = new Vector2(share, -2 * padding);
            }
            k++;
        }
    }
}

public sealed class VerticalLayoutGroup : LayoutGroup
{
    protected override bool Vertical => true;
}

public sealed class HorizontalLayoutGroup : LayoutGroup
{
    protected override bool Vertical => false;
}

/// <summary>
/// A column of fixed-height rows from the top (the privacy link lists): each child keeps its own
/// height and takes the full width.
/// </summary>
public sealed class StackLayout : Behaviour
{
    public float spacing = 12f;

    protected internal override void LateUpdate()
    {
        float y = 0f;
        var t = transform;
        for (int i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i).gameObject;
            var node = child.GetComponent<UINode>();
            if (!child.activeSelf || node == null) continue;
            float h = node.sizeDelta.Y;
            node.anchorMin = new Vector2(0, 1); node.anchorMax = new Vector2(1, 1); node.pivot = new Vector2(0, 1);
            node.anchoredPosition = new Vector2(0, -y);
            node.sizeDelta = new Vector2(0, h);
            y += h + spacing;
        }
    }
}
