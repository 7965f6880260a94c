using System.Collections;
using System.Numerics;
using PropHide.Engine;
using PropHide.Game.Ads;
using PropHide.Game.Audio;
using PropHide.Game.Core;
using PropHide.Game.Data;
using PropHide.Game.Stages;
using PropHide.Game.Tables;
using PropHide.Game.Text;
using PropHide.Game.UI.Markers;

namespace PropHide.Game.UI.Screens;

/// <summary>
/// The play HUD: the floating stick, the key slots and box button, the clock ring with its
/// ten-second pulse, the extra-time offer, the hider icons with their catch marks, the
/// notices and tutorial hints, the start countdown and the seeker's camera buttons. Built in
/// the manager's canvas order, piece by piece.
/// </summary>
public sealed class UIPlayHud
{
    public const string Clip10Remain = "UI_PlayTime_10Remain_01";
    public const string Clip10RemainIdle = "UI_PlayTime_10Remain_Idle_01";
    public const string ClipCatchAppear = "UI_HidePlayer_Off_Appear_01";

    private static readonly Color ClockUsed = new(1f, 0.45f, 0.3f);
    private static readonly Color ClockLeft = new(0.36f, 0.85f, 0.45f);
    private const float LastOneSeconds = 2.1f;
    private static readonly Wait.SecondsWait BonusLead = Wait.Seconds(1f);
    private static readonly Wait.SecondsWait BonusShow = Wait.Seconds(5f);

    /// <summary>Height (fraction of the canvas) of the tutorial hints, and where they go when the player stands under them.</summary>
    public const float HintY = 0.3f, HintYAway = 0.48f;

    private readonly UIManager _ui;
    private readonly List<GameObject> _keys = new();
    private readonly List<GameObject> _players = new();
    private readonly List<GameObject> _catchMarks = new();
    private readonly List<GameObject> _cameraModes = new();
    private UIImage _clockTrack;
    private UIText _clockText;
    private bool _remain10A, _remain10B;
    private UIText _hideCountLabel;
    private PlayerType _countdownRole = PlayerType.None;
    private Routine _bonusNoti;

    public UIPlayHud(UIManager ui)
    {
        _ui = ui;
        _lastOneTimer = new DelayedStep(ui, HideLastOne);
        _onExtraTimeAnswer = ExtraTimeAnswered;
        ui.Adverts.Keep(_onExtraTimeAnswer);
    }

    // The extra-time advert's answer, made once with the HUD.
    private readonly Action<AdResult> _onExtraTimeAnswer;

    // The last-one notice's timer, kept with the HUD (a new notice still gets a run of its own).
    private readonly DelayedStep _lastOneTimer;

    public IReadOnlyList<GameObject> Keys => _keys;
    public GameObject UnLockBox { get; private set; }
    /// <summary>The clock ring.</summary>
    public GameObject PlayTimePanel { get; private set; }
    public UIImage PlayTimeImage { get; private set; }
    public GameObject ExtraTime { get; private set; }
    public IReadOnlyList<GameObject> Players => _players;
    public IReadOnlyList<GameObject> CatchMarks => _catchMarks;
    public GameObject ManLeftNoti { get; private set; }
    public GameObject LastPlayerNoti { get; private set; }
    public IReadOnlyList<GameObject> CameraModes => _cameraModes;
    public UIJoystick Joystick { get; private set; }
    public GameObject GoldBarTime { get; private set; }
    public GameObject BonusTimeNoti { get; private set; }
    public GameObject WarningAlert { get; private set; }
    public GameObject TutoSeekerMove { get; private set; }
    public GameObject TutoSeekerAttack { get; private set; }
    public GameObject TutoHide { get; private set; }

    /// <summary>Hiders caught this stage, as the icons show them.</summary>
    public int CatchCount { get; private set; }
    public bool IsTimeEnd { get; private set; }
    /// <summary>True once the extra-time advert was asked for this stage (until it is refused).</summary>
    public bool IsAddExtraTime { get; private set; }
    /// <summary>True while the last-ten-seconds sound plays.</summary>
    public bool IsSoundSec10 { get; set; }
    public bool IsRemainPlayTime10_A => _remain10A;
    public bool IsRemainPlayTime10_B => _remain10B;
    /// <summary>The last clip the clock panel was asked to play (its pulse under ten seconds).</summary>
    public string PlayTimeClip { get; private set; }

