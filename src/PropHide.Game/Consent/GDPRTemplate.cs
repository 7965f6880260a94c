/*
 * Assembles the consent screen's object tree in code and wires it to one GDPR component. Register
 * files Build under Path; Build adds the GDPR component before the pages, because each page
 * builder captures it in button handlers or stores its toggles on it. The page builders share
 * small helpers for the title, body, paragraphs, buttons and sections. Only layout and wiring
 * happen here: taps call back into GDPR, while GDPRScreenTwoControl, LandscapeTextScale and the
 * layout groups go on adjusting the tree as the window changes.
 */
using System.Numerics;
using PropHide.Engine;
using PropHide.Game.UI;

namespace PropHide.Game.Consent;

/// <summary>
/// Builds the consent screen: four pages on one card (0 the welcome, 1 the two switches, 2 the
/// partners' privacy links, 3 the "are you sure" page shown when accepting without both
/// consents) and the fix-it banner left after declining. Texts come from GDPR_text.
/// </summary>
public static class GDPRTemplate
{
    public const string Path = "Prefab/GDPR/GDPR";
    /// <summary>Above every other canvas, the advert placeholder included: nothing else takes taps while it asks.</summary>
    public const int SortOrder = 1100;
    /// <summary>The fix-it banner on its own: above the screens (0) and the world labels (5), under the popups (10).</summary>
    public const int FixItSortOrder = 9;
    /// <summary>
    /// These are slots in the _Prompts array as well as the arguments given to ShowPrompt, so the
    /// two uses must keep the same numbering. The fourth slot comes from GDPR.ConfirmPrompt.
    /// </summary>
    public const int WelcomePrompt = 0, SettingsPrompt = 1, PartnersPrompt = 2;
    /// <summary>Where the fix-it banner sits, as a share of the screen height: just below the top row of buttons and counters, covering none of them.</summary>
    public const float FixItBannerY = 0.72f;

    private static readonly Color Card = UIFactory.WindowColor;
    private static readonly Color Section = new(0.95f, 0.92f, 0.86f);
    private static readonly Color Header = new(0.26f, 0.5f, 0.9f);
    private static readonly Color Off = new(0.72f, 0.72f, 0.76f);

    /// <summary>
    /// Hands over Build as a delegate, so the library receives the recipe for the screen and not a
    /// finished object.
    /// </summary>
    public static void Register(ResourceLibrary resources) => resources.Register(Path, new Template(Path, Build));

    private static Vector2 V(float x, float y) => new(x, y);

    public static GameObject Build()
    {
        var root = UIFactory.Canvas("GDPR", SortOrder);
        var gdpr = root.AddComponent<GDPR>();

        // Groups the backdrop and the card, so GDPR holds one object for everything except the
        // fix-it banner.
        var panels = UIFactory.Node("Panels", root.transform).Stretch();
        gdpr._Panels = panels.gameObject;
        // The dim backdrop takes every tap meant for the game below.
        UIFactory.Panel("Dim", panels.transform, UIFactory.Dim).Fill();
        var card = UIFactory.Panel("Card", panels.transform, Card, 56f);
        card.GetComponent<UINode>().Stretch(50, 50, 90, 90);
        card.borderColor = new Color(1f, 1f, 1f, 0.9f);
        card.borderWidth = 8f;
        var c = card.transform;

        // GDPR.ConfirmPrompt has to be 3, since the other constants fill slots 0 to 2. A larger
        // value would throw on assignment, and one that repeats a used slot would leave slot 3
        // null and make the SetActive loop below throw.
        var prompts = new GameObject[4];
        prompts[WelcomePrompt] = Welcome(c, gdpr);
        prompts[SettingsPrompt] = DataSettings(c, gdpr);
        prompts[PartnersPrompt] = Partners(c, gdpr);
        prompts[GDPR.ConfirmPrompt] = Confirm(c, gdpr);
        gdpr._Prompts = prompts;
        // Starts at 1 so that the welcome page in slot 0 is the one page left active.
        for (int i = 1; i < prompts.Length; i++) prompts[i].SetActive(false);

        // Parented to the root and not to Panels, so the banner can be visible while Panels is
        // inactive.
        gdpr._FixItBanner = FixItBanner(root.transform, gdpr);
        gdpr._FixItBanner.SetActive(false);

        root.AddComponent<LandscapeTextScale>();
        var view = root.AddComponent<GDPRView>();
        // The builders have already painted their elements, so these assignments change nothing on
        // the pages. Using the same Card and Header constants keeps the view's stored palette
        // equal to what was painted.
        view.BackgroundColor = Card;
        view.SecondaryColor = Header;
        view.TitleFontColor = Color.white;
        view.BaseFontColor = UIFactory.Ink;
        return root;
    }

