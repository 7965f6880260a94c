using System.Numerics;
using PropHide.Engine;
using PropHide.Game.Audio;
using PropHide.Game.Core;
using PropHide.Game.Text;
using PropHide.Game.UI.Popups;

namespace PropHide.Game.UI;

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

    // ---- popups ---------------------------------------------------------------------------

    /// <summary>Colours shared by the popups, so every window looks like part of one game.</summary>
    public static readonly Color Dim = new(0.05f, 0.06f, 0.12f, 0.62f);
    public static readonly Color WindowColor = new(1f, 0.98f, 0.94f);
    public static readonly Color HeaderColor = new(0.98f, 0.55f, 0.2f);
    public static readonly Color Ink = new(0.22f, 0.2f, 0.3f);
    public static readonly Color Green = new(0.3f, 0.78f, 0.36f);
    public static readonly Color Blue = new(0.26f, 0.6f, 0.95f);
    public static readonly Color Purple = new(0.62f, 0.36f, 0.92f);
    public static readonly Color Red = new(0.93f, 0.33f, 0.3f);
    public static readonly Color Grey = new(0.66f, 0.66f, 0.7f);
    public static readonly Color Gold = new(1f, 0.78f, 0.15f);
    public static readonly Color Orange = new(0.98f, 0.62f, 0.22f);
    /// <summary>The dark see-through back of the HUD's panels and the start screen's buttons.</summary>
    public static readonly Color HudPanel = new(0.12f, 0.12f, 0.22f, 0.72f);
    /// <summary>Retry is a live button in its own colour; grey is kept for what cannot be tapped.</summary>
    public static readonly Color RetryColor = new(0.18f, 0.47f, 0.86f);
    /// <summary>No thanks, Back and Cancel: a light button with dark letters beside the main offer (grey with white letters is how a switched-off button looks).</summary>
    public static readonly Color Secondary = new(0.93f, 0.88f, 0.8f);
    public static readonly Color SecondaryEdge = new(0.8f, 0.72f, 0.62f);

    /// <summary>Gives a lettered button the look of a live way out: <see cref="Secondary"/> with an edge and dark letters.</summary>
    public static UIButton AsSecondary(this UIButton button)
    {
        var img = button.GetComponent<UIImage>();
        img.color = Secondary;
        img.borderColor = SecondaryEdge;
        img.borderWidth = 4f;
        var label = button.GetComponentInChildren<UIText>();
        if (label != null)
        {
            label.color = Ink;
            label.outlineWidth = 0f;
        }
        return button;
    }

    /// <summary>A result screen's window with its title band; the screen object is the window's dimmed holder.</summary>
    public static Transform ResultWindow(Transform root, string name, string titleKey, Color band, out GameObject screen)
    {
        var window = Popup(name, root, new Vector2(940, 1280), out var anim);
        screen = anim.gameObject;
        Header(window.transform, titleKey, 190f, band);
        return window.transform;
    }

    /// <summary>
    /// A popup: a full-screen root with a dim backdrop (which also swallows taps meant for the
    /// screens below) and a rounded window that scales in when the root is shown.
    /// </summary>
    public static UIImage Popup(string name, Transform parent, Vector2 windowSize, out UIPopupAnimator animator)
    {
        var root = Node(name, parent).Stretch();
        var dim = Panel("Dim", root.transform, Dim).Fill();
        var window = Panel("Window", root.transform, WindowColor, 56f).At(new Vector2(0.5f, 0.5f), Vector2.Zero, windowSize);
        window.borderColor = new Color(1f, 1f, 1f, 0.9f);
        window.borderWidth = 8f;
        animator = root.gameObject.AddComponent<UIPopupAnimator>();
        animator.window = window.transform;
        animator.backdrop = dim;
        animator.backdropAlpha = Dim.a;
        return window;
    }

    /// <summary>A coloured title band across the top of a popup window.</summary>
    public static UIText Header(Transform window, string key, float height = 170f, Color? color = null)
    {
        var band = Panel("Header", window, color ?? HeaderColor, 56f);
        var n = band.GetComponent<UINode>();
        n.anchorMin = new Vector2(0, 1); n.anchorMax = new Vector2(1, 1); n.pivot = new Vector2(0.5f, 1);
        n.anchoredPosition = Vector2.Zero; n.sizeDelta = new Vector2(0, height);
        var t = LocText("Title", band.transform, key, 72f, Color.white);
        t.bold = true;
        t.outlineColor = new Color(0.45f, 0.2f, 0.05f, 0.8f);
        t.outlineWidth = 4f;
        // Room on both sides for a close button in the corner.
        t.GetComponent<UINode>().Stretch(140, 140, 12, 12);
        return t;
    }

    /// <summary>A text filled from the localised tables and re-filled whenever the screens re-localise.</summary>
    public static UIText LocText(string name, Transform parent, string key, float size, Color color, TextAlign align = TextAlign.Center)
    {
        var t = Text(name, parent, LocalizeMy.Instance.GetString(key) ?? key, size, color, align);
        t.gameObject.AddComponent<UILocalize>().id = key;
        return t;
    }

    /// <summary>A big rounded button whose label comes from the localised tables.</summary>
    public static UIButton LocButton(string name, Transform parent, string key, Color color, Action onClick, float labelSize = 60f)
    {
        var b = Button(name, parent, null, color, onClick);
        var t = LocText("Label", b.transform, key, labelSize, Color.white);
        t.bold = true;
        t.outlineColor = new Color(0f, 0f, 0f, 0.3f);
        t.outlineWidth = 3f;
        t.Fill(16);
        return b;
    }

    /// <summary>
    /// The label of a button with a video icon on its left (an advert offer): lettered like every
    /// other big button, so the offer never reads as switched off.
    /// </summary>
    public static UIText AdvertButtonLabel(Transform button, string key, float size)
    {
        var label = LocText("Label", button, key, size, Color.white);
        label.Fill().GetComponent<UINode>().Stretch(140, 30, 10, 10);
        label.bold = true;
        label.outlineColor = new Color(0f, 0f, 0f, 0.3f);
        label.outlineWidth = 3f;
        return label;
    }

    /// <summary>A picture drawn by the renderer from simple shapes ("check", "star", "close", "ad" ...).</summary>
    public static UIImage Icon(string name, Transform parent, string icon, Color color)
    {
        var img = Panel(name, parent, color);
        img.sprite = new Sprite { name = icon, icon = icon };
        img.raycastTarget = false;
        img.preserveAspect = true;
        return img;
    }

    /// <summary>The round close button in a popup window's top-right corner.</summary>
    public static UIButton CloseButton(Transform window, Action onClick)
    {
        var b = Button("Btn_Close", window, null, Red, onClick);
        b.GetComponent<UIImage>().cornerRadius = 60f;
        b.GetComponent<UINode>().Anchor(new Vector2(1, 1), new Vector2(-20, -20), new Vector2(120, 120), new Vector2(1, 1));
        Icon("X", b.transform, "close", Color.white).Fill(28);
        return b;
    }

    /// <summary>A button that draws nothing (hidden controls, tappable titles).</summary>
    public static UIButton HiddenButton(string name, Transform parent, Action onClick)
    {
        var b = Button(name, parent, null, Color.clear, onClick);
        b.GetComponent<UIImage>().cornerRadius = 0f;
        return b;
    }

    /// <summary>Opens an address from the settings in the browser; anything but http(s) is refused and logged.</summary>
    public static bool OpenUrl(string url, string what)
    {
        if (!UrlPolicy.IsWebAddress(url))
        {
            Log.Warning($"{what}: the address in the settings is not an http(s) address; nothing was opened.");
            return false;
        }
        return Scene.Current?.Platform?.OpenUrl(url) ?? false;
    }

    /// <summary>Plays the button click (every button does, unless its screen says otherwise).</summary>
    public static void ButtonSound()
    {
        if (Scene.Current != null) SoundManager.instance?.Play(SoundType.Button);
    }
}