    private static Vector2 V(float x, float y) => new(x, y);
    private Stage CurrentStage => _ui.CurrentStageOrNull;

    // ---- building, in the canvas's order ----------------------------------------------------

    public void BuildStick(Transform root)
    {
        // The stick covers the lower screen; it floats where the finger lands.
        var stickArea = UIFactory.Node("Joystick", root).Stretch(0, 0, 0, 1100);
        Joystick = stickArea.gameObject.AddComponent<UIJoystick>();
        Joystick.onPointerUp.AddListener(Stick_OnRelease);
        Joystick.pressAllowed = Stick_PressAllowed;
    }

    public void BuildKeys(Transform root)
    {
        var keys = UIFactory.Panel("Keys", root, UIFactory.HudPanel, 50f).At(V(1f, 1f), V(-40, -40), V(330, 100));
        keys.GetComponent<UINode>().pivot = V(1, 1);
        for (int i = 0; i < UIManager.KeySlotCount; i++)
        {
            var slot = UIFactory.Icon("KeySlot" + i, keys.transform, "key", new Color(0.05f, 0.05f, 0.1f, 0.45f))
                .At(V((i + 0.5f) / UIManager.KeySlotCount, 0.5f), Vector2.Zero, V(80, 80));
            _keys.Add(UIFactory.Icon("On", slot.transform, "key", Color.white).Fill().gameObject);
        }
        UnLockBox = UIFactory.LocButton("UnLockBox", root, "open_box_ui", UIFactory.Gold, _ui.OnBox_OnClick, 44f).At(V(1f, 1f), V(-40, -160), V(330, 90)).gameObject;
        UnLockBox.GetComponent<UINode>().pivot = V(1, 1);
    }

    public void BuildClock(Transform root)
    {
        // A ring: the remaining time in green, the used part sweeping over it, the seconds inside.
        var clock = UIFactory.Panel("PlayTime", root, new Color(0.1f, 0.1f, 0.2f, 0.8f), 120f).At(V(0.5f, 1f), V(0, -150), V(240, 240));
        clock.raycastTarget = false;
        PlayTimePanel = clock.gameObject;
        _clockTrack = UIFactory.Panel("Track", clock.transform, ClockLeft, 106f).Fill(14);
        _clockTrack.raycastTarget = false;
        PlayTimeImage = UIFactory.Panel("Fill", clock.transform, ClockUsed, 106f).Fill(14);
        PlayTimeImage.fillMethod = FillMethod.Radial360;
        PlayTimeImage.fillAmount = 0f;
        PlayTimeImage.raycastTarget = false;
        var inner = UIFactory.Panel("Inner", clock.transform, new Color(0.14f, 0.13f, 0.26f), 80f).Fill(40);
        inner.raycastTarget = false;
        var text = _ui.uiTextManager;
        text.m_stagePlayTime = UIFactory.Text("Time", clock.transform, "0", 84f, Color.white).Fill(44);
        text.m_stagePlayTime.bold = true;
        _clockText = text.m_stagePlayTime;
        UIClips.AddClockClips(PlayTimePanel);
    }

