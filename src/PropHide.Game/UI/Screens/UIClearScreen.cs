using System.Numerics;
using PropHide.Engine;
using PropHide.Game.Ads;
using PropHide.Game.Audio;
using PropHide.Game.Core;

namespace PropHide.Game.UI.Screens;

/// <summary>
/// The clear screen: victory or perfect, its gold credited while the counter rolls, the
/// multiplier bar with its one advert, Next and Replay. Its buttons stay shut while the gold
/// counts in and while the advert's answer is out.
/// </summary>
public sealed class UIClearScreen
{
    public const float ButtonsHoldSeconds = 5f;
    public const float AutoNextSeconds = 2f;

    private static readonly Color Purple = new(0.62f, 0.36f, 0.92f);
    private static readonly Color Orange = new(0.98f, 0.62f, 0.22f);
    private const float GoldStepSeconds = 0.2f;

    /// <summary>Cell colour of a multiplier on the bar.</summary>
    public static Color MultiplierCellColor(int x) => x switch
    {
        4 => new Color(0.82f, 0.2f, 0.28f),
        3 => new Color(0.86f, 0.4f, 0.05f),
        _ => new Color(0.16f, 0.42f, 0.8f),
    };

    private readonly UIManager _ui;
    private readonly UIButton _nextButton;
    private readonly UIButton _replayButton;
    private readonly UIButton _addGoldButton;
    private Routine _clearGold;
    private Routine _autoNext;

    /// <summary>The screen's window; its buttons are found under it by name.</summary>
    public GameObject Root { get; }
    public GameObject Perfect { get; }
    public GameObject Victory { get; }
    public GameObject GoldIcon { get; }
    public GameObject PerfectGold { get; }
    public GameObject NextTypeB { get; }
    /// <summary>The multiplied-gold advert button.</summary>
    public GameObject AddGoldButton { get; }
    public GameObject NextButton { get; }
    /// <summary>The needle sweeping over the multipliers.</summary>
    public ClipPlayer MultiGoldClip { get; }

    /// <summary>Whether this clear was perfect (every hider found in time).</summary>
    public bool IsPerfect { get; internal set; }
    /// <summary>True once the clear gold has been paid again by the flying icons (once per stage).</summary>
    public bool IsGoldPaid { get; internal set; }
    /// <summary>False while the gold counts in (and while a reward item waits to be shown).</summary>
    public bool IsClickable { get => _clickable; private set { _clickable = value; UpdateLooks(); } }
    /// <summary>True while the multiplied-gold advert is out.</summary>
    public bool IsAddGoldPending { get => _addGoldPending; private set { _addGoldPending = value; UpdateLooks(); } }
    private bool _clickable = true, _addGoldPending;
    /// <summary>True while the advance after the multiplied gold is pending.</summary>
    public bool IsAutoNextPending => _autoNext != null && _autoNext.IsRunning;
    /// <summary>Next and Replay answer: the gold is in and no advert is out.</summary>
    public bool CanLeave => IsClickable && !IsAddGoldPending;
    public bool IsShown => Root.activeSelf;

