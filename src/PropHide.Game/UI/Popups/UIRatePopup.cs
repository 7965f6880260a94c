using System.Numerics;
using PropHide.Engine;
using PropHide.Game.Core;
using PropHide.Game.Data;
using PropHide.Game.Stages;

namespace PropHide.Game.UI.Popups;

/// <summary>
/// Asks for a star rating once after the first clear. Four or five stars open the store page;
/// rating or closing both save the flag so it never asks again. Closing continues the clear
/// flow through the stage's interstitial.
/// </summary>
public sealed class UIRatePopup : Behaviour
{
    public const int StarCount = 5;

    public List<GameObject> rates = new();
    public GameObject btn_Rate;
    public GameObject btn_Rate_Dis;
    public GameObject rate;
    public GameObject thanks;
    public int rateCount;

    /// <summary>Runs the clear interstitial when the popup is closed; by default the current stage's ShowInterAd.</summary>
    public Action showInterAd;

    public bool IsOpen => gameObject.activeSelf;

    public static UIRatePopup Create(Transform parent)
    {
        var window = UIFactory.Popup("UIRatePopup", parent, new Vector2(900, 1000), out var anim);
        var popup = anim.gameObject.AddComponent<UIRatePopup>();
        var w = window.transform;
        UIFactory.Header(w, "rate_title_ui");

        var rateView = UIFactory.Node("Rate", w).Stretch(0, 0, 0, 170);
        popup.rate = rateView.gameObject;
        UIFactory.LocText("Desc", rateView.transform, "rate_desc_ui", 56f, UIFactory.Ink).At(new Vector2(0.5f, 1), new Vector2(0, -110), new Vector2(800, 140));
        for (int i = 1; i <= StarCount; i++)
        {
            int n = i;
            var star = UIFactory.Button("Btn_Star" + n, rateView.transform, null, Color.clear, () => popup.RateSelect_OnClick(n))
                .At(new Vector2(0.5f, 0.5f), new Vector2((n - 3) * 150, 40), new Vector2(140, 140));
            UIFactory.Icon("Empty", star.transform, "star", new Color(0.35f, 0.35f, 0.4f, 0.45f)).Fill();
            popup.rates.Add(UIFactory.Icon("Full", star.transform, "star", UIFactory.Gold).Fill().gameObject);
        }
        popup.btn_Rate = UIFactory.LocButton("Btn_Rate", rateView.transform, "rate_btn_ui", UIFactory.Green, popup.Rate_OnClick)
            .At(new Vector2(0.5f, 0), new Vector2(0, 140), new Vector2(520, 160)).gameObject;
        var dis = UIFactory.LocButton("Btn_Rate_Dis", rateView.transform, "rate_btn_ui", UIFactory.Grey, null)
            .At(new Vector2(0.5f, 0), new Vector2(0, 140), new Vector2(520, 160));
        dis.interactable = false;
        popup.btn_Rate_Dis = dis.gameObject;

        var thanksView = UIFactory.Node("Thanks", w).Stretch(0, 0, 0, 170);
        popup.thanks = thanksView.gameObject;
        UIFactory.Icon("Heart", thanksView.transform, "heart", UIFactory.Red).At(new Vector2(0.5f, 0.5f), new Vector2(0, 170), new Vector2(220, 220));
        UIFactory.LocText("Text", thanksView.transform, "rate_thanks_ui", 60f, UIFactory.Ink).At(new Vector2(0.5f, 0.5f), new Vector2(0, -30), new Vector2(800, 160));
        UIFactory.LocButton("Btn_Ok", thanksView.transform, "ok_ui", UIFactory.Green, popup.Close_OnClick)
            .At(new Vector2(0.5f, 0), new Vector2(0, 140), new Vector2(440, 160));

        UIFactory.CloseButton(w, popup.Close_OnClick);
        anim.gameObject.SetActive(false);
        return popup;
    }

    public void Show() => gameObject.SetActive(true);

    protected internal override void OnEnable()
    {
        foreach (var s in rates) s?.SetActive(false);
        rateCount = 0;
        btn_Rate?.SetActive(false);
        btn_Rate_Dis?.SetActive(true);
        thanks?.SetActive(false);
        rate?.SetActive(true);
    }

    /// <summary>A star was tapped (no button sound): light stars 1..n.</summary>
    public void RateSelect_OnClick(int n)
    {
        n = Math.Clamp(n, 1, Math.Max(1, rates.Count));
        for (int i = 0; i < rates.Count; i++) rates[i]?.SetActive(i < n);
        rateCount = n;
        btn_Rate?.SetActive(true);
        btn_Rate_Dis?.SetActive(false);
    }

    public void Rate_OnClick()
    {
        UIFactory.ButtonSound();
        if (rateCount <= 0) return;
        UserDataManager.instance?.SaveRate(1);
        if (rateCount > 3) UIFactory.OpenUrl(GameSettings.Current?.storeUrl, "Rate");
        rate?.SetActive(false);
        thanks?.SetActive(true);
    }

    public void Close_OnClick()
    {
        // A second tap (or the back key) after closing must not run the interstitial again.
        if (!IsOpen) return;
        UIFactory.ButtonSound();
        UserDataManager.instance?.SaveRate(1);
        gameObject.SetActive(false);
        if (showInterAd != null) showInterAd();
        else if (StageManager.IsInstance()) StageManager.instance.CurrentStage?.ShowInterAd();
    }

    /// <summary>Back key: the same as the close button.</summary>
    public bool OnBackKey()
    {
        if (!IsOpen) return false;
        Close_OnClick();
        return true;
    }
}