    public void BuildHiderIcons(Transform root)
    {
        int count = UIManager.HiderIconCount;
        var icons = UIFactory.Node("Players", root).Anchor(V(0.5f, 1f), V(0, -300), V(count * 110, 100));
        icons.pivot = V(0.5f, 1f);
        for (int i = 0; i < count; i++)
        {
            var icon = UIFactory.Panel("Player" + i, icons.transform, new Color(0.35f, 0.78f, 1f), 46f)
                .At(V((i + 0.5f) / count, 0.5f), Vector2.Zero, V(92, 92));
            icon.borderColor = Color.white;
            icon.borderWidth = 5f;
            icon.raycastTarget = false;
            UIFactory.Icon("Face", icon.transform, "portrait", new Color(1f, 1f, 1f, 0.9f)).Fill(10);
            _players.Add(icon.gameObject);
            var mark = UIFactory.Panel("Catch" + i, icon.transform, new Color(0.85f, 0.15f, 0.2f, 0.85f), 46f).Fill();
            mark.raycastTarget = false;
            UIFactory.Icon("X", mark.transform, "close", Color.white).Fill(16);
            // Bound now, while the mark stands at rest, so a catch in play builds nothing.
            UIClips.AddCatchClip(mark.gameObject).BindAll();
            _catchMarks.Add(mark.gameObject);
        }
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

    public void BuildNotices()
    {
        ManLeftNoti = Notice("ManLeftNoti", "last_one_seek_ui", 0.65f, UIFactory.Gold);
        LastPlayerNoti = Notice("LastPlayerNoti", "last_one_hide_ui", 0.65f, UIFactory.Gold);
        GoldBarTime = Notice("GoldBarTime", "gold_bar_time_ui", 0.56f, UIFactory.Gold);
        BonusTimeNoti = Notice("BonusTimeNoti", "bonus_time_ui", 0.6f, new Color(1f, 0.4f, 0.45f));
        WarningAlert = Notice("WarningAlert", "warning_alert_ui", 0.5f, UIFactory.Red);
        TutoSeekerMove = Notice("TutoSeekerMove", "tuto_seeker_move_ui", 0.3f, Color.white);
        TutoSeekerAttack = Notice("TutoSeekerAttack", "tuto_seeker_attack_ui", 0.3f, Color.white);
        TutoHide = Notice("TutoHide", "tuto_hide_ui", 0.3f, Color.white);
    }

    /// <summary>The start countdown: what the player waits for, over the big number.</summary>
    public void BuildCountdown(Transform root)
    {
        // Above the middle: the follow camera puts the player's own prop just below the centre, and it must stay in sight while hiding.
        var count = UIFactory.Node("HideCount", root).Anchor(V(0.5f, 0.72f), Vector2.Zero, V(900, 520));
        var pill = UIFactory.Panel("LabelBack", count.transform, new Color(0.1f, 0.1f, 0.2f, 0.55f), 50f).At(V(0.5f, 1f), V(0, -50), V(620, 100));
        pill.raycastTarget = false;
        _hideCountLabel = UIFactory.LocText("Label", count.transform, "countdown_hide_ui", 64f, Color.white).At(V(0.5f, 1f), V(0, -50), V(900, 100));
        _hideCountLabel.bold = true;
        _hideCountLabel.outlineColor = UIFactory.Ink;
        _hideCountLabel.outlineWidth = 5f;
        // A dark disc behind the big number keeps it readable over any room.
        var disc = UIFactory.Panel("Disc", count.transform, new Color(0.1f, 0.1f, 0.2f, 0.55f), 170f).At(V(0.5f, 0.4f), Vector2.Zero, V(340, 340));
        disc.borderColor = new Color(1f, 1f, 1f, 0.85f);
        disc.borderWidth = 8f;
        disc.raycastTarget = false;
        var text = _ui.uiTextManager;
        text.m_hideCount = UIFactory.Text("Count", count.transform, "0", 260f, Color.white).At(V(0.5f, 0.4f), Vector2.Zero, V(420, 380));
        text.m_hideCount.bold = true;
        text.m_hideCount.outlineColor = UIFactory.Ink;
        text.m_hideCount.outlineWidth = 8f;
    }

    public void BuildCameraButtons(Transform root)
    {
        _cameraModes.Add(CameraButton(root, "CameraMode0", "camera_top_ui", () => CameraMode(1)));
        _cameraModes.Add(CameraButton(root, "CameraMode1", "camera_tps_ui", () => CameraMode(0)));
    }

    private static GameObject CameraButton(Transform root, string name, string key, Action onClick)
    {
        var b = UIFactory.LocButton(name, root, key, UIFactory.Blue, onClick, 38f).At(V(1f, 1f), V(-40, -480), V(260, 100));
        b.GetComponent<UINode>().pivot = V(1, 1);
        return b.gameObject;
    }

    // ---- stage life ---------------------------------------------------------------------------

    /// <summary>Before a stage is built: stick, clock and offer hidden, no icons, no catches, no notices.</summary>
    public void Reset()
    {
        BonusTimeNoti.SetActive(false);
        WarningAlert.SetActive(false);
        GoldBarTime.SetActive(false);
        TutoSeekerMove.SetActive(false);
        TutoSeekerAttack.SetActive(false);
        TutoHide.SetActive(false);
        PlayTimePanel.SetActive(false);
        ExtraTime.SetActive(false);
        CatchCount = 0;
        IsAddExtraTime = false;
        IsTimeEnd = false;
        foreach (var icon in _players) icon.SetActive(false);
        foreach (var mark in _catchMarks) mark.SetActive(false);
        ManLeftNoti.SetActive(false);
        LastPlayerNoti.SetActive(false);
        foreach (var b in _cameraModes) b.SetActive(false);
    }

    public void ResetStick(bool show)
    {
        Joystick.ResetStick();
        Joystick.gameObject.SetActive(show);
    }

    /// <summary>A press needs a stage with the player's actor, and never lands during the player's swing.</summary>
    private bool Stick_PressAllowed()
    {
        var stage = CurrentStage;
        if (stage == null || stage.Player == null) return false;
        var seeker = stage.Player.PlayerType == PlayerType.Seek ? stage.Player.AISeek : null;
        return seeker == null || seeker.MotionType != MotionType.Catch;
    }

    /// <summary>Letting go of the stick is the player seeker's swing.</summary>
    private void Stick_OnRelease()
    {
        var stage = CurrentStage;
        if (stage == null || stage.Player == null) return;
        if (stage.Player.PlayerType == PlayerType.Seek) stage.Player.AISeek?.CatchHammerMotion();
        Joystick.ResetStick();
    }

    /// <summary>An event stage's bonus notice: a moment after the start, for five seconds.</summary>
    public void ShowBonusNotice()
    {
        _ui.StopRoutine(_bonusNoti);
        _bonusNoti = _ui.StartRoutine(BonusNotice());
    }

    private IEnumerator BonusNotice()
    {
        yield return BonusLead;
        BonusTimeNoti.SetActive(true);
        yield return BonusShow;
        BonusTimeNoti.SetActive(false);
    }

    /// <summary>An event stage starts straight away: no hider icons.</summary>
    public void HideHiderIcons()
    {
        foreach (var icon in _players) icon.SetActive(false);
        foreach (var mark in _catchMarks) mark.SetActive(false);
    }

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
        PlayTime(PlayDuration(), 1f);
        GoldBarTime.SetActive(false);
        _remain10A = _remain10B = false;
        PlayTimePanel.SetActive(true);
        SetRemainPlayTime10(false);
        IsSoundSec10 = false;
        _ui.ShowScreen(ScreenId.Play);
        TimeManager.instance.StageStart(true);
    }