    public UIClearScreen(UIManager ui, Transform root)
    {
        _ui = ui;
        var w = UIFactory.ResultWindow(root, "Clear", "clear_ui", UIFactory.Green, out var screen);
        Root = screen;
        Victory = Title(w, "Victory", "clear_victory_ui", Orange);
        Perfect = Title(w, "Perfect", "clear_perfect_ui", new Color(1f, 0.45f, 0.6f));

        var text = ui.uiTextManager;
        GoldIcon = GoldRow(w, "ClearGold", "clear_gold_ui", 150f, out text.m_clearGold);
        PerfectGold = GoldRow(w, "PerfectGold", "clear_perfect_gold_ui", 40f, out text.m_clearPerfectGold);

        // The multiplier bar: the needle sweeps over x2 x3 x4 x3 x2 until the advert button is tapped.
        var bar = UIFactory.Node("MultiGold", w).Anchor(V(0.5f, 0.5f), V(0, -90), V(780, 110));
        int n = UIClips.MultiplierSegments.Length;
        for (int i = 0; i < n; i++)
        {
            int x = UIClips.MultiplierSegments[i];
            // Deep cell colours under white figures with a dark rim, so "x2" reads as well as "x4".
            var seg = UIFactory.Panel("Seg" + i, bar.transform, MultiplierCellColor(x), 18f).At(V((i + 0.5f) / n, 0.5f), Vector2.Zero, V(780f / n - 8, 90));
            seg.raycastTarget = false;
            var figure = UIFactory.Text("X", seg.transform, "x" + x, 54f, Color.white).Fill();
            figure.bold = true;
            figure.outlineColor = new Color(0.1f, 0.08f, 0.18f, 0.85f);
            figure.outlineWidth = 4f;
        }
        // The needle is a frame that slides over the segments, leaving its "xN" readable.
        var frame = UIFactory.Panel("Needle", bar.transform, new Color(1f, 1f, 1f, 0.12f), 22f).At(V(0.5f, 0.5f), Vector2.Zero, V(780f / n + 8, 112));
        frame.borderColor = UIFactory.Ink;
        frame.borderWidth = 8f;
        frame.raycastTarget = false;
        var needle = frame.GetComponent<UINode>();
        MultiGoldClip = UIClips.AddMultiplierClip(bar.gameObject);
        // Bound while the bar stands at rest, so the first clear screen's sweep builds nothing.
        MultiGoldClip.BindAll();
        var ev = bar.gameObject.AddComponent<UIGameResultAniEvent>();
        ev.needle = needle;
        ev.barWidth = 780f - 780f / n;

        var adsBtn = UIFactory.Button("Btn_ClearAddGold", w, null, Purple, ui.ClearAddGoldReward_OnClick).At(V(0.5f, 0.5f), V(0, -260), V(700, 170));
        adsBtn.GetComponent<UIImage>().cornerRadius = 60f;
        AddGoldButton = adsBtn.gameObject;
        _addGoldButton = adsBtn;
        UIFactory.Icon("Ad", adsBtn.transform, "video", Color.white).At(V(0f, 0.5f), V(80, 0), V(90, 90));
        UIFactory.LocText("Label", adsBtn.transform, "clear_add_gold_ui", 44f, Color.white).At(V(0.5f, 1f), V(40, -42), V(520, 60)).bold = true;
        UIFactory.Icon("Coin", adsBtn.transform, "coin", Color.white).At(V(0.5f, 0f), V(-40, 55), V(70, 70));
        text.m_clearAdsDoubleGold = UIFactory.Text("Value", adsBtn.transform, "0", 66f, UIFactory.Gold, TextAlign.Left).At(V(0.5f, 0f), V(150, 55), V(300, 80)).KeepRoom(16);
        text.m_clearAdsDoubleGold.bold = true;

        var next = UIFactory.Node("NextTypeB", w).Stretch();
        NextTypeB = next.gameObject;
        _nextButton = UIFactory.LocButton("Btn_Next", next.transform, "next_ui", Orange, ui.ClearNext_OnClick, 64f).At(V(0.5f, 0f), V(-140, 140), V(440, 150));
        NextButton = _nextButton.gameObject;
        // Replay sits beside Next, smaller and grey, well inside the window's rounded corners.
        _replayButton = UIFactory.LocButton("Btn_Replay", w, "replay_ui", UIFactory.RetryColor, ui.Replay_OnClick, 48f).At(V(0.5f, 0f), V(230, 140), V(260, 130));

        _clearGoldSteps = new ClearGoldSteps(this);
        _autoNextLater = new DelayedStep(ui, AutoNextNow);
        _onAddGoldAnswer = AddGoldAnswered;
        ui.Adverts.Keep(_onAddGoldAnswer);
    }

