using System.Collections;
using System.Globalization;
using System.Numerics;
using PropHide.Engine;
using PropHide.Game.Ads;
using PropHide.Game.Audio;
using PropHide.Game.Core;
using PropHide.Game.Stages;

namespace PropHide.Game.UI.Popups;

/// <summary>
/// The bonus roulette at the end of an event stage: the wheel spins once for free 0.3 s after it
/// opens and the event gold is multiplied by the slot it stops on; one more spin for a rewarded
/// advert always lands higher. The slots, weights, spin time, turns and ease are content.
/// </summary>
public sealed class UIRoulettePopup : Behaviour
{
    public const string GoldRefreshClip = "UI_BonusRoulette_GoldRefresh_01";
    /// <summary>The multiplier the advert spin cannot beat: a free spin on it is simply repeated.</summary>
    public const int TopMultiplier = 10;
    /// <summary>How far into its slot the wheel stops, in degrees, so the pointer never sits on an edge.</summary>
    public const float SlotInset = 15f;

    public GameObject rotateBoard;
    public UIText text_EventGold;
    public List<int> multiValues = new();
    public List<float> multiProb = new();
    public float fTime;
    public int rotationNum;
    public TweenEase EaseType;
    public GameObject btn_Ads;
    public GameObject btn_Next;
    public ClipPlayer goldAni;
    public float angle;
    public int completeIndex = 1;
    public bool isRotate;
    public int prevCompleteIndex = -1;
    /// <summary>Slot colours of the drawn wheel, repeated round it.</summary>
    public List<Color> slotColors = new();

    /// <summary>The event gold of the stage that ended; by default the current stage's.</summary>
    public Func<int> eventGold;

    private static readonly Wait.SecondsWait StartWait = Wait.Seconds(0.3f);
    private UIWheel _wheel;
    private RollingNumber _rolling;
    private Routine _pick;
    private bool _nextDone;

    public bool IsOpen => gameObject.activeSelf;
    /// <summary>Spins whose result has been shown since the game started.</summary>
    public int SpinsCompleted { get; private set; }
    /// <summary>Gold this popup has credited since the game started.</summary>
    public int GoldCredited { get; private set; }
    public bool IsSpinning => rotateBoard != null && rotateBoard.GetComponent<RotateTween>()?.IsRunning == true;

