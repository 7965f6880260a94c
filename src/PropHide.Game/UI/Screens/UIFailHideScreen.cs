using System.Collections;
using System.Numerics;
using PropHide.Engine;
using PropHide.Game.Ads;
using PropHide.Game.Audio;
using PropHide.Game.Core;
using PropHide.Game.Stages;
using PropHide.Game.Text;

namespace PropHide.Game.UI.Screens;

/// <summary>
/// The hider's fail screen: the revive offer with its 7 s ring, then (when it runs out) the
/// plain failed state with Retry.
/// </summary>
public sealed class UIFailHideScreen
{
    public const float ReviveWindowSeconds = 7f;
    public const string ReviveDescKey = "revive_desc_ui";
    public const string FailHideDescKey = "fail_hide_desc_ui";

    private readonly UIManager _ui;
    private readonly UIImage _reviveRing;
    private readonly UIText _reviveSeconds;
    private readonly GameObject _reviveButton;
    private readonly GameObject _reviveRingRoot;
    private readonly UIText _desc;
    private readonly UINode _replay;
    private readonly UIText _replayLabel;
    private readonly UIImage _replayImage;
    private Routine _countdown;
    // The offer's 7 s, kept with the screen: a catch during play builds nothing.
    private readonly DelayedStep _reviveTimer;
    private float _reviveStart;

    /// <summary>The screen's window; its buttons are found under it by name.</summary>
    public GameObject Root { get; }

    /// <summary>True from the tap on Revive until its advert answers.</summary>
    public bool IsReviveRequested { get; private set; }

    public bool IsShown => Root.activeSelf;

    /// <summary>True while the revive countdown is running.</summary>
    public bool IsCountdown => _countdown != null && _countdown.IsRunning;

    /// <summary>Whether the screen still offers the revive (false once the stage has failed).</summary>
    public bool IsReviveOffered => _reviveButton.activeSelf;

    /// <summary>Seconds left of the revive offer (0 when none runs).</summary>
    public float SecondsLeft => IsCountdown ? MathF.Max(0f, ReviveWindowSeconds - (Time.time - _reviveStart)) : 0f;

    public UIFailHideScreen(UIManager ui, Transform root)
    {
        _ui = ui;
        _reviveTimer = new DelayedStep(ui, ReviveTimeUp);
        _onReviveAnswer = ReviveAnswered;
        ui.Adverts.Keep(_onReviveAnswer);
        var w = UIFactory.ResultWindow(root, "FailHide", "fail_hide_ui", UIFactory.Red, out var screen);
        Root = screen;
        _desc = UIFactory.LocText("Desc", w, ReviveDescKey, 54f, UIFactory.Ink).At(V(0.5f, 1f), V(0, -300), V(820, 140));
        var ring = UIFactory.Panel("Ring", w, new Color(0.9f, 0.88f, 0.85f), 150f).At(V(0.5f, 0.5f), V(0, 60), V(300, 300));
        ring.raycastTarget = false;
        _reviveRingRoot = ring.gameObject;
        _reviveRing = UIFactory.Panel("Fill", ring.transform, UIFactory.Red, 140f).Fill(10);
        _reviveRing.fillMethod = FillMethod.Radial360;
        _reviveRing.raycastTarget = false;
        UIFactory.Panel("Inner", ring.transform, UIFactory.WindowColor, 110f).Fill(40).raycastTarget = false;
        _reviveSeconds = UIFactory.Text("Seconds", ring.transform, "7", 130f, UIFactory.Red).Fill(40);
        _reviveSeconds.bold = true;
        _reviveSeconds.outlineColor = Color.white;
        var revive = UIFactory.Button("Btn_Revive", w, null, UIFactory.Green, ui.HideRevive_OnClick).At(V(0.5f, 0f), V(0, 300), V(640, 170));
        revive.GetComponent<UIImage>().cornerRadius = 60f;
        _reviveButton = revive.gameObject;
        UIFactory.Icon("Ad", revive.transform, "video", Color.white).At(V(0f, 0.5f), V(80, 0), V(90, 90));
        UIFactory.AdvertButtonLabel(revive.transform, "revive_ui", 66f);
        var replay = UIFactory.LocButton("Btn_Replay", w, "replay_ui", UIFactory.RetryColor, ui.Replay_OnClick, 50f).At(V(0.5f, 0f), V(0, 110), V(380, 120));
        _replay = replay.GetComponent<UINode>();
        _replayImage = replay.GetComponent<UIImage>();
        _replayLabel = replay.GetComponentInChildren<UIText>();
    }

    private static Vector2 V(float x, float y) => new(x, y);

    /// <summary>Before a stage is built: hidden, nothing asked.</summary>
    public void Reset()
    {
        Root.SetActive(false);
        IsReviveRequested = false;
        _reviveStage = null;
    }

    public void Hide() => Root.SetActive(false);

