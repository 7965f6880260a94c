using System.Collections;
using System.Numerics;
using PropHide.Engine;
using PropHide.Game.Core;
using PropHide.Game.Stages;
using PropHide.Game.Text;

namespace PropHide.Game.UI.Screens;

/// <summary>
/// The play HUD: the floating stick, the key slots and box button, the clock (PlayClock), the
/// hider icons with their catch stamps (HiderIconRow), the notices, the tutorial hints
/// (TutorialHints), the start countdown and the seeker's camera buttons. Built in the manager's
/// canvas order, piece by piece.
/// </summary>
public sealed class UIPlayHud
{
    public const string Clip10Remain = PlayClock.Clip10Remain;
    public const string Clip10RemainIdle = PlayClock.Clip10RemainIdle;
    public const string ClipCatchAppear = HiderIconRow.ClipCatchAppear;

    private const float LastOneSeconds = 2.1f;
    private static readonly Wait.SecondsWait BonusLead = Wait.Seconds(1f);
    private static readonly Wait.SecondsWait BonusShow = Wait.Seconds(5f);

    /// <summary>Height (fraction of the canvas) of the tutorial hints, and where they go when the player stands under them.</summary>
    public const float HintY = TutorialHints.HintY, HintYAway = TutorialHints.HintYAway;
    /// <summary>Lowest a hint goes (the banner advert is under it).</summary>
    public const float HintYLowest = TutorialHints.HintYLowest;

    private readonly UIManager _ui;
    private readonly List<GameObject> _keys = new();
    private readonly List<GameObject> _cameraModes = new();
    private UIText _hideCountLabel;
    private PlayerType _countdownRole = PlayerType.None;
    private Routine _bonusNoti;

    public UIPlayHud(UIManager ui)
    {
        _ui = ui;
        _lastOneTimer = new DelayedStep(ui, HideLastOne);
        Clock = new PlayClock(ui, this);
        Icons = new HiderIconRow(ui);
    }

    // The last-one notice's timer, kept with the HUD (a new notice still gets a run of its own).
    private readonly DelayedStep _lastOneTimer;

    /// <summary>The clock ring and the extra-time offer.</summary>
    public PlayClock Clock { get; }
    /// <summary>The hider icons and their catch stamps.</summary>
    public HiderIconRow Icons { get; }
    /// <summary>Where the tutorial hints stand (made with the notices).</summary>
    public TutorialHints Hints { get; private set; }

    public IReadOnlyList<GameObject> Keys => _keys;
    public GameObject UnLockBox { get; private set; }
    /// <summary>The clock ring.</summary>
    public GameObject PlayTimePanel => Clock.Panel;
    public UIImage PlayTimeImage => Clock.FillImage;
    public GameObject ExtraTime => Clock.ExtraTime;
    public IReadOnlyList<GameObject> Players => Icons.Players;
    public IReadOnlyList<GameObject> CatchMarks => Icons.CatchMarks;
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
    public int CatchCount => Icons.CatchCount;
    public bool IsTimeEnd => Clock.IsTimeEnd;
    /// <summary>True once the extra-time advert was asked for this stage (until it is refused).</summary>
    public bool IsAddExtraTime => Clock.IsAddExtraTime;
    /// <summary>True while the last-ten-seconds sound plays.</summary>
    public bool IsSoundSec10 { get => Clock.IsSoundSec10; set => Clock.IsSoundSec10 = value; }
    public bool IsRemainPlayTime10_A => Clock.IsRemainPlayTime10_A;
    public bool IsRemainPlayTime10_B => Clock.IsRemainPlayTime10_B;
    /// <summary>The last clip the clock panel was asked to play (its pulse under ten seconds).</summary>
    public string PlayTimeClip => Clock.Clip;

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

    public void BuildClock(Transform root) => Clock.BuildRing(root);

    public void BuildHiderIcons(Transform root) => Icons.Build(root);

    public void BuildExtraTime(Transform root) => Clock.BuildExtraTime(root);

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
        Hints = new TutorialHints(_ui, TutoHide, TutoSeekerMove, TutoSeekerAttack);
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
        Hints.Reset();
        Clock.Reset();
        Icons.Reset();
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
    public void HideHiderIcons() => Icons.Hide();

    public void PlayTimeStart() => Clock.PlayTimeStart();
    /// <summary>The clock display, every frame while it runs; at 0 it ends play.</summary>
    public void PlayTime(float time, float ratio) => Clock.PlayTime(time, ratio);
    public void PlayTimeEnd() => Clock.PlayTimeEnd();
    public void ExtraTime_OnClick() => Clock.ExtraTime_OnClick();
    public void PlayExtraTimeStart() => Clock.PlayExtraTimeStart();
    /// <summary>The clock back at the stage's full time, for the next stage or a replay.</summary>
    public void ResetClockDisplay() => Clock.ResetDisplay();

    // ---- hider icons ---------------------------------------------------------------------------

    /// <summary>Hider icons for N actors (seeker included): the last icon is always used.</summary>
    public void SetPlayers(int playerCount) => Icons.SetPlayers(playerCount);
    public void SetPlayerCatch() => Icons.SetPlayerCatch();
    public void SetPlayerRevive() => Icons.SetPlayerRevive();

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
        Hints.KeepOffPlayer();
        Clock.UpdateLooks();
        UpdateCountdownLabel();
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
