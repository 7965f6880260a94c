/*
 * Drives the play timer's display and decides what happens as the time falls. BuildRing and
 * BuildExtraTime must run first, since Panel, FillImage and ExtraTime are null until then.
 * PlayTimeStart works out the duration, readies the ring and starts TimeManager. PlayTime then
 * takes each time and ratio, switches the offer, gold bar, pulse and sound by thresholds, and at 0
 * goes on to PlayTimeEnd, which tells the stage. A completed advert is passed to TimeManager, and
 * PlayExtraTimeStart opens the added round. Shared flags keep repeated PlayTime calls from
 * restarting clips and sounds.
 */
using System.Numerics;
using PropHide.Engine;
using PropHide.Game.Ads;
using PropHide.Game.Audio;
using PropHide.Game.Core;
using PropHide.Game.Data;
using PropHide.Game.Stages;
using PropHide.Game.Tables;

namespace PropHide.Game.UI.Screens;

/// <summary>
/// The clock of play: a ring that fills as the time goes, the seconds inside, its pulse in the
/// last ten seconds, and the extra-time offer that comes up for a seeker as the time runs low.
/// At 0 it ends play.
/// </summary>
public sealed class PlayClock
{
    public const string Clip10Remain = "UI_PlayTime_10Remain_01";
    public const string Clip10RemainIdle = "UI_PlayTime_10Remain_Idle_01";

    private static readonly Color ClockUsed = new(1f, 0.45f, 0.3f);
    private static readonly Color ClockLeft = new(0.36f, 0.85f, 0.45f);

    private readonly UIManager _ui;
    private readonly UIPlayHud _hud;
    private UIImage _clockTrack;
    private UIText _clockText;
    /// <summary>
    /// Which clip was asked for last: A stands for the idle one, B for the pulse. They are never
    /// both true; with both false, the next SetRemainPlayTime10 plays its clip whatever came
    /// before.
    /// </summary>
    private bool _remain10A, _remain10B;

    // The extra-time advert's answer, made once with the clock.
    private readonly Action<AdResult> _onExtraTimeAnswer;

    /// <summary>
    /// Reads ui.Adverts at once, so the manager must have it set before it makes the clock.
    /// </summary>
    public PlayClock(UIManager ui, UIPlayHud hud)
    {
        _ui = ui;
        _hud = hud;
        _onExtraTimeAnswer = ExtraTimeAnswered;
        ui.Adverts.Keep(_onExtraTimeAnswer);
    }

    /// <summary>The clock ring.</summary>
    public GameObject Panel { get; private set; }
    public UIImage FillImage { get; private set; }
    public GameObject ExtraTime { get; private set; }
    /// <summary>
    /// Keeps PlayTimeEnd from ending the same round twice. Reset clears it, and so does PlayTime
    /// for a time other than 0.
    /// </summary>
    public bool IsTimeEnd { get; private set; }
    /// <summary>True once the extra-time advert was asked for this stage (until it is refused).</summary>
    public bool IsAddExtraTime { get; private set; }
    /// <summary>True while the last-ten-seconds sound plays.</summary>
    public bool IsSoundSec10 { get; set; }
    public bool IsRemainPlayTime10_A => _remain10A;
    public bool IsRemainPlayTime10_B => _remain10B;
    /// <summary>The last clip the clock panel was asked to play (its pulse under ten seconds).</summary>
    public string Clip { get; private set; }

    private Stage CurrentStage => _ui.CurrentStageOrNull;
    private GameObject GoldBarTime => _hud.GoldBarTime;
    private static Vector2 V(float x, float y) => new(x, y);

    public void BuildRing(Transform root)
    {
        // A ring: the remaining time in green, the used part sweeping over it, the seconds inside.
        var clock = UIFactory.Panel("PlayTime", root, new Color(0.1f, 0.1f, 0.2f, 0.8f), 120f).At(V(0.5f, 1f), V(0, -150), V(240, 240));
        clock.raycastTarget = false;
        Panel = clock.gameObject;
        _clockTrack = UIFactory.Panel("Track", clock.transform, ClockLeft, 106f).Fill(14);
        _clockTrack.raycastTarget = false;
        FillImage = UIFactory.Panel("Fill", clock.transform, ClockUsed, 106f).Fill(14);
        FillImage.fillMethod = FillMethod.Radial360;
        FillImage.fillAmount = 0f;
        FillImage.raycastTarget = false;
        // The insets make the ring: on a 240 panel, 14 a side leaves a disc of radius 106 and 40 a
        // side one of radius 80, so a band 26 wide stays visible around the seconds.
        var inner = UIFactory.Panel("Inner", clock.transform, new Color(0.14f, 0.13f, 0.26f), 80f).Fill(40);
        inner.raycastTarget = false;
        var text = _ui.uiTextManager;
        text.m_stagePlayTime = UIFactory.Text("Time", clock.transform, "0", 84f, Color.white).Fill(44);
        text.m_stagePlayTime.bold = true;
        _clockText = text.m_stagePlayTime;
        UIClips.AddClockClips(Panel);
    }

