/*
 * Builds and fills the strip on which the local network shows its banners. Create adds the node to
 * the canvas, pins it to the top or bottom edge and has Build lay out the fixed parts, leaving
 * title and tagline blank. ShowPromo then writes one entry of the promo table into those parts, so
 * each refresh reuses the same objects. LocalAdNetwork hides the strip after creating it, calls
 * ShowPromo on each successful load and switches visibility itself.
 */
using System.Numerics;
using PropHide.Engine;
using PropHide.Game.Text;
using PropHide.Game.UI;

namespace PropHide.Game.Ads;

/// <summary>
/// The local network's banner strip: full width at the screen edge, a white card with an "Ad"
/// mark, an app icon, a title and tagline and an install pill. It takes the taps that land on it
/// so nothing under it is pressed; a test advert opens nothing.
/// </summary>
public sealed class LocalBannerView : Behaviour
{
    public const string ObjectName = "MediationBanner";

    private record Promo(string Name, string Tagline, Color Card, string Icon);

    private static readonly Promo[] Promos =
    {
        new("Jelly Jump", "Bounce through 500 levels!", new Color(0.98f, 0.42f, 0.6f), "star"),
        new("Cozy Cafe Story", "Bake, serve and decorate!", new Color(0.98f, 0.62f, 0.2f), "heart"),
        new("Dino Dash", "Run, jump and roar!", new Color(0.3f, 0.72f, 0.4f), "play"),
        new("Block Builder 3D", "Build your dream island", new Color(0.3f, 0.56f, 0.98f), "box"),
    };

    private UIImage _icon;
    private UIText _title, _tagline, _install;

    /// <summary>
    /// The index as it was passed in, not wrapped to the table; -1 until the first ShowPromo.
    /// </summary>
    public int PromoIndex { get; private set; } = -1;
    public string Title => _title.text;

    internal static LocalBannerView Create(Transform canvas, BannerPosition position, float height)
    {
        var node = UIFactory.Node(ObjectName, canvas);
        // One value serves as anchor and pivot, so the strip grows inward from its edge: 1 hangs
        // it down from the top, 0 stands it on the bottom.
        float y = position == BannerPosition.TopCenter ? 1f : 0f;
        node.anchorMin = new Vector2(0f, y);
        node.anchorMax = new Vector2(1f, y);
        node.pivot = new Vector2(0.5f, y);
        node.anchoredPosition = Vector2.Zero;
        node.sizeDelta = new Vector2(0f, height);
        var view = node.gameObject.AddComponent<LocalBannerView>();
        // Build fills the fields that Title and ShowPromo read, so it has to run before either is
        // used.
        view.Build(height);
        return view;
    }

    private void Build(float h)
    {
        var t = transform;
        var back = gameObject.AddComponent<UIImage>();
        back.color = Color.white;
        var tap = gameObject.AddComponent<UIButton>();
        tap.onClick.AddListener(() => Log.Info("LocalAdNetwork: banner tapped (a test advert opens nothing)"));

        var edge = UIFactory.Panel("Edge", t, new Color(0.8f, 0.8f, 0.84f));
        edge.raycastTarget = false;
        var en = edge.GetComponent<UINode>();
        en.anchorMin = new Vector2(0f, 1f);
        en.anchorMax = new Vector2(1f, 1f);
        en.pivot = new Vector2(0.5f, 1f);
        en.anchoredPosition = Vector2.Zero;
        en.sizeDelta = new Vector2(0f, 4f);

        var badge = UIFactory.Panel("AdBadge", t, new Color(1f, 0.8f, 0.1f), 8f).At(new Vector2(0f, 1f), new Vector2(34, -22), new Vector2(52, 32));
        badge.raycastTarget = false;
        var badgeText = UIFactory.Text("Text", badge.transform, "Ad", 24f, new Color(0.15f, 0.12f, 0.2f)).Fill();
        badgeText.bold = true;
        badgeText.outlineWidth = 0f;

        // The icon is a square 18 units short of the strip at top and bottom: a height of 150
        // gives a side of 114.
        float side = h - 36f;
        _icon = UIFactory.Panel("Icon", t, Color.white, 24f).At(new Vector2(0f, 0.5f), new Vector2(80 + side / 2, 0), new Vector2(side, side));
        _icon.raycastTarget = false;
        UIFactory.Icon("Glyph", _icon.transform, "star", Color.white).Fill(side * 0.2f);

        float textX = 80 + side + 30;
        _title = UIFactory.Text("Title", t, "", 44f, UIFactory.Ink, TextAlign.Left);
        Place(_title, textX, 0.64f, 56f);
        _title.bold = true;
        _tagline = UIFactory.Text("Tagline", t, "", 32f, new Color(0.42f, 0.42f, 0.5f), TextAlign.Left);
        Place(_tagline, textX, 0.3f, 44f);

        var cta = UIFactory.Panel("Install", t, UIFactory.Green, 30f).At(new Vector2(1f, 0.5f), new Vector2(-150, 0), new Vector2(230, 84));
        cta.raycastTarget = false;
        var ctaText = _install = UIFactory.Text("Text", cta.transform, InstallText(), 38f, Color.white).Fill(6);
        ctaText.bold = true;
    }

    // Text from x to the install pill, centred on a fraction of the strip's height.
    private static void Place(UIText text, float x, float y, float height)
    {
        var n = text.GetComponent<UINode>();
        n.anchorMin = new Vector2(0f, y);
        n.anchorMax = new Vector2(1f, y);
        n.pivot = new Vector2(0f, 0.5f);
        n.anchoredPosition = new Vector2(x, 0f);
        // With anchors stretched across the strip, the width is the strip's plus this negative
        // amount, so the text ends 290 units before the right edge, clear of the pill. At height
        // 150, x is 224, which leaves 566 of a 1080-wide strip.
        n.sizeDelta = new Vector2(-x - 290f, height);
        text.shrinkToFit = true;
        text.outlineWidth = 0f;
    }

    /// <summary>
    /// Has to stay below Promos: static fields are initialised in textual order, and above it the
    /// array would still be null.
    /// </summary>
    private static readonly string[] PromoIconNames = Array.ConvertAll(Promos, p => p.Icon);
    // Each promo's icon, kept for every refresh.
    private readonly PromoIcons _promoIcons = new(PromoIconNames);

    /// <summary>Puts the next advert on the strip.</summary>
    internal void ShowPromo(int index)
    {
        PromoIndex = index;
        // The second remainder keeps a negative index in range, as when the caller's counter
        // overflows: with four promos, 5 gives 1 and -1 gives 3.
        int k = (index % Promos.Length + Promos.Length) % Promos.Length;
        var p = Promos[k];
        _icon.color = p.Card;
        // Child 0 is the Glyph that Build puts under the icon; another child placed before it
        // would break this lookup.
        _icon.transform.GetChild(0).gameObject.GetComponent<UIImage>().sprite = _promoIcons[k];
        _title.text = p.Name;
        _tagline.text = p.Tagline;
        // The strip lives through a language change: its pill follows at the next advert.
        _install.text = InstallText();
    }

    private static string InstallText() => LocalizeMy.Instance.GetString(LocalizeMy.AdInstallKey) ?? "INSTALL";
}
