/*
 * Checks the partners page and its policy links, from the table of advert networks to the address
 * handed to the desktop, along with the layout, font scaling and switches of the consent pages.
 * MediationList fills up the list of networks and turns those in use into addresses,
 * CreatePrivacyLinks shows them as PrivacyLink buttons, and a tap passes the address to the
 * platform, which records it in OpenedUrls here. DesktopPlatform.OpenerCommand is tested by
 * itself, without starting a process. The tests that need a screen boot a ConsentGame.
 */
using System.Numerics;
using PropHide.Desktop;
using PropHide.Engine;
using Xunit;
using PropHide.Game.Consent;
using PropHide.Game.UI;

namespace PropHide.Tests.Consent;

public class PrivacyLinkTests
{
    [Fact]
    public void The_settings_network_list_is_completed_with_every_other_known_network_not_in_use()
    {
        var list = new List<MediationUse> { new("ADMOB_NETWORK", true), new("MADE_UP_NETWORK", true) };
        MediationList.GetMediationList(list);
        // The two given entries stay in front and the 15 table networks not yet listed are added
        // behind them: 2 + 15 = 17. ADMOB_NETWORK is the table's first entry, which is why the
        // next line skips one name there and two in the list.
        Assert.Equal(17, list.Count);
        Assert.Equal(MediationList.networks.Skip(1).Select(n => n.name), list.Skip(2).Select(e => e.name));
        Assert.All(list.Skip(2), e => Assert.False(e.use));
        // A name the table does not know adds no link, even in use.
        Assert.Equal(new[] { MediationList.networks[0].privacyLink }, MediationList.GetPrivacyLinks(list));
        // Completing twice adds nothing more.
        MediationList.GetMediationList(list);
        Assert.Equal(17, list.Count);
    }

    [Fact]
    public void The_partners_page_lists_the_policies_and_a_tap_opens_one_in_the_browser()
    {
        using var c = new ConsentGame(storedRecord: "{\"completed\":true,\"analytics\":true,\"ads\":true}");
        Assert.True(c.Game.RunUntil(() => UIManager.instance.Screen == "start", 10));
        GDPR.Show();
        c.Tap("Btn_Manage");
        c.Tap("Btn_LearnMore");
        Assert.Equal(GDPRTemplate.PartnersPrompt, c.Screen.CurrentPrompt);
        // Hidden lists are included in the search; the type of each then tells the advert links
        // from the analytics one.
        var lists = c.Screen.GetComponentsInChildren<CreatePrivacyLinks>(true);
        var ads = lists.Single(l => l.type == PrivacyDataType.Ads);
        var shown = ads.GetComponentsInChildren<PrivacyLink>(true).Select(l => l.url).ToList();
        // The vendor's policy, then the networks the settings say are in use, in their order.
        var inUse = QuorvelApplovinSetting.MediationList.Where(m => m.use).Select(m => MediationList.networks.First(n => n.name == m.name).privacyLink);
        Assert.Equal(new[] { CreatePrivacyLinks.MediationVendorPolicy }.Concat(inUse), shown);
        Assert.Equal(CreatePrivacyLinks.EngineAnalyticsPolicy, lists.Single(l => l.type == PrivacyDataType.Analytics).GetComponentInChildren<PrivacyLink>().url);

        // A link's button is named after its address, so Tap can find it by URL. Index 0 is the
        // vendor's policy, which makes index 1 the first network in use.
        c.Tap(shown[1], ads);
        Assert.Equal(new[] { shown[1] }, c.Game.Platform.OpenedUrls);
    }

    /// <summary>
    /// The row full of shell characters is still an http(s) address and is accepted. It has to
    /// arrive unchanged as a single argument, where a shell would split it or run parts of it.
    /// </summary>
    [Theory]
    [InlineData("https://example.com/privacy", true)]
    [InlineData("http://example.com/privacy", true)]
    [InlineData("https://example.com/a;rm -rf ~ `id` $(reboot) | x & y", true)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("ftp://example.com/x", false)]
    [InlineData("example.com/privacy", false)]
    [InlineData("", false)]
    public void Only_web_addresses_are_opened_each_as_one_argument_without_a_shell(string url, bool opened)
    {
        var psi = DesktopPlatform.OpenerCommand(url);
        // A refused address gives null instead of a command, so there is nothing more to inspect.
        if (!opened) { Assert.Null(psi); return; }
        Assert.False(psi.UseShellExecute);
        Assert.DoesNotContain(psi.FileName, new[] { "sh", "bash", "/bin/sh", "cmd.exe" });
        Assert.Equal(new[] { url }, psi.ArgumentList);
        // ProcessStartInfo accepts either ArgumentList or Arguments, not both, so the string form
        // has to stay empty.
        Assert.Equal("", psi.Arguments);
    }

