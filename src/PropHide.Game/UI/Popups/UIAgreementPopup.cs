using System.Numerics;
using PropHide.Engine;
using PropHide.Game.Core;
using PropHide.Game.Data;

namespace PropHide.Game.UI.Popups;

/// <summary>
/// Terms agreement for Korean devices: links to the terms and privacy pages (Korean versions on
/// Korean devices) and an Agree button that saves the agreement.
/// </summary>
public sealed class UIAgreementPopup : Behaviour
{
    public bool IsOpen => gameObject.activeSelf;

    public static UIAgreementPopup Create(Transform parent)
    {
        var window = UIFactory.Popup("UIAgreementPopup", parent, new Vector2(900, 1120), out var anim);
        var popup = anim.gameObject.AddComponent<UIAgreementPopup>();
        var w = window.transform;
        UIFactory.Header(w, "agreement_title_ui");
        UIFactory.LocText("Desc", w, "agreement_desc_ui", 52f, UIFactory.Ink).At(new Vector2(0.5f, 1), new Vector2(0, -330), new Vector2(800, 240));
        UIFactory.LocButton("Btn_Terms", w, "terms_ui", UIFactory.Blue, popup.Terms_OnClick, 52f)
            .At(new Vector2(0.5f, 0.5f), new Vector2(0, -60), new Vector2(680, 140));
        UIFactory.LocButton("Btn_Policy", w, "policy_ui", UIFactory.Blue, popup.Policy_OnClick, 52f)
            .At(new Vector2(0.5f, 0.5f), new Vector2(0, -230), new Vector2(680, 140));
        UIFactory.LocButton("Btn_Agree", w, "agree_ui", UIFactory.Green, popup.Agreement_OnClick, 64f)
            .At(new Vector2(0.5f, 0), new Vector2(0, 130), new Vector2(560, 170));
        anim.gameObject.SetActive(false);
        return popup;
    }

    /// <summary>Shown at every stage reset until agreed, and only on Korean devices.</summary>
    public static bool ShouldShow(UserDataManager user, IPlatformServices platform)
        => user != null && !user.Agreement && platform?.SystemLanguage == "Korean";

    public void Show() => gameObject.SetActive(true);
    public void Hide() => gameObject.SetActive(false);

    private static bool Korean => Scene.Current?.Platform?.SystemLanguage == "Korean";

    // The two links play no button sound.
    public void Terms_OnClick()
    {
        var s = GameSettings.Current;
        if (s != null) UIFactory.OpenUrl(Korean ? s.termsUrlKorean : s.termsUrl, "Terms");
    }

    public void Policy_OnClick()
    {
        var s = GameSettings.Current;
        if (s != null) UIFactory.OpenUrl(Korean ? s.privacyUrlKorean : s.privacyUrl, "Policy");
    }

    public void Agreement_OnClick()
    {
        UIFactory.ButtonSound();
        UserDataManager.instance?.SaveAgreement();
        Hide();
    }
}
