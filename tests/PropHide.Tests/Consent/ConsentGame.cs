using PropHide.Engine;
using Xunit;
using PropHide.Game.Ads;
using PropHide.Game.Consent;

namespace PropHide.Tests.Consent;

/// <summary>
/// The real game on a data folder without a consent answer (or with the one given), and a tap
/// that presses a button of the consent screen only where a player's finger would land on it.
/// </summary>
public sealed class ConsentGame : IDisposable
{
    public TestGame Game { get; }
    public Scene Scene => Game.Scene;

    public ConsentGame(string dataDir = null, string storedRecord = null, string language = "English", string appName = "")
    {
        Game = new TestGame(dataDir, consentAnswered: false);
        Game.Platform.SystemLanguage = language;
        PropHide.Engine.Scene.Current = Game.Scene;
        GDPR.AppName = appName;
        if (storedRecord != null) Scene.Prefs.SetString(GDPR.Settings.StorageKey, storedRecord);
        Game.BootFully();
    }

    public GDPR Screen => GDPR._Singleton;

    public bool WaitForConsent() => Game.RunUntil(() => GDPR.Active, 10);

    /// <summary>The active button of that name on the consent screen (or the whole scene).</summary>
    public UIButton Button(string name, Component under = null)
    {
        var root = under != null ? under.gameObject : Screen.gameObject;
        return root.GetComponentsInChildren<UIButton>(false).FirstOrDefault(b => b.name == name && b.gameObject.activeInHierarchy);
    }

    /// <summary>Taps the centre of the button after the layout has settled; fails if something else is on top.</summary>
    public void Tap(string name, Component under = null)
    {
        Game.Step(2);
        var button = Button(name, under);
        Assert.True(button != null, $"no active button '{name}'");
        var cover = TestGame.TopmostAtCentre(Scene, button);
        Assert.True(cover == null, $"'{name}' is covered by '{cover}'");
        Assert.True(button.Click());
        Game.Step();
    }

    /// <summary>The consent record as the saved store holds it now.</summary>
    public (bool completed, bool analytics, bool ads) Stored()
    {
        var text = Scene.Prefs.GetString(GDPR.Settings.StorageKey, "");
        using var doc = System.Text.Json.JsonDocument.Parse(text);
        var r = doc.RootElement;
        return (r.GetProperty("completed").GetBoolean(), r.GetProperty("analytics").GetBoolean(), r.GetProperty("ads").GetBoolean());
    }

    /// <summary>What the advert network holds for the player: "grant", "revoke" or null (never told).</summary>
    public string LastConsentCall() => MoPubAdsManager.Instance.Network.CurrentConsentStatus switch
    {
        AdConsentStatus.Consented => "grant",
        AdConsentStatus.Denied => "revoke",
        _ => null,
    };

    public void Dispose() => Game.Dispose();
}