    /// <summary>The clock display, every frame while it runs; at 0 it ends play.</summary>
    public void PlayTime(float time, float ratio)
    {
        PlayTimeImage.fillAmount = Math.Clamp(ratio, 0f, 1f);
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
        if (stage != null && stage.Player != null)
        {
            var tm = TimeManager.instance;
            if (stage.PlayerType == PlayerType.Seek && !stage.IsEventStage && !IsAddExtraTime
                && time <= tm.ExtraTimeShowRemainPlayTime && !ExtraTime.activeSelf)
                ExtraTime.SetActive(true);
            if (stage.PlayerType == PlayerType.Hide && time <= tm.GoldBarShowRemainPlayTime)
            {
                GoldBarTime.SetActive(true);
                stage.ShowGoldBar();
            }
            if (time <= 10f)
            {
                SetRemainPlayTime10(true);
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

    private void SetRemainPlayTime10(bool enable)
    {
        if (enable)
        {
            _remain10A = false;
            if (_remain10B) return;
            _remain10B = true;
            PlayClockClip(Clip10Remain);
        }
        else
        {
            _remain10B = false;
            if (_remain10A) return;
            _remain10A = true;
            PlayClockClip(Clip10RemainIdle);
        }
    }

    private void PlayClockClip(string clip)
    {
        PlayTimeClip = clip;
        PlayTimePanel.GetComponent<ClipPlayer>()?.Play(clip);
    }

    public void PlayTimeEnd()
    {
        var stage = CurrentStage;
        if (stage == null || stage.IsStagePlayEnd || IsTimeEnd) return;
        IsTimeEnd = true;
        GoldBarTime.SetActive(false);
        _remain10A = _remain10B = false;
        SetRemainPlayTime10(false);
        PlayTimePanel.SetActive(false);
        ResetStick(false);
        ExtraTime.SetActive(false);
        stage.PlayTimeEnd();
    }

    public void ExtraTime_OnClick()
    {
        SoundManager.instance.Play(SoundType.Button);
        var stage = CurrentStage;
        if (stage == null || stage.IsStagePlayEnd || TimeManager.instance.PlayTime < 1f) return;
        Log.Info("ExtraTime_OnClick !!!");
        if (IsAddExtraTime) return;
        IsAddExtraTime = true;
        ExtraTime.SetActive(false);
        _ui.RequestRewardAd(AdsType.RvExtraTime, _onExtraTimeAnswer);
    }

    private void ExtraTimeAnswered(AdResult result)
    {
        Log.Info("RvExtraTime result : ", AdResults.Name(result));
        if (result == AdResult.Completed)
        {
            IsSoundSec10 = false;
            SoundManager.instance.ReleaseSound(SoundType.Sec10);
            TimeManager.instance.SetExtraTime();
        }
        else IsAddExtraTime = false;
    }

    public void PlayExtraTimeStart()
    {
        var tm = TimeManager.instance;
        PlayTime(tm.ExtraTime, 1f);
        ResetStick(true);
        GoldBarTime.SetActive(false);
        _remain10A = _remain10B = false;
        PlayTimePanel.SetActive(true);
        SetRemainPlayTime10(false);
        _ui.ShowScreen(ScreenId.Play);
        tm.ExtraStageStart(true);
    }

    /// <summary>The clock back at the stage's full time, for the next stage or a replay.</summary>
    public void ResetClockDisplay()
    {
        var sm = StageManager.instance;
        float baseTime = UserDataManager.instance.StageType != 0 ? sm.StagePlayTime02 : sm.StagePlayTime;
        _ui.uiTextManager.SetPlayTime(true, baseTime);
        PlayTimeImage.fillAmount = 1f;
    }

    // ---- hider icons ---------------------------------------------------------------------------

    /// <summary>Hider icons for N actors (seeker included): the last icon is always used.</summary>
    public void SetPlayers(int playerCount)
    {
        int m = _players.Count;
        if (playerCount == m + 1) foreach (var icon in _players) icon.SetActive(true);
        else
        {
            for (int i = 0; i < m; i++) _players[i].SetActive(i < playerCount - 2 || (i == m - 1 && playerCount >= 2));
        }
        foreach (var mark in _catchMarks) mark.SetActive(false);
        PackPlayerIcons();
    }

    /// <summary>The shown icons sit side by side, centred, like a layout row that skips hidden slots.</summary>
    private void PackPlayerIcons()
    {
        int shown = 0;
        foreach (var icon in _players) if (icon.activeSelf) shown++;
        int k = 0;
        foreach (var icon in _players)
        {
            if (!icon.activeSelf) continue;
            var node = icon.GetComponent<UINode>();
            if (node == null) continue;
            node.anchorMin = node.anchorMax = new Vector2(0.5f, 0.5f);
            node.anchoredPosition = new Vector2((k - (shown - 1) * 0.5f) * UIManager.PlayerIconSpacing, 0f);
            k++;
        }
    }

    public void SetPlayerCatch()
    {
        CatchCount += 1;
        ShowCatchMarks(true);
    }

    public void SetPlayerRevive()
    {
        CatchCount = Math.Max(0, CatchCount - 1);
        ShowCatchMarks(false);
    }

    private void ShowCatchMarks(bool playClip)
    {
        var stage = CurrentStage;
        int n = stage != null ? stage.m_playerCount : 0;
        int c = _catchMarks.Count;
        foreach (var mark in _catchMarks) { mark.SetActive(false); mark.transform.localScale = Vector3.One; }
        bool lastCaught = n != c + 1 && n == CatchCount + 1;
        int shown = Math.Min(CatchCount, c);
        for (int i = 0; i < shown; i++) _catchMarks[i].SetActive(true);
        if (lastCaught && c > 0) _catchMarks[c - 1].SetActive(true);
        if (playClip && shown > 0) _catchMarks[shown - 1].GetComponent<ClipPlayer>()?.Play(ClipCatchAppear);
    }

    public void SetLastOne(bool seek)
    {
        (seek ? ManLeftNoti : LastPlayerNoti).SetActive(true);
        // A new notice gets its own timer; each one hides both notices when it ends.
        _lastOneTimer.StartAfter(LastOneSeconds);
    }

    private void HideLastOne()
    {
        ManLeftNoti.SetActive(false);
        LastPlayerNoti.SetActive(false);
    }

    // ---- keys and camera -----------------------------------------------------------------------

    public void SetKeys()
    {
        int key = GameManager.IsInstance() ? GameManager.instance.Key : 0;
        for (int i = 0; i < _keys.Count; i++) _keys[i].SetActive(i < key);
        UnLockBox.SetActive(_ui.HasKeyBoxPopup && key == _keys.Count);
    }

    /// <summary>Camera buttons: the one that switches to the other view is shown.</summary>
    public void SetSeekerCameraMode(bool on)
    {
        bool tps = GameManager.instance.CameraTPS;
        _cameraModes[0].SetActive(on && tps);
        _cameraModes[1].SetActive(on && !tps);
    }

    /// <summary>Camera mode 0 is over-the-shoulder for the seeker, 1 the top view.</summary>
    public void CameraMode(int mode)
    {
        var stage = CurrentStage;
        if (stage == null || stage.IsStagePlayEnd || !stage.StagePlay || stage.PlayerType == PlayerType.Hide) return;
        _cameraModes[0].SetActive(mode == 0);
        _cameraModes[1].SetActive(mode == 1);
        GameManager.instance.CameraFollow?.ChangeMode(mode);
    }

    /// <summary>Per frame: the hints keep off the player, the clock turns warm in the last ten seconds, the countdown names the role.</summary>
    public void UpdateLooks()
    {
        KeepHintsOffPlayer();
        if (PlayTimePanel.activeSelf)
        {
            bool hurry = _remain10B;
            _clockText.color = hurry ? new Color(1f, 0.55f, 0.5f) : Color.white;
            _clockTrack.color = hurry ? new Color(1f, 0.85f, 0.3f) : ClockLeft;
        }
        UpdateCountdownLabel();
    }

    /// <summary>A tutorial hint never covers the player's own actor or its disguise: over it, the hint moves out of the way.</summary>
    private void KeepHintsOffPlayer()
    {
        var stage = CurrentStage;
        var cam = ScreenMarker.MainCamera;
        var canvas = _ui.m_canvas != null ? _ui.m_canvas.GetComponent<UICanvas>() : null;
        if (stage == null || stage.Player == null || cam == null || canvas == null) return;
        if (!TutoHide.activeSelf && !TutoSeekerMove.activeSelf && !TutoSeekerAttack.activeSelf) return;
        var feet = stage.Player.transform.position;
        var screen = cam.WorldToScreenPoint(feet);
        if (screen.Z <= 0f) return;
        // The actor reaches up to where its name tag sits (lower over a disguise); seen close up
        // a character is far taller on screen than from the usual height.
        float tagHeight = ScreenMarker.DefaultOffsetY;
        var tags = _ui.Markers.PlayerInfos;
        for (int i = 0; i < tags.Count; i++)
            if (tags[i] != null && tags[i].player == stage.Player) { tagHeight = tags[i].PlaceOffset().Y; break; }
        var head = cam.WorldToScreenPoint(feet + new Vector3(0f, tagHeight, 0f));
        float low = canvas.ScreenToCanvas(new Vector2(screen.X, screen.Y)).Y;
        float high = head.Z > 0f ? canvas.ScreenToCanvas(new Vector2(head.X, head.Y)).Y : low;
        if (high < low) (low, high) = (high, low);
        // A tall disguise (a pine tree, a lamp) reaches above the tag lowered over it: the whole
        // box of the disguise, as the camera sees it, is kept clear too.
        var hider = stage.Player.AIHide;
        if (stage.Player.PlayerType == PlayerType.Hide && hider != null && hider.collider != null)
            Widen(cam, canvas, hider.collider.bounds, ref low, ref high);
        KeepOff(TutoHide, canvas, low, high);
        KeepOff(TutoSeekerMove, canvas, low, high);
        KeepOff(TutoSeekerAttack, canvas, low, high);
    }

    /// <summary>Stretches a span of canvas heights over the corners of a box in the world, as seen by the camera.</summary>
    private static void Widen(Camera cam, UICanvas canvas, Bounds box, ref float low, ref float high)
    {
        var min = box.min;
        var max = box.max;
        for (int corner = 0; corner < 8; corner++)
        {
            var p = new Vector3((corner & 1) == 0 ? min.X : max.X, (corner & 2) == 0 ? min.Y : max.Y, (corner & 4) == 0 ? min.Z : max.Z);
            var screen = cam.WorldToScreenPoint(p);
            if (screen.Z <= 0f) continue;
            float y = canvas.ScreenToCanvas(new Vector2(screen.X, screen.Y)).Y;
            low = MathF.Min(low, y);
            high = MathF.Max(high, y);
        }
    }

    /// <summary>Lowest a hint goes (the banner advert is under it).</summary>
    public const float HintYLowest = 0.12f;

    /// <summary>
    /// The hint's usual height when the actor is clear of it; otherwise the raised height, just
    /// under the actor's feet, or just over its head, whichever is clear first.
    /// </summary>
    private static void KeepOff(GameObject hint, UICanvas canvas, float actorLow, float actorHigh)
    {
        if (hint == null || !hint.activeSelf) return;
        var node = hint.GetComponent<UINode>();
        if (node == null) return;
        float height = canvas.Size.Y;
        float half = node.sizeDelta.Y * 0.5f + 20f;
        bool Clear(float y) => actorHigh < y * height - half || actorLow > y * height + half;
        float underFeet = (actorLow - half - 1f) / height;
        float y = HintY;
        if (!Clear(HintY))
        {
            if (Clear(HintYAway)) y = HintYAway;
            else if (underFeet >= HintYLowest) y = underFeet;
            else y = (actorHigh + half + 1f) / height;
        }
        if (MathF.Abs(node.anchorMin.Y - y) > 1e-4f) node.anchorMin = node.anchorMax = new Vector2(node.anchorMin.X, y);
    }

    private void UpdateCountdownLabel()
    {
        var stage = CurrentStage;
        var role = stage != null ? stage.PlayerType : PlayerType.None;
        if (_hideCountLabel == null || role == _countdownRole) return;
        _countdownRole = role;
        var loc = _hideCountLabel.GetComponent<UILocalize>();
        if (loc == null) return;
        loc.id = role == PlayerType.Seek ? "countdown_seek_ui" : "countdown_hide_ui";
        loc.Localize();
    }

    private GameObject Notice(string name, string key, float y, Color textColor)
    {
        var box = UIFactory.Panel(name, _ui.m_canvas.transform, UIFactory.HudPanel, 50f).At(V(0.5f, y), Vector2.Zero, V(900, 150));
        box.raycastTarget = false;
        var t = UIFactory.LocText("Text", box.transform, key, 54f, textColor);
        t.bold = true;
        t.GetComponent<UINode>().Stretch(24, 24, 10, 10);
        return box.gameObject;
    }
}