    private static UINode Page(Transform card, string name, string titleKey)
    {
        var page = UIFactory.Node(name, card).Stretch();
        // The band is 190 high and Body starts 230 below the top, which leaves a gap of 40. Change
        // the two numbers together.
        UIFactory.Header(page.transform, titleKey, 190f, Header);
        return page;
    }

    /// <summary>The area between the title band and the buttons.</summary>
    private static UINode Body(Transform page, float bottom) => UIFactory.Node("Body", page).Stretch(60, 60, bottom, 230);

    private static UIButton Button(Transform page, string name, string key, Color color, Action onClick, float y, float width = 760f)
    {
        var b = UIFactory.LocButton(name, page, key, color, onClick, 56f);
        // Anchor and pivot are both at the bottom centre, so y is the height of the button's lower
        // edge. With the fixed height of 150, the rows at 60, 230 and 400 end at 210, 380 and 550,
        // leaving 20 between neighbours. A page's Body has to begin above its highest button: the
        // welcome page uses 440 over a top edge of 380.
        b.GetComponent<UINode>().Anchor(V(0.5f, 0), V(0, y), V(width, 150), V(0.5f, 0));
        return b;
    }

    private static UIText Paragraph(string name, Transform parent, string key, float size = 50f)
    {
        var t = UIFactory.LocText(name, parent, key, size, UIFactory.Ink);
        t.outlineWidth = 0f;
        return t;
    }

    private static GameObject Welcome(Transform card, GDPR gdpr)
    {
        var page = Page(card, "Prompt0", "gdpr_title");
        var body = Body(page.transform, 440);
        var shield = UIFactory.Panel("Badge", body.transform, Header, 120f).At(V(0.5f, 1), V(0, -130), V(240, 240));
        shield.raycastTarget = false;
        UIFactory.Icon("Check", shield.transform, "check", Color.white).Fill(50);
        var intro = Paragraph("Intro", body.transform, "gdpr_intro", 54f);
        intro.alignment = TextAlign.Top;
        // Keeps the top 340 units of the body free for the badge.
        intro.GetComponent<UINode>().Stretch(0, 0, 0, 340);
        Button(page.transform, "Btn_Awesome", "gdpr_awesome", UIFactory.Green, gdpr.Awesome, 230);
        Button(page.transform, "Btn_Manage", "gdpr_manage", UIFactory.Blue, () => Tap(() => gdpr.ShowPrompt(SettingsPrompt)), 60);
        return page.gameObject;
    }

    /// <summary>
    /// Stores both toggles on gdpr, so the component can reach the switches without searching the
    /// tree.
    /// </summary>
    private static GameObject DataSettings(Transform card, GDPR gdpr)
    {
        var page = Page(card, "Prompt1", "gdpr_settings_title");
        var body = Body(page.transform, 560);
        var arrangements = TwoArrangements(body.transform);
        gdpr._AnalyticsConsentToggle = ConsentSection(arrangements, "Section_Analytics", "gdpr_analytics_title", "gdpr_analytics_desc", "Toggle_Analytics");
        gdpr._AdConsentToggle = ConsentSection(arrangements, "Section_Ads", "gdpr_ads_title", "gdpr_ads_desc", "Toggle_Ads");
        var more = UIFactory.Button("Btn_LearnMore", page.transform, null, Color.clear, () => Tap(() => gdpr.ShowPrompt(PartnersPrompt)));
        // Spans 420 to 530 above the bottom, between the Accept button ending at 380 and the body
        // starting at 560. The clear colour leaves just the label visible.
        more.GetComponent<UINode>().Anchor(V(0.5f, 0), V(0, 420), V(760, 110), V(0.5f, 0));
        var moreText = UIFactory.LocText("Label", more.transform, "gdpr_learn_more", 50f, Header);
        moreText.outlineWidth = 0f;
        moreText.bold = true;
        moreText.Fill();
        Button(page.transform, "Btn_Accept", "gdpr_accept", UIFactory.Green, () => gdpr.Accept(false), 230);
        Button(page.transform, "Btn_Back", "gdpr_back", UIFactory.Secondary, () => Tap(() => gdpr.ShowPrompt(WelcomePrompt)), 60, 520).AsSecondary();
        return page.gameObject;
    }

