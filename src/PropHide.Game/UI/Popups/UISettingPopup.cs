using System.Numerics;
using PropHide.Engine;
using PropHide.Game.Ads;
using PropHide.Game.Consent;
using PropHide.Game.Core;
using PropHide.Game.Data;
using PropHide.Game.Text;

namespace PropHide.Game.UI.Popups;

/// <summary>
/// Settings: sound and vibration switches (saved at once), the privacy prompt, and the hidden
/// debug unlock (tap the title <see cref="DebugUnlockCount"/> times, then hidden control A,
/// then hidden control B).
/// </summary>
public sealed class UISettingPopup : Behaviour
{
    /// <summary>Title taps that unlock the debug panel; UIManager.SetDebug compares with the same number.</summary>
    public const int DebugUnlockCount = 7;

    public GameObject check_Sound;
    public GameObject check_Vibrate;
    public GameObject privacy;
    public bool sound = true;
    public bool vibrate = true;
    public bool isDebugAClick;

    /// <summary>Opens the consent prompt (the consent screen unless a test wires another).</summary>
    public Action consentPrompt = GDPR.Show;
    /// <summary>The advert SDK's answer to whether the data-protection rules apply (null: not known yet).</summary>
    public Func<bool?> gdprApplies = () => MoPubAdsManager.IsInstance() ? MoPubAdsManager.Instance.Network.IsGdprApplicable : null;
    /// <summary>UIManager's SetDebug, run by the last step of the hidden unlock.</summary>
    public Action setDebug;

    public bool IsOpen => gameObject.activeSelf;

    public static UISettingPopup Create(Transform parent)
    {
        var window = UIFactory.Popup("UISettingPopup", parent, new Vector2(880, 1120), out var anim);
        var root = anim.gameObject;
        var popup = root.AddComponent<UISettingPopup>();
        var w = window.transform;

        UIFactory.Header(w, "settings_title_ui");
        // The title doubles as the first hidden control.
        UIFactory.HiddenButton("Btn_Title", w, popup.Title_OnClick)
            .GetComponent<UINode>().Anchor(new Vector2(0.5f, 1), new Vector2(-60, 0), new Vector2(520, 170), new Vector2(0.5f, 1));
        UIFactory.CloseButton(w, popup.Close_OnClick);

        popup.check_Sound = ToggleRow(w, "Btn_Sound", "sound_ui", 250, popup.Sound_OnClick);
        popup.check_Vibrate = ToggleRow(w, "Btn_Vibrate", "vibrate_ui", 60, popup.Vibrate_OnClick);
        popup.BuildLanguageRow(w, -90);
        // Narrower than the rows so the hidden corner controls never sit over it.
        popup.privacy = UIFactory.LocButton("Btn_Privacy", w, "privacy_ui", UIFactory.Blue, popup.Privacy_OnClick, 54f)
            .At(new Vector2(0.5f, 0.5f), new Vector2(0, -385), new Vector2(560, 140)).gameObject;

        UIFactory.HiddenButton("Btn_DebugA", w, popup.DebugA_OnClick)
            .GetComponent<UINode>().Anchor(new Vector2(0, 0), Vector2.Zero, new Vector2(150, 150), Vector2.Zero);
        UIFactory.HiddenButton("Btn_DebugB", w, popup.DebugB_OnClick)
            .GetComponent<UINode>().Anchor(new Vector2(1, 0), Vector2.Zero, new Vector2(150, 150), new Vector2(1, 0));

        root.SetActive(false);
        return popup;
    }

    /// <summary>A wide row button with its label on the left and a check box on the right; returns the check mark.</summary>
    private static GameObject ToggleRow(Transform window, string name, string key, float y, Action onClick)
    {
        var row = UIFactory.Button(name, window, null, new Color(0.95f, 0.9f, 0.82f), onClick)
            .At(new Vector2(0.5f, 0.5f), new Vector2(0, y), new Vector2(760, 170));
        UIFactory.LocText("Label", row.transform, key, 64f, UIFactory.Ink, TextAlign.Left)
            .At(new Vector2(0, 0.5f), new Vector2(60, 0), new Vector2(460, 120)).GetComponent<UINode>().pivot = new Vector2(0, 0.5f);
        var box = UIFactory.Panel("Box", row.transform, Color.white, 28f).At(new Vector2(1, 0.5f), new Vector2(-110, 0), new Vector2(120, 120));
        box.borderColor = UIFactory.Grey;
        box.borderWidth = 6f;
        box.raycastTarget = false;
        var check = UIFactory.Panel("Check", box.transform, UIFactory.Green, 28f).Fill();
        check.raycastTarget = false;
        UIFactory.Icon("Mark", check.transform, "check", Color.white).Fill(18);
        return check.gameObject;
    }

    /// <summary>The language buttons, in the order of <see cref="UserDataManager.LanguageChoices"/>.</summary>
    public readonly List<UIImage> languageButtons = new();