    public static UIRoulettePopup Create(Transform parent)
    {
        var window = UIFactory.Popup("UIRoulettePopup", parent, new Vector2(1000, 1560), out var anim);
        var popup = anim.gameObject.AddComponent<UIRoulettePopup>();
        if (Scene.Current != null) SceneValues.ApplyFile(popup, Scene.Current.Resources, nameof(UIRoulettePopup));
        foreach (var problem in popup.FixWheel()) Log.Warning("content/Scene/UIRoulettePopup.json: " + problem);
        var w = window.transform;
        UIFactory.Header(w, "roulette_title_ui");

        var goldBand = UIFactory.Panel("EventGold", w, new Color(0.2f, 0.16f, 0.32f), 50f).At(new Vector2(0.5f, 1), new Vector2(0, -290), new Vector2(640, 150));
        UIFactory.LocText("Label", goldBand.transform, "roulette_event_gold_ui", 36f, new Color(1f, 0.9f, 0.6f))
            .At(new Vector2(0.5f, 1), new Vector2(0, -8), new Vector2(600, 50)).GetComponent<UINode>().pivot = new Vector2(0.5f, 1);
        UIFactory.Icon("Coin", goldBand.transform, "coin", Color.white).At(new Vector2(0, 0.5f), new Vector2(90, -18), new Vector2(84, 84));
        popup.text_EventGold = UIFactory.Text("Text_EventGold", goldBand.transform, "0", 84f, UIFactory.Gold).KeepRoom(16);
        popup.text_EventGold.bold = true;
        popup.text_EventGold.outlineColor = new Color(0.35f, 0.18f, 0.02f, 0.9f);
        popup.text_EventGold.outlineWidth = 4f;
        popup.text_EventGold.At(new Vector2(0.5f, 0.5f), new Vector2(30, -18), new Vector2(460, 100));
        popup._rolling = popup.text_EventGold.gameObject.AddComponent<RollingNumber>();
        popup._rolling.m_numberText = popup.text_EventGold;
        popup.goldAni = popup.text_EventGold.gameObject.AddComponent<ClipPlayer>();
        popup.goldAni.AddClip(new AnimationClip(GoldRefreshClip, 0.45f, false,
            new[] { new ClipTrack("", PoseProperty.Scale, Curve.KeysEased(Ease.Back, 0f, 1f, 0.15f, 1.35f, 0.45f, 1f)) }));

        // Under the gold band with room for the pointer, and clear of the spin-again button below.
        var board = UIFactory.Node("RotateBoard", w).Anchor(new Vector2(0.5f, 0.5f), new Vector2(0, 0), new Vector2(740, 740));
        popup.rotateBoard = board.gameObject;
        popup._wheel = board.gameObject.AddComponent<UIWheel>();
        popup._wheel.labelSize = 70f;
        popup.BuildSlices();

        popup.btn_Ads = UIFactory.LocButton("Btn_Ads", w, "roulette_spin_again_ui", UIFactory.Purple, popup.StartRotate_OnClick, 54f)
            .At(new Vector2(0.5f, 0), new Vector2(0, 290), new Vector2(640, 160)).gameObject;
        popup.btn_Ads.GetComponent<UIImage>().cornerRadius = 70f;
        UIFactory.Icon("Ad", popup.btn_Ads.transform, "video", Color.white).At(new Vector2(0, 0.5f), new Vector2(70, 0), new Vector2(80, 80));
        popup.btn_Next = UIFactory.LocButton("Btn_Next", w, "next_ui", UIFactory.Green, popup.Next_OnClick, 56f)
            .At(new Vector2(0.5f, 0), new Vector2(0, 110), new Vector2(420, 140)).gameObject;
        popup.btn_Next.GetComponent<UIImage>().cornerRadius = 64f;
        UIKeyboardFocus.Add(anim.gameObject, "roulette");
        anim.gameObject.SetActive(false);
        return popup;
    }

    /// <summary>Whether the wheel has slots to spin (an event stage without it ends on the clear screen).</summary>
    public bool IsUsable => multiValues.Count > 0;

    /// <summary>What is wrong with a wheel's slots and weights, in words for the content check.</summary>
    public static IEnumerable<string> WheelProblems(IReadOnlyList<int> values, IReadOnlyList<float> weights)
    {
        if (values.Count == 0) yield return "multiValues is empty: the roulette cannot spin";
        if (weights.Count != values.Count) yield return $"multiProb has {weights.Count} weights for {values.Count} slots";
        for (int i = 0; i < values.Count; i++)
            if (values[i] < 1) yield return $"multiValues[{i}] is {values[i]}; a multiplier is 1 or more";
        for (int i = 0; i < weights.Count; i++)
            if (!(weights[i] >= 0f)) yield return $"multiProb[{i}] is {weights[i].ToString(CultureInfo.InvariantCulture)}; a weight is 0 or more";
        if (weights.Count > 0 && weights.All(w => !(w > 0f))) yield return "multiProb has no positive weight";
    }

    /// <summary>Makes a damaged wheel usable (a weight per slot, none negative) and says what was wrong.</summary>
    private List<string> FixWheel()
    {
        var problems = WheelProblems(multiValues, multiProb).ToList();
        while (multiProb.Count < multiValues.Count) multiProb.Add(0f);
        if (multiProb.Count > multiValues.Count) multiProb.RemoveRange(multiValues.Count, multiProb.Count - multiValues.Count);
        for (int i = 0; i < multiProb.Count; i++) if (!(multiProb[i] >= 0f)) multiProb[i] = 0f;
        for (int i = 0; i < multiValues.Count; i++) if (multiValues[i] < 1) multiValues[i] = 1;
        // Without any weight every slot is equally likely.
        if (multiProb.Count > 0 && multiProb.All(w => w <= 0f)) for (int i = 0; i < multiProb.Count; i++) multiProb[i] = 1f;
        return problems;
    }