    public void BuildExtraTime(Transform root)
    {
        ExtraTime = UIFactory.Button("ExtraTime", root, null, UIFactory.Green, _ui.ExtraTime_OnClick).At(V(0.5f, 0.76f), Vector2.Zero, V(330, 110)).gameObject;
        UIFactory.Icon("Ad", ExtraTime.transform, "video", Color.white).At(V(0, 0.5f), V(60, 0), V(64, 64));
        var text = _ui.uiTextManager;
        text.m_stageExtraPlayTime = UIFactory.Text("Label", ExtraTime.transform, "+15s", 58f, Color.white);
        text.m_stageExtraPlayTime.Fill().GetComponent<UINode>().Stretch(100, 20, 8, 8);
        text.m_stageExtraPlayTime.bold = true;
    }

    /// <summary>Before a stage is built: ring and offer hidden, the offer available again.</summary>
    public void Reset()
    {
        Panel.SetActive(false);
        ExtraTime.SetActive(false);
        IsAddExtraTime = false;
        IsTimeEnd = false;
    }

    /// <summary>
    /// An event stage has its own fixed time and returns before the upgrade is looked at. Otherwise
    /// the stage type picks the base time, and only a seeker gets the SeekTime bonus: a base of 30
    /// with an addValue of 5 gives 35. With no upgrade entry the bonus is 0.
    /// </summary>
    private float PlayDuration()
    {
        var sm = StageManager.instance;
        var stage = CurrentStage;
        if (stage != null && stage.IsEventStage) return sm.EventStagePlayTime;
        float time = UserDataManager.instance.StageType != 0 ? sm.StagePlayTime02 : sm.StagePlayTime;
        if (stage != null && stage.PlayerType == PlayerType.Seek)
            time += TableManager.instance.GetCurrentUpgradeInfo(UpgradeType.SeekTime)?.addValue ?? 0f;
        return time;
    }

    public void PlayTimeStart()
    {
        // Writes the full time and ring and clears IsTimeEnd. The lines below then put the gold
        // bar, pulse and sound flag back to their opening state, whatever the thresholds in there
        // switched on.
        PlayTime(PlayDuration(), 1f);
        GoldBarTime.SetActive(false);
        // With both flags down, the SetRemainPlayTime10(false) below is sure to play the idle
        // clip, even if the last round ended on it. The panel is made active before that.
        _remain10A = _remain10B = false;
        Panel.SetActive(true);
        SetRemainPlayTime10(false);
        IsSoundSec10 = false;
        _ui.ShowScreen(ScreenId.Play);
        TimeManager.instance.StageStart(true);
    }

    /// <summary>The clock display, every frame while it runs; at 0 it ends play.</summary>
    public void PlayTime(float time, float ratio)
    {
        FillImage.fillAmount = Math.Clamp(ratio, 0f, 1f);
        // Only an exact 0 ends play, so the caller has to clamp its countdown to 0; a negative
        // time would go through the normal branch.
        if (time == 0f)
        {
            IsSoundSec10 = false;
            GoldBarTime.SetActive(false);
            SetRemainPlayTime10(false);
            SoundManager.instance.ReleaseSound(SoundType.Sec10);
            PlayTimeEnd();
            return;
        }
        var stage = CurrentStage;
        // Without a stage or player the offer, gold bar, pulse and sound are left alone, but the
        // seconds are still written below.
        if (stage != null && stage.Player != null)
        {
            var tm = TimeManager.instance;
            // IsAddExtraTime keeps the offer away once its advert was asked for. If the advert is
            // refused the flag drops, and the next call under the threshold brings the offer back.
            if (stage.PlayerType == PlayerType.Seek && !stage.IsEventStage && !IsAddExtraTime
                && time <= tm.ExtraTimeShowRemainPlayTime && !ExtraTime.activeSelf)
                ExtraTime.SetActive(true);
            if (stage.PlayerType == PlayerType.Hide && time <= tm.GoldBarShowRemainPlayTime)
            {
                GoldBarTime.SetActive(true);
                // Called again on each call under the threshold, not just the first, so
                // ShowGoldBar has to bear being repeated.
                stage.ShowGoldBar();
            }
            if (time <= 10f)
            {
                SetRemainPlayTime10(true);
                // The sound has its own flag because the pulse flags are reset on other occasions.
                // It starts once at 10 or below and can start again only after the flag is
                // cleared.
                if (!IsSoundSec10)
                {
                    IsSoundSec10 = true;
                    SoundManager.instance.Play(SoundType.Sec10);
                }
            }
            else SetRemainPlayTime10(false);
        }
        _ui.uiTextManager.SetPlayTime(true, time);
        IsTimeEnd = false;
    }