    /// <summary>A "Language" label over three buttons: System, English, 한국어 (each language in its own words).</summary>
    private void BuildLanguageRow(Transform window, float y)
    {
        UIFactory.LocText("LanguageLabel", window, "language_ui", 52f, UIFactory.Ink)
            .At(new Vector2(0.5f, 0.5f), new Vector2(0, y), new Vector2(760, 70));
        string[] labels = { null, "English", "한국어" };
        for (int i = 0; i < UserDataManager.LanguageChoices.Length; i++)
        {
            string choice = UserDataManager.LanguageChoices[i];
            var b = labels[i] == null
                ? UIFactory.LocButton("Btn_Language" + choice, window, "language_system_ui", UIFactory.Grey, () => Language_OnClick(choice), 46f)
                : UIFactory.Button("Btn_Language" + choice, window, labels[i], UIFactory.Grey, () => Language_OnClick(choice), 46f);
            b.At(new Vector2(0.5f, 0.5f), new Vector2((i - 1) * 250, y - 100), new Vector2(236, 110));
            languageButtons.Add(b.GetComponent<UIImage>());
        }
    }

    /// <summary>Picks the interface language, saves it and re-labels every screen at once.</summary>
    public void Language_OnClick(string choice)
    {
        UIFactory.ButtonSound();
        UserDataManager.instance?.SaveLanguageChoice(choice);
        Log.Info($"Language: {choice} ({LocalizeMy.CurrentLanguage()})");
        RefreshLanguage();
        if (UIManager.IsInstance())
        {
            UIManager.instance.Relocalise();
            // The stage label is composed, not a table text: write it again in the new language.
            UIManager.instance.uiTextManager?.SetStageNo();
        }
        // The consent screen and its fix-it banner keep their own table.
        GDPR._Singleton?.Relocalise();
    }

    // The picked language is a filled blue button; the others are light with dark text, so
    // none of them reads as disabled.
    private static readonly Color LanguageIdle = new(0.93f, 0.88f, 0.8f);

    private void RefreshLanguage()
    {
        string current = UserDataManager.instance?.LanguageChoice ?? UserDataManager.SystemLanguageChoice;
        for (int i = 0; i < languageButtons.Count; i++)
        {
            bool picked = UserDataManager.LanguageChoices[i] == current;
            languageButtons[i].color = picked ? UIFactory.Blue : LanguageIdle;
            var label = languageButtons[i].GetComponentInChildren<UIText>(true);
            if (label != null)
            {
                label.color = picked ? Color.white : UIFactory.Ink;
                label.outlineWidth = picked ? 3f : 0f;
            }
        }
    }

    public void Show() => gameObject.SetActive(true);
    public void Hide() => gameObject.SetActive(false);

    protected internal override void OnEnable()
    {
        if (GameManager.IsInstance()) GameManager.instance.DebugClickCount = 0;
        isDebugAClick = false;
        var user = UserDataManager.instance;
        sound = user == null || user.Sound == 1;
        vibrate = user == null || user.Vibrate == 1;
        Refresh();
        RefreshLanguage();
        bool debug = GameManager.IsInstance() && GameManager.instance.IsDebugMode;
        // Unknown and "applies" both show the button; only a definite "does not apply" hides it.
        if (privacy != null) privacy.SetActive(debug || gdprApplies?.Invoke() != false);
    }

    private void Refresh()
    {
        check_Sound?.SetActive(sound);
        check_Vibrate?.SetActive(vibrate);
    }

    public void Sound_OnClick()
    {
        UIFactory.ButtonSound();
        sound = !sound;
        Refresh();
        UserDataManager.instance?.SaveSound(sound);
        if (Scene.Current != null) Scene.Current.Audio.masterVolume = sound ? 1f : 0f;
    }

    public void Vibrate_OnClick()
    {
        UIFactory.ButtonSound();
        vibrate = !vibrate;
        Refresh();
        UserDataManager.instance?.SaveVibrate(vibrate);
    }

    public void Privacy_OnClick()
    {
        UIFactory.ButtonSound();
        if (consentPrompt != null) { consentPrompt(); return; }
        var s = GameSettings.Current;
        if (s == null) return;
        bool korean = Scene.Current?.Platform?.SystemLanguage == "Korean";
        UIFactory.OpenUrl(korean ? s.privacyUrlKorean : s.privacyUrl, "Privacy");
    }

    public void Close_OnClick()
    {
        UIFactory.ButtonSound();
        Hide();
    }

    /// <summary>Back key: closes the popup when it is open.</summary>
    public bool OnBackKey()
    {
        if (!IsOpen) return false;
        Hide();
        return true;
    }

    // ---- hidden debug unlock (no button sound) ----------------------------------------------

    public void Title_OnClick()
    {
        if (GameManager.IsInstance()) GameManager.instance.DebugClickCount += 1;
    }

    public void DebugA_OnClick()
    {
        var gm = GameManager.instance;
        if (gm.DebugClickCount == DebugUnlockCount) isDebugAClick = true;
        else
        {
            isDebugAClick = false;
            gm.DebugClickCount = 0;
        }
    }

    public void DebugB_OnClick()
    {
        if (isDebugAClick) setDebug?.Invoke();
        else GameManager.instance.DebugClickCount = 0;
        isDebugAClick = false;
    }
}