    private void BuildSlices()
    {
        _wheel.slices.Clear();
        var colors = slotColors.Count > 0 ? slotColors : new List<Color> { UIFactory.Red, UIFactory.Blue, UIFactory.Green, UIFactory.Purple };
        for (int i = 0; i < multiValues.Count; i++)
        {
            var c = colors[i % colors.Count];
            // The top slot stands out in gold.
            if (multiValues[i] >= TopMultiplier) c = new Color(1f, 0.72f, 0.1f);
            _wheel.slices.Add(new WheelSlice(c, "x" + multiValues[i].ToString(CultureInfo.InvariantCulture)));
        }
    }

    private int EventGold => eventGold?.Invoke() ?? StageManager.instance?.CurrentStage?.GetEventGoldValue ?? 0;

    public void Init()
    {
        angle = 0f;
        completeIndex = 1;
        prevCompleteIndex = -1;
        isRotate = false;
        _nextDone = false;
        btn_Ads.SetActive(false);
        btn_Next.SetActive(false);
        StopRoutine(_pick);
        _pick = null;
        ShowGold(EventGold);
    }

    public void Show() => gameObject.SetActive(true);
    public void Hide() => gameObject.SetActive(false);

    private void ShowGold(int value)
    {
        _rolling?.Stop();
        RollingNumber.Show(text_EventGold, value);
    }

    public void StartRotate() => _pick = Picks.StartWith(true);

    // Made with the wheel (at its first spin), so a spin builds nothing: the spin's steps, the
    // advert's answer and the log lines' buffer.
    private PickSteps _picks;
    private PickSteps Picks => _picks ??= new PickSteps(this);
    private Action<AdResult> _onSpinAdsAnswer;
    private readonly KeptText _line = new();

    /// <summary>A weighted draw: each slot's chance is its weight over the total.</summary>
    public int GetIndex() => WeightedIndex(multiProb, GameRng.Range(0f, 1f));

    /// <summary>The slot a draw u (0..1) picks: the first whose weight exceeds what is left of u × total; the last if none does.</summary>
    public static int WeightedIndex(IReadOnlyList<float> weights, float u)
    {
        float total = 0f;
        foreach (var w in weights) total += w;
        float r = u * total;
        for (int i = 0; i < weights.Count; i++)
        {
            if (weights[i] > r) return i;
            r -= weights[i];
        }
        return weights.Count - 1;
    }

    /// <summary>
    /// Whether an advert spin after a free spin on this slot can land higher. A content wheel
    /// without the top multiplier would otherwise redraw for ever when the free spin hit its best
    /// slot: with nothing higher to draw, the advert spin repeats the free one.
    /// </summary>
    public bool CanLandHigher(int freeIndex)
    {
        int free = multiValues[freeIndex];
        if (free == TopMultiplier) return false;
        for (int i = 0; i < multiValues.Count; i++)
            if (multiValues[i] > free && i < multiProb.Count && multiProb[i] > 0f) return true;
        return false;
    }

    /// <summary>
    /// A spin: (after the short wait of the free spin) at the end of the frame the slot is drawn
    /// and the board turns to it, then the result is paid. The advert spin after a free one draws
    /// again, a frame at a time, until it lands higher (when anything higher can be drawn).
    /// </summary>
    private sealed class PickSteps : StepRoutine
    {
        private const int Draw = 2, Redraw = 3, Paid = 4;
        private readonly UIRoulettePopup _wheel;
        private bool _startWait;

        public PickSteps(UIRoulettePopup wheel) : base(wheel) => _wheel = wheel;

        public Routine StartWith(bool startWait)
        {
            var body = (PickSteps)FreeBody();
            body._startWait = startWait;
            return body.Start();
        }

        protected override StepRoutine Spare() => new PickSteps(_wheel);