    private static GameObject Partners(Transform card, GDPR gdpr)
    {
        var page = Page(card, "Prompt2", "gdpr_partners_title");
        // Back is the lone button here and ends at 210, so the body can reach down to 260 and give
        // the link lists more room.
        var body = Body(page.transform, 260);
        var arrangements = TwoArrangements(body.transform);
        LinkSection(arrangements, "Section_AnalyticsLinks", "gdpr_analytics_links", PrivacyDataType.Analytics);
        LinkSection(arrangements, "Section_AdsLinks", "gdpr_ads_links", PrivacyDataType.Ads);
        Button(page.transform, "Btn_Back", "gdpr_back", UIFactory.Secondary, () => Tap(() => gdpr.ShowPrompt(SettingsPrompt)), 60, 520).AsSecondary();
        return page.gameObject;
    }

    private static GameObject Confirm(Transform card, GDPR gdpr)
    {
        var page = Page(card, "Prompt3", "gdpr_confirm_title");
        var body = Body(page.transform, 610);
        Paragraph("Desc", body.transform, "gdpr_confirm_desc", 52f).Fill();
        // Runs the same handler as the welcome page's Awesome button.
        Button(page.transform, "Btn_AgreeAll", "gdpr_agree_all", UIFactory.Green, gdpr.Awesome, 400);
        // Passes true where the settings page's Accept button passes false, which is how GDPR can
        // tell the confirmed choice from the first press.
        Button(page.transform, "Btn_ContinueWithout", "gdpr_continue_without", UIFactory.Red, () => gdpr.Accept(true), 230);
        Button(page.transform, "Btn_Back", "gdpr_back", UIFactory.Secondary, () => Tap(() => gdpr.ShowPrompt(SettingsPrompt)), 60, 520).AsSecondary();
        return page.gameObject;
    }

    /// <summary>A column for tall windows and a row for wide ones; the sections start in the column.</summary>
    private static Transform TwoArrangements(Transform body)
    {
        // The control receives both groups directly below, so its Apply does not have to search
        // the children for them.
        var control = body.gameObject.AddComponent<GDPRScreenTwoControl>();
        var column = UIFactory.Node("Vertical", body).Stretch();
        control._vertical = column.gameObject.AddComponent<VerticalLayoutGroup>();
        var row = UIFactory.Node("Horizontal", body).Stretch();
        control._horizontal = row.gameObject.AddComponent<HorizontalLayoutGroup>();
        // Replaces the group's default spacing of 40. Two sections in a row 1000 wide then get
        // (1000 - 60) / 2 = 470 each.
        control._horizontal.spacing = 60f;
        // Leaves the tree in its portrait state. Callers can parent sections to the returned
        // column whatever the window's shape, because the control moves them to the row when it
        // finds a wide window.
        row.gameObject.SetActive(false);
        return column.transform;
    }

    private static UIImage SectionPanel(Transform parent, string name, string titleKey)
    {
        var section = UIFactory.Panel(name, parent, Section, 40f);
        section.raycastTarget = false;
        var title = UIFactory.LocText("Title", section.transform, titleKey, 58f, UIFactory.Ink, TextAlign.Left);
        title.bold = true;
        title.outlineWidth = 0f;
        var n = title.GetComponent<UINode>();
        n.anchorMin = V(0, 1); n.anchorMax = V(1, 1); n.pivot = V(0, 1);
        // The width is the section's minus 340: 40 on the left and 300 on the right for the
        // switch. In a section 900 wide the title runs from 40 to 600, and the switch, 250 wide
        // and inset 40, begins at 610.
        n.anchoredPosition = V(40, -30); n.sizeDelta = V(-340, 100);
        return section;
    }

    private static Toggle ConsentSection(Transform parent, string name, string titleKey, string descKey, string toggleName)
    {
        var section = SectionPanel(parent, name, titleKey);
        var desc = Paragraph("Desc", section.transform, descKey, 44f);
        desc.alignment = TextAlign.TopLeft;
        // The top inset of 150 clears both the title, which ends at 130, and the switch, which
        // ends at 135.
        desc.GetComponent<UINode>().Stretch(40, 40, 30, 150);
        return Switch(section.transform, toggleName);
    }

