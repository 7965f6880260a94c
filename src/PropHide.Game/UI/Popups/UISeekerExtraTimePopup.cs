using System.Globalization;
using System.Numerics;
using PropHide.Engine;
using PropHide.Game.Ads;
using PropHide.Game.Core;
using PropHide.Game.Stages;

namespace PropHide.Game.UI.Popups;

/// <summary>
/// The seeker's clock ran out with hiders still free: how many were caught, and extra time for
/// an advert. Declined, the stage ends as the catches decide (fail short of the minimum, else a
/// clear). The advert's answer always closes the popup; when it brought no extra time the
/// stage ends the same way, so play is never left paused behind a closed popup.
/// </summary>
public sealed class UISeekerExtraTimePopup : Behaviour
{
    public GameObject failNoti;
    public GameObject perfectNoti;
    public UIText text_Count;
    public bool isExtraTimeClick;
    public bool isStageFail;

    public bool IsOpen => gameObject.activeSelf;

    private static Vector2 V(float x, float y) => new(x, y);

    public static UISeekerExtraTimePopup Create(Transform parent)
    {
        var window = UIFactory.Popup("UISeekerExtraTimePopup", parent, V(900, 1100), out var anim);
        var popup = anim.gameObject.AddComponent<UISeekerExtraTimePopup>();
        var w = window.transform;
        UIFactory.Header(w, "fail_seek_ui", 170f, UIFactory.Blue);
        popup.failNoti = UIFactory.LocText("FailNoti", w, "seeker_extra_fail_ui", 54f, UIFactory.Red).At(V(0.5f, 1f), V(0, -250), V(820, 120)).gameObject;
        popup.failNoti.GetComponent<UIText>().bold = true;
        popup.perfectNoti = UIFactory.LocText("PerfectNoti", w, "seeker_extra_perfect_ui", 54f, UIFactory.Green).At(V(0.5f, 1f), V(0, -250), V(820, 120)).gameObject;
        popup.perfectNoti.GetComponent<UIText>().bold = true;

        var count = UIFactory.Panel("Count", w, new Color(0.95f, 0.9f, 0.8f), 50f).At(V(0.5f, 0.5f), V(0, 60), V(520, 200));
        count.raycastTarget = false;
        UIFactory.LocText("Label", count.transform, "found_count_ui", 44f, UIFactory.Ink).At(V(0.5f, 1f), V(0, -40), V(480, 60));
        popup.text_Count = UIFactory.Text("Text", count.transform, "0/0", 96f, UIFactory.Ink).At(V(0.5f, 0f), V(0, 70), V(480, 110)).KeepRoom(16);
        popup.text_Count.bold = true;
        UIFactory.LocText("Desc", w, "seeker_extra_desc_ui", 44f, UIFactory.Ink).At(V(0.5f, 0.5f), V(0, -110), V(820, 90));

        var ads = UIFactory.Button("Btn_ExtraTime", w, null, UIFactory.Green, popup.ExtraTime_OnClick).At(V(0.5f, 0f), V(0, 260), V(640, 160));
        ads.GetComponent<UIImage>().cornerRadius = 60f;
        UIFactory.Icon("Ad", ads.transform, "video", Color.white).At(V(0f, 0.5f), V(80, 0), V(88, 88));
        UIFactory.AdvertButtonLabel(ads.transform, "extra_time_ui", 60f);
        UIFactory.LocButton("Btn_NoThanks", w, "no_thanks_ui", UIFactory.Secondary, popup.NoThanks_OnClick, 46f).AsSecondary().At(V(0.5f, 0f), V(0, 95), V(400, 110));
        anim.gameObject.SetActive(false);
        return popup;
    }

    /// <summary>Fills the popup: failing or not, and caught over total ("{0}/{1}").</summary>
    public void SetInfo(bool isFail, int playerCount, int catchCount)
    {
        isExtraTimeClick = false;
        isStageFail = isFail;
        failNoti.SetActive(isFail);
        perfectNoti.SetActive(!isFail);
        // "{caught}/{hiders}", written into the text's own buffer.
        Span<char> chars = stackalloc char[24];
        (playerCount - catchCount).TryFormat(chars, out int n, default, CultureInfo.InvariantCulture);
        chars[n++] = '/';
        playerCount.TryFormat(chars[n..], out int m, default, CultureInfo.InvariantCulture);
        text_Count.SetText(chars[..(n + m)]);
    }

    public void Show()
    {
        gameObject.SetActive(true);
    }

    public void ExtraTime_OnClick()
    {
        UIFactory.ButtonSound();
        if (isExtraTimeClick) return;
        isExtraTimeClick = true;
        _requestStage = CurrentStage;
        UIManager.instance.RequestRewardAd(AdsType.RvExtraTimePopup, OnExtraTimeAnswer);
    }

    // The stage the pending request was asked for, and the answer's handler (made once with the popup).
    private Stage _requestStage;
    private Action<AdResult> _onExtraTimeAnswer;
    /// <summary>The handler the advert's answer goes to (made once, so asking again builds nothing).</summary>
    public Action<AdResult> OnExtraTimeAnswer => _onExtraTimeAnswer ??= ExtraTimeAnswered;

    private void ExtraTimeAnswered(AdResult result)
    {
        var stage = _requestStage;
        Log.Info("RvExtraTime result : ", AdResults.Name(result));
        isExtraTimeClick = false;
        if (IsDestroyed) return;
        bool still = stage != null && !stage.IsDestroyed && CurrentStage == stage;
        Hide();
        if (!still || !AtClockEnd(stage)) return;
        if (result == AdResult.Completed) stage.SetExtraTimePopup();
        else EndStage(stage);
    }

    /// <summary>No thanks (also the back key): the stage ends as the catches decide.</summary>
    public void NoThanks_OnClick()
    {
        UIFactory.ButtonSound();
        var stage = CurrentStage;
        Hide();
        if (stage != null && AtClockEnd(stage)) EndStage(stage);
    }

    /// <summary>Only a seeker stage stopped by its clock is ended or resumed from here.</summary>
    private static bool AtClockEnd(Stage stage) => stage.PlayerType == PlayerType.Seek && !stage.StagePlay && !stage.IsStagePlayEnd;

    private void EndStage(Stage stage)
    {
        if (isStageFail) stage.StageFail();
        else stage.StageClear();
    }

    public void Hide() => gameObject.SetActive(false);

    protected internal override void Update()
    {
        if (UIManager.ConfirmKey("seekerExtraTime")) ExtraTime_OnClick();
    }

    public bool OnBackKey()
    {
        if (!IsOpen) return false;
        if (!isExtraTimeClick) NoThanks_OnClick();
        return true;
    }

    private static Stage CurrentStage
    {
        get
        {
            var s = StageManager.IsInstance() ? StageManager.instance.CurrentStage : null;
            return s != null && !s.IsDestroyed ? s : null;
        }
    }
}