        protected override object Step(int step)
        {
            var w = _wheel;
            switch (step)
            {
                case 0:
                    return _startWait ? Then(1, StartWait) : Then(Draw, Wait.EndOfFrame);
                case 1:
                    return Then(Draw, Wait.EndOfFrame);
                case Draw:
                    if (w.prevCompleteIndex == -1)
                    {
                        SoundManager.instance?.Play(SoundType.Spin);
                        int k = w.GetIndex();
                        w.completeIndex = w.prevCompleteIndex = k;
                        Log.Info("StartPick completeIndex : ", w._line.Clear().Append(k).Text);
                        w.RotateRoulette(k);
                        return Then(Paid, Seconds(w.fTime));
                    }
                    if (!w.CanLandHigher(w.prevCompleteIndex)) return Land(w.prevCompleteIndex);
                    return Step(Redraw);
                case Redraw:
                    int slot = w.GetIndex();
                    if (w.multiValues[slot] > w.multiValues[w.prevCompleteIndex]) return Land(slot);
                    return Then(Redraw, NextFrame);
                default:
                    w.Complete();
                    return Done;
            }
        }

        private object Land(int slot)
        {
            var w = _wheel;
            w.completeIndex = slot;
            SoundManager.instance?.Play(SoundType.Spin);
            w.RotateRoulette(slot);
            return Then(Paid, Seconds(w.fTime));
        }
    }

    /// <summary>The wheel's angle that stops slot index at the pointer after the whole turns.</summary>
    public float GetAngle(int index)
    {
        float target = index / (float)multiValues.Count * 360f;
        float result = target - rotationNum * 360f + SlotInset;
        Log.Info("RandomRange : ", _line.Clear().Append(0).Append("   targetAngle : ").Append(target).Append("   angle : ").Append(result).Text);
        return result;
    }

    private void RotateRoulette(int k)
    {
        angle = GetAngle(k);
        RotateTween.RotateTo(rotateBoard, angle, fTime, EaseType);
    }

    /// <summary>The slot under the pointer for a board turned by this many degrees.</summary>
    public int SlotAtPointer(float turnDegrees)
    {
        int n = multiValues.Count;
        float slice = 360f / n;
        float a = ((turnDegrees % 360f) + 360f) % 360f;
        return (int)(a / slice) % n;
    }

    private void Complete()
    {
        btn_Ads.SetActive(!isRotate);
        btn_Next.SetActive(true);
        int m = multiValues[completeIndex];
        int gold = EventGold;
        Log.Info("multiValues : ", _line.Clear().Append(m).Append("   completeIndex : ").Append(completeIndex).Text);
        Log.Info("current : ", _line.Clear().Append(gold).Append("   next : ").Append(gold * m).Append("   addGold : ").Append(gold * m - gold).Text);
        if (gold * m > gold)
        {
            SoundManager.instance?.Play(SoundType.Rolling);
            goldAni?.Play(GoldRefreshClip);
            _rolling.PlayToTime(gold, gold * m);
        }
        int add = gold * (m - 1);
        if (add > 0)
        {
            UIManager.instance.UITextManager.AddGold(add);
            GoldCredited += add;
        }
        SpinsCompleted++;
    }

    public void StartRotate_OnClick()
    {
        if (isRotate) return;
        isRotate = true;
        btn_Next.SetActive(false);
        ShowGold(EventGold);
        UIManager.instance.RequestRewardAd(AdsType.RvRoulette, _onSpinAdsAnswer ??= SpinAdsAnswered);
    }

    private void SpinAdsAnswered(AdResult result)
    {
        Log.Info("StartRotate_OnClick ShowRewardAd result : ", AdResults.Name(result));
        // The player may have moved on while the advert was up.
        if (!IsOpen || _nextDone) return;
        if (result != AdResult.Completed)
        {
            isRotate = false;
            btn_Next.SetActive(true);
            return;
        }
        btn_Ads.SetActive(false);
        rotateBoard.transform.localRotation = Quaternion.Identity;
        _pick = Picks.StartWith(false);
    }

    public void Next_OnClick()
    {
        if (_nextDone) return;
        _nextDone = true;
        UIFactory.ButtonSound();
        StageManager.instance.NextStage();
        Hide();
    }

    /// <summary>Back key: the same as Next.</summary>
    public bool OnBackKey()
    {
        if (!IsOpen) return false;
        Next_OnClick();
        return true;
    }
}
