using System.Numerics;
using PropHide.Engine;
using PropHide.Game.Ads;
using PropHide.Game.Audio;
using PropHide.Game.Core;
using PropHide.Game.Stages;
using PropHide.Game.Text;

namespace PropHide.Game.UI.Screens;

/// <summary>The seeker's fail screen: extra time for an advert, or Retry.</summary>
public sealed class UIFailSeekScreen
{
    private readonly UIManager _ui;
    private readonly UIText _extra;
    private readonly UIText _need;
    public const string NeedKey = "fail_seek_need_ui";

    /// <summary>The screen's window; its buttons are found under it by name.</summary>
    public GameObject Root { get; }

    /// <summary>True from the tap on extra time until its advert answers.</summary>
    public bool IsExtraTimeRequested { get; private set; }

    public bool IsShown => Root.activeSelf;

    public UIFailSeekScreen(UIManager ui, Transform root)
    {
        _ui = ui;
        var w = UIFactory.ResultWindow(root, "FailSeek", "fail_seek_ui", UIFactory.Red, out var screen);
        Root = screen;
        UIFactory.LocText("Desc", w, "fail_seek_desc_ui", 58f, UIFactory.Ink).At(V(0.5f, 1f), V(0, -290), V(820, 110));
        // How far the catches fell short: the stage's minimum is told nowhere else.
        _need = UIFactory.Text("Need", w, "", 48f, UIFactory.Red).At(V(0.5f, 1f), V(0, -385), V(820, 80)).KeepRoom(96);
        _need.bold = true;
        UIFactory.Icon("Clock", w, "clock", Color.white).At(V(0.5f, 0.5f), V(0, 60), V(260, 260));
        // What the advert buys, in big gold figures under the clock.
        _extra = UIFactory.Text("Extra", w, "", 84f, new Color(0.95f, 0.6f, 0.05f)).At(V(0.5f, 0.5f), V(0, -125), V(400, 110)).KeepRoom(16);
        _extra.bold = true;
        var extra = UIFactory.Button("Btn_FailExtraTime", w, null, UIFactory.Green, ui.FailExtraTime_OnClick).At(V(0.5f, 0f), V(0, 300), V(680, 170));
        extra.GetComponent<UIImage>().cornerRadius = 60f;
        UIFactory.Icon("Ad", extra.transform, "video", Color.white).At(V(0f, 0.5f), V(80, 0), V(90, 90));
        UIFactory.AdvertButtonLabel(extra.transform, "fail_extra_time_ui", 58f);
        UIFactory.LocButton("Btn_Replay", w, "replay_ui", UIFactory.RetryColor, ui.Replay_OnClick, 50f).At(V(0.5f, 0f), V(0, 110), V(380, 120));
        _onInterAnswer = InterAnswered;
        _onExtraTimeAnswer = ExtraTimeAnswered;
        ui.Adverts.Keep(_onInterAnswer);
        ui.Adverts.Keep(_onExtraTimeAnswer);
    }

    // The stage each pending advert was asked for, and the answers' handlers (made once with the
    // screen, so a failed match and its extra-time request build nothing).
    private Stage _interStage, _extraTimeStage;
    private readonly Action<AdResult> _onInterAnswer, _onExtraTimeAnswer;

    private static Vector2 V(float x, float y) => new(x, y);

    /// <summary>Before a stage is built: hidden, nothing asked.</summary>
    public void Reset()
    {
        Root.SetActive(false);
        IsExtraTimeRequested = false;
    }

    public void Hide() => Root.SetActive(false);

    /// <summary>The screen with what the advert buys.</summary>
    public void Show()
    {
        Span<char> chars = stackalloc char[40];
        _extra.SetText(UITextManager.FormatExtraTime(chars, TimeManager.instance.ExtraTime));
        var stage = _ui.CurrentStageOrNull;
        bool counted = stage != null && stage.IsSetupDone;
        _need.gameObject.SetActive(counted);
        if (counted)
        {
            Span<char> need = stackalloc char[96];
            string format = LocalizeMy.Instance.GetString(NeedKey) ?? "You caught {0} of the {1} needed.";
            _need.SetText(UITextManager.FormatTwoNumbers(need, format, stage.CaughtCount, stage.m_clearCatchMinCount));
        }
        Root.SetActive(true);
        _ui.ShowScreen(ScreenId.FailSeek);
    }

    /// <summary>The seeker ran out of time short of catches: interstitial, then the fail screen.</summary>
    public void StageFail()
    {
        var sound = SoundManager.instance;
        sound.Play(SoundType.Fail);
        sound.ReleaseSound(SoundType.HideAlarm);
        sound.ReleaseSound(SoundType.HideObject);
        StageManager.instance.RecordResult(false);
        _interStage = _ui.CurrentStageOrNull;
        _ui.InterAd(AdsType.InterFail, _onInterAnswer);
    }

    private void InterAnswered(AdResult result)
    {
        var stage = _interStage;
        Log.Info("StageFailSeek InterFail ShowInterAd result : ", AdResults.Name(result));
        // The player may have left the stage while the advert ran.
        if (stage == null || stage.IsDestroyed || _ui.CurrentStageOrNull != stage) return;
        Show();
    }

    public void ExtraTime_OnClick()
    {
        if (IsExtraTimeRequested) return;
        IsExtraTimeRequested = true;
        _extraTimeStage = _ui.CurrentStageOrNull;
        _ui.RequestRewardAd(AdsType.RvExtraTimePopup, _onExtraTimeAnswer);
    }

    private void ExtraTimeAnswered(AdResult result)
    {
        var stage = _extraTimeStage;
        Log.Info("FailExtraTime_OnClick result : ", AdResults.Name(result));
        IsExtraTimeRequested = false;
        if (result != AdResult.Completed || stage == null || stage.IsDestroyed || _ui.CurrentStageOrNull != stage || !Root.activeSelf) return;
        Root.SetActive(false);
        stage.SetExtraTimePopup();
    }
}
