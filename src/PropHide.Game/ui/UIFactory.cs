/*
 * Builds screen widgets out of engine objects so that screen code can write each one as a single
 * chained call. Node is the base: Panel and Text put their component on the object it makes, and
 * Button puts a Text on a Panel. At and Fill then place the result through its UINode and hand the
 * same component back for further chaining.
 */
using System.Numerics;
using PropHide.Engine;

namespace PropHide.Game;

/// <summary>Small builders for the screens' panels, texts and buttons on the reference canvas.</summary>
public static class UIFactory
{
    public static GameObject Canvas(string name, int sortOrder)
    {
        var go = new GameObject(name) { layer = 5 };
        go.AddComponent<UICanvas>().sortOrder = sortOrder;
        return go;
    }

    public static UINode Node(string name, Transform parent)
    {
        var go = new GameObject(name) { layer = 5 };
        go.transform.SetParent(parent, false);
        return go.AddComponent<UINode>();
    }

    public static UIImage Panel(string name, Transform parent, Color color, float cornerRadius = 0f)
    {
        var node = Node(name, parent);
        var img = node.gameObject.AddComponent<UIImage>();
        img.color = color;
        img.cornerRadius = cornerRadius;
        return img;
    }

    public static UIText Text(string name, Transform parent, string text, float size, Color color, TextAlign align = TextAlign.Center)
    {
        var node = Node(name, parent);
        var t = node.gameObject.AddComponent<UIText>();
        t.text = text;
        t.fontSize = size;
        t.color = color;
        t.alignment = align;
        return t;
    }

    /// <summary>
    /// A null onClick adds no listener. A null label adds no text child, which lets the caller put
    /// its own there and keep a reference to it.
    /// </summary>
    public static UIButton Button(string name, Transform parent, string label, Color color, Action onClick, float labelSize = 56f)
    {
        var img = Panel(name, parent, color, 36f);
        var button = img.gameObject.AddComponent<UIButton>();
        if (onClick != null) button.onClick.AddListener(onClick);
        if (label != null)
        {
            var t = Text("Label", img.transform, label, labelSize, Color.white);
            t.bold = true;
            t.GetComponent<UINode>().Stretch(16, 16, 8, 8);
        }
        return button;
    }

    /// <summary>
    /// Needs a UINode on the component's own object, which everything built through Node has. The
    /// generic return keeps the caller's type, so a UIText stays a UIText.
    /// </summary>
    public static T At<T>(this T c, Vector2 anchor, Vector2 position, Vector2 size) where T : Component
    {
        c.GetComponent<UINode>().Anchor(anchor, position, size);
        return c;
    }

    public static T Fill<T>(this T c, float inset = 0f) where T : Component
    {
        c.GetComponent<UINode>().Stretch(inset, inset, inset, inset);
        return c;
    }
}