    private static void LinkSection(Transform parent, string name, string titleKey, PrivacyDataType type)
    {
        var section = SectionPanel(parent, name, titleKey);
        var list = UIFactory.Node("Links", section.transform).Stretch(40, 40, 30, 150);
        // Rows keep their own height and are spaced 12 apart, so links 40 high start at 0, 52 and
        // 104.
        list.gameObject.AddComponent<StackLayout>();
        list.gameObject.AddComponent<CreatePrivacyLinks>().type = type;
        // A placeholder the list replaces with the real links when it first shows.
        PrivacyLink.Create(list.transform, "https://example.com/placeholder");
    }

    /// <summary>A pill switch in a section's top-right corner: green with "On", grey with "Off".</summary>
    private static Toggle Switch(Transform section, string name)
    {
        // The track is the tap target and stays clear, since the faces inside it supply the
        // colour. A radius of 55, half the height of 110, rounds the ends into a pill.
        var track = UIFactory.Panel(name, section, Color.clear, 55f);
        track.GetComponent<UINode>().Anchor(V(1, 1), V(-40, -25), V(250, 110), V(1, 1));
        var button = track.gameObject.AddComponent<UIButton>();
        var toggle = track.gameObject.AddComponent<Toggle>();
        // Both faces are built at full track size, one over the other, and handed to the Toggle.
        // They ignore raycasts so that a tap lands on the track's button.
        toggle._On = SwitchFace(track.transform, "On", UIFactory.Green, "gdpr_on", true);
        toggle._Off = SwitchFace(track.transform, "Off", Off, "gdpr_off", false);
        button.onClick.AddListener(toggle.OnPointerClick);
        return toggle;
    }

    private static GameObject SwitchFace(Transform track, string name, Color color, string key, bool on)
    {
        var face = UIFactory.Panel(name, track, color, 55f).Fill();
        face.raycastTarget = false;
        var knob = UIFactory.Panel("Knob", face.transform, Color.white, 45f);
        knob.raycastTarget = false;
        // The knob sits 10 from the right edge when on and 10 from the left when off; its radius
        // of 45 makes the 90-unit square a circle. It takes up 100 units, so the label keeps 110
        // free on that side and 20 on the other.
        knob.GetComponent<UINode>().Anchor(V(on ? 1 : 0, 0.5f), V(on ? -10 : 10, 0), V(90, 90), V(on ? 1 : 0, 0.5f));
        var label = UIFactory.LocText("Label", face.transform, key, 40f, Color.white);
        label.bold = true;
        label.outlineWidth = 0f;
        label.GetComponent<UINode>().Stretch(on ? 20 : 110, on ? 110 : 20, 0, 0);
        return face.gameObject;
    }

    /// <summary>A strip in the upper part of the screen after declining: a tap reopens the data settings, the cross hides it.</summary>
    private static GameObject FixItBanner(Transform root, GDPR gdpr)
    {
        var banner = UIFactory.Button("FixItBanner", root, null, new Color(0.16f, 0.2f, 0.36f, 0.92f), () => Tap(() => gdpr.ShowPrompt(SettingsPrompt)));
        var n = banner.GetComponent<UINode>();
        // Equal lower and upper anchors pin the strip to one height, so sizeDelta gives its real
        // height of 130, while the width follows the screen minus 60.
        n.anchorMin = V(0, FixItBannerY); n.anchorMax = V(1, FixItBannerY); n.pivot = V(0.5f, 0.5f);
        n.anchoredPosition = Vector2.Zero; n.sizeDelta = V(-60, 130);
        var text = UIFactory.LocText("Text", banner.transform, "gdpr_fixit_banner", 42f, Color.white);
        // The right inset of 150 clears the close button, which takes 100 plus its inset of 20.
        text.GetComponent<UINode>().Stretch(40, 150, 8, 8);
        var close = UIFactory.Button("Btn_HideFixIt", banner.transform, null, UIFactory.Red, () => Tap(gdpr.OnHideFixitBanner));
        close.GetComponent<UIImage>().cornerRadius = 45f;
        close.GetComponent<UINode>().Anchor(V(1, 0.5f), V(-20, 0), V(100, 100), V(1, 0.5f));
        UIFactory.Icon("X", close.transform, "close", Color.white).Fill(24);
        return banner.gameObject;
    }

    /// <summary>
    /// Wraps the handlers that change page or hide the banner, playing the sound before the action.
    /// Awesome and Accept are wired without it.
    /// </summary>
    private static void Tap(Action action)
    {
        UIFactory.ButtonSound();
        action();
    }
}
