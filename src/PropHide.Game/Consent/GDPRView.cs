using PropHide.Engine;

namespace PropHide.Game.Consent;

/// <summary>
/// The look of the consent screen: colours of its backgrounds, borders, accents and texts, and a
/// font scale (every text uses the game's one UI font). The template sets the lists; <see cref="UpdateFormatting"/> applies the style
/// while the screen is being authored. Pointer input needs nothing here: every scene routes
/// taps to its UI from the start, so the screen receives taps before the game's screens exist.
/// </summary>
public sealed class GDPRView : Behaviour
{
    public float FixItBannerHeight = 0.85f;
    public float FontScale = 1f;
    public Color TitleFontColor = Color.white;
    public Color BaseFontColor = Color.black;
    public Color SecondaryColor = Color.red;
    public bool ShowBorders = true;
    public Color BackgroundColor = Color.white;
    public List<UIImage> backgroundImageList = new();
    public List<UIImage> secondaryImageList = new();
    public List<UIImage> borderImageList = new();
    public List<UIText> titleTextList = new();
    public List<UIText> textList = new();
    public UIText[] fullTextList = Array.Empty<UIText>();
    public float lastScale = 1f;

    /// <summary>Every text under the view that is on screen when it wakes.</summary>
    protected internal override void Awake() => CollectTexts();

    public void CollectTexts()
    {
        var all = GetComponentsInChildren<UIText>(false);
        fullTextList = all;
    }

    public void UpdateFormatting()
    {
        foreach (var img in backgroundImageList) if (img != null) img.color = BackgroundColor;
        foreach (var img in borderImageList)
        {
            if (img == null) continue;
            img.gameObject.SetActive(ShowBorders);
            img.color = SecondaryColor;
        }
        foreach (var img in secondaryImageList) if (img != null) img.color = SecondaryColor;
        foreach (var t in titleTextList) if (t != null) t.color = TitleFontColor;
        foreach (var t in textList) if (t != null) t.color = BaseFontColor;
        if (FontScale != lastScale) ScaleFonts(FontScale);
    }

    /// <summary>Rescales every collected text from the scale applied now to the new one.</summary>
    public void ScaleFonts(float newScale)
    {
        if (lastScale == 0f || newScale <= 0f) return;
        foreach (var t in fullTextList)
            if (t != null) t.fontSize = MathF.Round(t.fontSize / lastScale * newScale);
        lastScale = newScale;
    }
}