    // The screen's routines and its advert answer, made with it, so a clear screen shown match
    // after match builds nothing.
    private readonly ClearGoldSteps _clearGoldSteps;
    private readonly DelayedStep _autoNextLater;
    private readonly Action<AdResult> _onAddGoldAnswer;
    // The stage and the button's place the pending multiplied-gold advert was asked for.
    private Stages.Stage _addGoldStage;
    private Vector2 _addGoldFrom;

    private static Vector2 V(float x, float y) => new(x, y);

    private static GameObject Title(Transform w, string name, string key, Color color)
    {
        var t = UIFactory.LocText(name, w, key, 110f, color).At(V(0.5f, 1f), V(0, -300), V(860, 150));
        t.bold = true;
        t.outlineColor = Color.white;
        t.outlineWidth = 7f;
        return t.gameObject;
    }

    private static GameObject GoldRow(Transform w, string name, string key, float y, out UIText value)
    {
        var row = UIFactory.Panel(name, w, new Color(0.95f, 0.9f, 0.8f), 40f).At(V(0.5f, 0.5f), V(0, y), V(780, 100));
        row.raycastTarget = false;
        UIFactory.LocText("Label", row.transform, key, 46f, UIFactory.Ink, TextAlign.Left).At(V(0f, 0.5f), V(40, 0), V(400, 80)).GetComponent<UINode>().pivot = V(0, 0.5f);
        UIFactory.Icon("Coin", row.transform, "coin", Color.white).At(V(1f, 0.5f), V(-270, 0), V(70, 70));
        value = UIFactory.Text("Value", row.transform, "0", 60f, new Color(0.85f, 0.55f, 0.05f), TextAlign.Right).At(V(1f, 0.5f), V(-130, 0), V(220, 90)).KeepRoom(16);
        value.bold = true;
        value.outlineColor = new Color(1f, 1f, 1f, 0.7f);
        return row.gameObject;
    }

    /// <summary>Before a stage is built: hidden, its routines stopped, nothing paid.</summary>
    public void Reset()
    {
        Root.SetActive(false);
        Perfect.SetActive(false);
        Victory.SetActive(false);
        PerfectGold.SetActive(false);
        AddGoldButton.SetActive(true);
        NextTypeB.SetActive(false);
        IsPerfect = IsGoldPaid = false;
        IsClickable = true;
        CancelRoutines();
        NextButton.SetActive(true);
    }

    private void CancelRoutines()
    {
        _ui.StopRoutine(_clearGold);
        _ui.StopRoutine(_autoNext);
        _clearGold = _autoNext = null;
        MultiGoldClip.Stop();
    }

    public void Hide() => Root.SetActive(false);

    /// <summary>Next and Replay answer again (the reward bar has had its turn).</summary>
    public void LetLeave() => IsClickable = true;

    /// <summary>The clear screen: its gold is credited at once while the counter rolls.</summary>
    public void Show()
    {
        IsClickable = false;
        NextTypeB.SetActive(false);
        NextButton.SetActive(true);
        AddGoldButton.SetActive(true);
        NextTypeB.SetActive(true);
        _ui.uiTextManager.SetClearGoldValue(IsPerfect);
        Perfect.SetActive(IsPerfect);
        PerfectGold.SetActive(IsPerfect);
        Victory.SetActive(!IsPerfect);
        Root.SetActive(true);
        MultiGoldClip.Play(UIClips.ClearMultiGold);
        _ui.ShowScreen(ScreenId.Clear);
        var sound = SoundManager.instance;
        sound.Play(SoundType.Win);
        sound.ReleaseSound(SoundType.HideAlarm);
        sound.ReleaseSound(SoundType.HideObject);
        _ui.StopRoutine(_clearGold);
        _clearGold = _clearGoldSteps.StartFor(IsPerfect);
        // The reward-step panel comes later: with an item still to win the buttons wait for it.
        _ui.ScheduleRewardPanel();
    }