    [Theory]
    [InlineData("javascript:alert(1)")]
    [InlineData("file:///etc/passwd")]
    public void A_link_that_is_not_a_web_address_is_refused_and_logged(string url)
    {
        using var c = new ConsentGame(storedRecord: "{\"completed\":true,\"analytics\":true,\"ads\":true}");
        // The link is built directly on the overlay canvas, because an address like this would not
        // come from the network table.
        var link = PrivacyLink.Create(UIManager.instance.m_canvasOverlay.transform, url);
        link.GetComponent<UIButton>().Click();
        Assert.Empty(c.Game.Platform.OpenedUrls);
        Assert.True(c.Game.Host.Logger.Contains($"Privacy link '{url}' is not an http(s) address"));
    }

    [Fact]
    public void A_wide_window_puts_the_sections_side_by_side_and_a_tall_one_stacks_them()
    {
        using var c = new ConsentGame();
        Assert.True(c.WaitForConsent());
        c.Tap("Btn_Manage");
        var control = c.Screen._Prompts[GDPRTemplate.SettingsPrompt].GetComponentInChildren<GDPRScreenTwoControl>();
        Assert.True(control.IsPortrait);
        Assert.Equal(2, control._vertical.transform.childCount);

        c.Scene.ScreenSize = new Vector2(1280, 720);
        c.Game.Step(2);
        Assert.False(control.IsPortrait);
        // The same two sections are moved under the other parent, not built again, so the toggle
        // references held by the screen keep working.
        Assert.Equal(2, control._horizontal.transform.childCount);
        var a = c.Screen._AnalyticsConsentToggle.GetComponent<UINode>().CanvasRect;
        var b = c.Screen._AdConsentToggle.GetComponent<UINode>().CanvasRect;
        Assert.True(b.x > a.x + a.width, "the switches sit side by side");
        // The switches still work where they now are.
        c.Tap("Toggle_Ads");
        Assert.Equal((false, true, false), c.Stored());

        c.Scene.ScreenSize = new Vector2(540, 960);
        c.Game.Step(2);
        Assert.True(control.IsPortrait);
        // The rectangles are read again because the earlier values describe the wide layout.
        a = c.Screen._AnalyticsConsentToggle.GetComponent<UINode>().CanvasRect;
        b = c.Screen._AdConsentToggle.GetComponent<UINode>().CanvasRect;
        Assert.True(b.y + b.height < a.y, "the switches sit one above the other");
    }

    [Fact]
    public void Scaling_the_fonts_up_and_back_restores_them()
    {
        using var c = new ConsentGame();
        Assert.True(c.WaitForConsent());
        var view = c.Screen.GetComponent<GDPRView>();
        var before = view.fullTextList.Select(t => t.fontSize).ToList();
        Assert.NotEmpty(before);
        // The factor applies to the size each text started with, not to its current size. A size
        // of 20 becomes 40 and then 20 again; multiplying the current size would leave it at 40
        // after the factor of 1.
        view.ScaleFonts(2f);
        Assert.Equal(before.Select(s => MathF.Round(s * 2)), view.fullTextList.Select(t => t.fontSize));
        view.ScaleFonts(1f);
        Assert.Equal(before, view.fullTextList.Select(t => t.fontSize));
    }

    [Fact]
    public void A_switch_tapped_before_it_is_bound_changes_nothing_and_says_so()
    {
        using var c = new ConsentGame(storedRecord: "{\"completed\":true,\"analytics\":true,\"ads\":true}");
        var go = new GameObject("Loose");
        var toggle = go.AddComponent<Toggle>();
        // Without something to bind to, Init leaves the toggle uninitialized and logs that. The
        // later click must then end in a logged error, not an exception.
        toggle.Init(null, _ => { });
        Assert.False(toggle._Initialized);
        Assert.True(c.Game.Host.Logger.Contains("Toggle is NOT initialized"));
        toggle.OnPointerClick();
        Assert.Contains(c.Game.Host.Logger.Errors, e => e.StartsWith("Toggle was clicked before it was initialized"));
    }
}
