/*
 * Builds one tappable row for a privacy-policy address and opens that address on a tap. Create
 * assembles the object under the given list and connects its button to Open, which reads url at
 * the time of the tap.
 */
using System.Numerics;
using PropHide.Engine;

namespace PropHide.Game.Consent;

/// <summary>One privacy-policy link: its address as a blue text; a tap opens it in the browser.</summary>
public sealed class PrivacyLink : Behaviour
{
    public static readonly Color LinkColor = new(37 / 255f, 37 / 255f, 166 / 255f, 1f);
    public const float FontSize = 33f;
    /// <summary>
    /// Under a StackLayout only the height of 40 lasts, because the layout resets the width to the
    /// container's.
    /// </summary>
    public static readonly Vector2 Size = new(2000, 40);

    public string url;

    public static PrivacyLink Create(Transform parent, string url)
    {
        var go = new GameObject(url ?? "") { layer = 5 };
        go.transform.SetParent(parent, false);
        go.transform.localScale = Vector3.One;
        var node = go.AddComponent<UINode>();
        node.anchorMin = node.anchorMax = new Vector2(0, 1);
        node.pivot = new Vector2(0, 1);
        node.sizeDelta = Size;
        var link = go.AddComponent<PrivacyLink>();
        link.url = url;
        var button = go.AddComponent<UIButton>();
        button.onClick.AddListener(link.Open);
        var text = go.AddComponent<UIText>();
        text.text = url ?? "";
        text.fontSize = FontSize;
        text.color = LinkColor;
        text.alignment = TextAlign.Left;
        text.outlineWidth = 0f;
        return link;
    }

    /// <summary>Opens the address through the platform, which opens only http and https addresses.</summary>
    public void Open()
    {
        // Without a scene or platform the tap does nothing and logs nothing.
        var platform = gameObject.scene?.Platform;
        if (platform == null) return;
        // Checked on the tap and not in Create, so a row with an unsuitable address is still
        // shown.
        if (!UrlPolicy.IsWebAddress(url))
        {
            Log.Warning($"Privacy link '{url}' is not an http(s) address; it was not opened.");
            return;
        }
        platform.OpenUrl(url);
    }
}