    /// <summary>The player's hider was caught: the revive offer for 7 s.</summary>
    public void Show()
    {
        IsReviveRequested = false;
        Root.SetActive(true);
        ShowReviveOffer(true);
        _ui.ShowScreen(ScreenId.FailHide);
        var sound = SoundManager.instance;
        sound.MuteOnSound(SoundType.Sec10);
        sound.Play(SoundType.HideReviveUI);
        _reviveStart = Time.time;
        _countdown = _reviveTimer.StartAfter(ReviveWindowSeconds);
    }

    /// <summary>Leaving the screen (Retry): the offer's countdown and its sound stop.</summary>
    public void StopCountdown()
    {
        if (_countdown != null)
        {
            SoundManager.instance.ReleaseSound(SoundType.HideReviveUI);
            _ui.StopRoutine(_countdown);
        }
        _countdown = null;
    }

    private void ReviveTimeUp()
    {
        if (IsReviveRequested) return;
        var sound = SoundManager.instance;
        sound.Play(SoundType.Fail);
        sound.ReleaseSound(SoundType.HideAlarm);
        sound.ReleaseSound(SoundType.HideObject);
        _ui.CurrentStageOrNull?.StageFail();
        // A failed stage cannot be revived: a plain failed screen with Retry, so nobody watches a video for nothing.
        ShowReviveOffer(false);
    }

    /// <summary>The revive offer with its countdown, or the plain failed state with Retry.</summary>
    private void ShowReviveOffer(bool offer)
    {
        _reviveButton.SetActive(offer);
        _reviveRingRoot.SetActive(offer);
        var loc = _desc.GetComponent<UILocalize>();
        if (loc != null) { loc.id = offer ? ReviveDescKey : FailHideDescKey; loc.Localize(); }
        // Without the offer Retry is the one way on: it takes the offer's place and size.
        _replay.anchoredPosition = new Vector2(0f, offer ? 110f : 300f);
        _replay.sizeDelta = offer ? new Vector2(380f, 120f) : new Vector2(640f, 170f);
        // ... and its lettering and corners, or a small word floats in a big button.
        _replayLabel.fontSize = offer ? 50f : 66f;
        _replayImage.cornerRadius = offer ? 36f : 60f;
    }

    public void Revive_OnClick()
    {
        // One request at a time: a tap while the advert is pending does nothing.
        if (IsReviveRequested) return;
        var stage = _ui.CurrentStageOrNull;
        if (stage == null || stage.IsStagePlayEnd) return;
        var sound = SoundManager.instance;
        sound.MuteOffSound(SoundType.Sec10);
        sound.ReleaseSound(SoundType.HideReviveUI);
        sound.ReleaseSound(SoundType.HideObject);
        sound.Play(SoundType.Button);
        IsReviveRequested = true;
        _reviveStage = stage;
        _ui.RequestRewardAd(AdsType.RvHideRevive, _onReviveAnswer);
    }

    // The stage the pending revive was asked for, and the answer's handler (made once with the screen).
    private Stage _reviveStage;
    private readonly Action<AdResult> _onReviveAnswer;

    private void ReviveAnswered(AdResult result)
    {
        var stage = _reviveStage;
        Log.Info("HideRevive_OnClick ShowRewardAd result : ", AdResults.Name(result));
        // A revive that arrives after the stage has failed or been left changes nothing.
        if (result != AdResult.Completed || stage == null || stage.IsDestroyed || _ui.CurrentStageOrNull != stage || stage.IsStagePlayEnd)
        {
            IsReviveRequested = false;
            return;
        }
        _ui.StopRoutine(_countdown);
        _countdown = null;
        Root.SetActive(false);
        _ui.ResetJoystick(true);
        _ui.ShowScreen(ScreenId.Play);
        stage.HideRevive();
    }

    /// <summary>
    /// Opened over the start screen to be looked at: with the offer its ring counts down as in
    /// play, then gives way to the failed state; nothing fails.
    /// </summary>
    public void ShowForLooks(bool offer)
    {
        Root.SetActive(true);
        ShowReviveOffer(offer);
        _ui.ShowScreen(ScreenId.FailHide);
        if (!offer) return;
        _reviveStart = Time.time;
        _countdown = _ui.StartRoutine(LooksCountdown());
    }

    private IEnumerator LooksCountdown()
    {
        yield return Wait.Seconds(ReviveWindowSeconds);
        _countdown = null;
        ShowReviveOffer(false);
    }

    /// <summary>The ring and its seconds follow the countdown.</summary>
    public void UpdateLooks()
    {
        if (!Root.activeSelf) return;
        float left = SecondsLeft;
        _reviveRing.fillAmount = left / ReviveWindowSeconds;
        _reviveSeconds.text = IsCountdown ? ((int)MathF.Ceiling(left)).ToString(System.Globalization.CultureInfo.InvariantCulture) : "0";
    }
}