    /// <summary>
    /// Acts only on a change, so it can be called every frame. Times of 10.2, 9.9 and 9.8 give
    /// idle, pulse and then an early return. Going back above 10 after extra time brings the idle
    /// clip back.
    /// </summary>
    private void SetRemainPlayTime10(bool enable)
    {
        if (enable)
        {
            _remain10A = false;
            if (_remain10B) return;
            _remain10B = true;
            PlayClip(Clip10Remain);
        }
        else
        {
            _remain10B = false;
            if (_remain10A) return;
            _remain10A = true;
            PlayClip(Clip10RemainIdle);
        }
    }

    private void PlayClip(string clip)
    {
        Clip = clip;
        Panel.GetComponent<ClipPlayer>()?.Play(clip);
    }

    /// <summary>
    /// Ends the round at most once, and does nothing if the stage has already ended. The clock's
    /// own state is settled first and the stage told last, so whatever the stage does in response
    /// finds the ring and offer already hidden.
    /// </summary>
    public void PlayTimeEnd()
    {
        var stage = CurrentStage;
        if (stage == null || stage.IsStagePlayEnd || IsTimeEnd) return;
        IsTimeEnd = true;
        GoldBarTime.SetActive(false);
        _remain10A = _remain10B = false;
        // Has to come before the panel is hidden, so the idle clip is asked for while the ring is
        // still active.
        SetRemainPlayTime10(false);
        Panel.SetActive(false);
        _hud.ResetStick(false);
        ExtraTime.SetActive(false);
        stage.PlayTimeEnd();
    }

    public void ExtraTime_OnClick()
    {
        SoundManager.instance.Play(SoundType.Button);
        var stage = CurrentStage;
        // A tap in the last second is ignored, as is one after the stage has ended; the button
        // sound has played by then.
        if (stage == null || stage.IsStagePlayEnd || TimeManager.instance.PlayTime < 1f) return;
        Log.Info("ExtraTime_OnClick !!!");
        if (IsAddExtraTime) return;
        // Set before the request goes out, so a second tap or the next PlayTime cannot ask again
        // while the answer is pending.
        IsAddExtraTime = true;
        ExtraTime.SetActive(false);
        _ui.RequestRewardAd(AdsType.RvExtraTime, _onExtraTimeAnswer);
    }

    /// <summary>
    /// On success IsAddExtraTime stays set, which limits the stage to one extra time until Reset.
    /// Any other result clears it.
    /// </summary>
    private void ExtraTimeAnswered(AdResult result)
    {
        Log.Info("RvExtraTime result : ", AdResults.Name(result));
        if (result == AdResult.Completed)
        {
            // The sound is stopped and its flag cleared together, so the last ten seconds of the
            // lengthened time can sound again.
            IsSoundSec10 = false;
            SoundManager.instance.ReleaseSound(SoundType.Sec10);
            TimeManager.instance.SetExtraTime();
        }
        else IsAddExtraTime = false;
    }

    public void PlayExtraTimeStart()
    {
        var tm = TimeManager.instance;
        // A time other than 0 also clears IsTimeEnd, which lets this added round end through
        // PlayTimeEnd like the first.
        PlayTime(tm.ExtraTime, 1f);
        _hud.ResetStick(true);
        GoldBarTime.SetActive(false);
        _remain10A = _remain10B = false;
        Panel.SetActive(true);
        SetRemainPlayTime10(false);
        _ui.ShowScreen(ScreenId.Play);
        tm.ExtraStageStart(true);
    }

    /// <summary>The clock back at the stage's full time, for the next stage or a replay.</summary>
    public void ResetDisplay()
    {
        var sm = StageManager.instance;
        // Only the base time is shown here; the event time and the seeker's bonus come in through
        // PlayDuration when play starts.
        float baseTime = UserDataManager.instance.StageType != 0 ? sm.StagePlayTime02 : sm.StagePlayTime;
        _ui.uiTextManager.SetPlayTime(true, baseTime);
        FillImage.fillAmount = 1f;
    }

    /// <summary>Per frame: the ring turns warm in the last ten seconds.</summary>
    public void UpdateLooks()
    {
        if (!Panel.activeSelf) return;
        // Follows the pulse flag and not the time itself, so the colours and the clip change
        // together.
        bool hurry = _remain10B;
        _clockText.color = hurry ? new Color(1f, 0.55f, 0.5f) : Color.white;
        _clockTrack.color = hurry ? new Color(1f, 0.85f, 0.3f) : ClockLeft;
    }
}