    /// <summary>Only to be looked at: perfect, no gold counted in, and the buttons answer at once.</summary>
    public void ShowForLooks()
    {
        IsPerfect = true;
        Show();
        _ui.StopRoutine(_clearGold);
        _clearGold = null;
        IsClickable = true;
    }

    /// <summary>The clear gold counted in step by step (the perfect bonus after it), then the buttons open.</summary>
    private sealed class ClearGoldSteps : StepRoutine
    {
        private readonly UIClearScreen _screen;
        private bool _perfect;

        public ClearGoldSteps(UIClearScreen screen) : base(screen._ui) => _screen = screen;

        public Routine StartFor(bool perfect)
        {
            var body = (ClearGoldSteps)FreeBody();
            body._perfect = perfect;
            return body.Start();
        }

        protected override StepRoutine Spare() => new ClearGoldSteps(_screen);

        protected override object Step(int step)
        {
            var ui = _screen._ui;
            switch (step)
            {
                case 0:
                    return Then(1, Seconds(GoldStepSeconds));
                case 1:
                    ui.uiTextManager.AddGold(GameManager.instance.ClearGoldValue);
                    return _perfect ? Then(2, Seconds(GoldStepSeconds)) : Then(3, Seconds(ButtonsHoldSeconds));
                case 2:
                    ui.uiTextManager.AddGold(GameManager.instance.PerfectClearGoldValue);
                    return Then(3, Seconds(ButtonsHoldSeconds));
                default:
                    _screen.IsClickable = true;
                    _screen._clearGold = null;
                    return Done;
            }
        }
    }

    public void Next_OnClick()
    {
        if (!CanLeave) return;
        SoundManager.instance.Play(SoundType.Button);
        _ui.ClearNextStage();
    }

    /// <summary>Leaving for the next stage: a pending advance is no longer needed.</summary>
    public void CancelAutoNext()
    {
        _ui.StopRoutine(_autoNext);
        _autoNext = null;
    }

    /// <summary>
    /// The multiplied-gold advert: one attempt per clear screen (the button goes after any answer),
    /// paid once per stage. While its answer is out the screen cannot be left, so a video watched
    /// to the end always pays.
    /// </summary>
    public void AddGold_OnClick()
    {
        if (!IsShown || !IsClickable || IsAddGoldPending || !AddGoldButton.activeSelf) return;
        MultiGoldClip.Stop();
        SoundManager.instance.Play(SoundType.Button);
        var gm = GameManager.instance;
        gm.AddGoldDoubleValue = gm.GoldDoubleValue;
        IsAddGoldPending = true;
        _addGoldStage = _ui.CurrentStageOrNull;
        _addGoldFrom = UIManager.CanvasPoint(AddGoldButton.transform);
        _ui.RequestRewardAd(AdsType.RvClearAddGold, _onAddGoldAnswer);
    }

    private void AddGoldAnswered(AdResult result)
    {
        var stage = _addGoldStage;
        IsAddGoldPending = false;
        // An answer that arrives after the player left the clear screen pays nothing.
        bool here = stage != null && !stage.IsDestroyed && _ui.CurrentStageOrNull == stage && IsShown;
        if (!here) return;
        AddGoldButton.SetActive(false);
        if (result != AdResult.Completed) return;
        _ui.AddRewardGold(new Vector3(_addGoldFrom, 0f), true);
        NextButton.SetActive(false);
        _ui.StopRoutine(_autoNext);
        _autoNext = _autoNextLater.StartAfter(AutoNextSeconds);
    }

    private void AutoNextNow()
    {
        _autoNext = null;
        _ui.ClearNextStage();
    }

    /// <summary>Next, Replay and the multiplied-gold offer look shut while they would not answer.</summary>
    public void UpdateLooks()
    {
        // Also on every change of what they wait for, so a tap in the same frame is answered.
        if (Root == null || _addGoldButton == null || !Root.activeSelf) return;
        bool open = CanLeave;
        _nextButton.interactable = open;
        _replayButton.interactable = open;
        _addGoldButton.interactable = open;
    }
}
