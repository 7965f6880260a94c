/*
 * Advances the saved reward progress after a clear and, once the bar is full, runs the reveal of a
 * character or hammer with an advert offer. Create builds the panel hidden; the caller then uses
 * Show followed by SetInfo, which either hides it again or starts the marker routine. That routine
 * calls ShowMarkers, whose unlock clip ends in EndEvent, where the silhouette gives way to the
 * picture. The row in rewardInfo and the number in step are shared by all these stages. During an
 * unlock, the clear screen's tap is handed back by the advert's answer or by No thanks.
 */
using System.Collections;
using System.Numerics;
using PropHide.Engine;
using PropHide.Game.Ads;
using PropHide.Game.Audio;
using PropHide.Game.Core;
using PropHide.Game.Data;
using PropHide.Game.Tables;
using PropHide.Game.Text;

namespace PropHide.Game.UI.Screens;

/// <summary>
/// The reward bar over the clear screen: every clear fills two of its four steps toward the next
/// character or hammer of the reward table. On the clear that fills it the item unlocks (a
/// silhouette turns into its picture at the end of the reveal) and the panel offers it at once
/// for a rewarded advert; declined, it stays unlocked and buyable in the collection.
/// </summary>
public sealed class UIClearRewardInfo : Behaviour
{
    public const string UnlockClip = "UI_Result_NewCharacter_Get_01";
    public const string StepClip = "UI_Result_Step_Fill_01";
    /// <summary>
    /// Starting from a saved 0, the first clear gives 2 and the second gives 4, which fills the
    /// bar.
    /// </summary>
    public const int StepsPerClear = 2;
    public const int MaxStep = 4;

    public ClipPlayer m_Ani;
    public float waitTime;
    public float sliderDuringTime;
    public GameObject m_Ch;
    public GameObject m_Hammer;
    public UIImage image_Ch;
    public UIImage image_ChBg;
    public UIImage image_Hammer;
    public UIImage image_HammerBg;
    /// <summary>
    /// The lit overlays, not the slots under them: index i stands for step i + 1, so step 4 is
    /// index 3.
    /// </summary>
    public List<GameObject> m_Steps = new();
    /// <summary>
    /// The row chosen by SetInfo or Preview, kept so the reveal and the advert work on the same
    /// item without asking for the saved index again. When it is null, the reveal's end and the
    /// advert button do nothing.
    /// </summary>
    public TableRewardInfo rewardInfo;
    /// <summary>
    /// The step reached after this clear, from the saved one plus StepsPerClear and capped at
    /// MaxStep. It is not the step number of the marker routine.
    /// </summary>
    public int step;

    private UIText _title;
    private GameObject _getAds;
    /// <summary>
    /// Set when the advert is requested and cleared by its answer or by SetInfo; while it is set,
    /// further taps on the advert button are ignored.
    /// </summary>
    private bool _adsPending;

    public bool IsOpen => gameObject.activeSelf;
    /// <summary>The item of the row being shown unlocked on this clear.</summary>
    public bool IsUnlocking { get; private set; }
    /// <summary>The real picture has replaced the silhouette.</summary>
    public bool IsRevealed { get; private set; }
    public bool IsAdsPending => _adsPending;
    /// <summary>Rewards taken for an advert since the game started.</summary>
    public int Taken { get; private set; }

    /// <summary>
    /// The component sits on the popup's animated object, so Show, Hide and IsOpen act on that
    /// object, while the contents hang under the window inside it. The panel is returned inactive.
    /// </summary>
    public static UIClearRewardInfo Create(Transform parent)
    {
        var window = UIFactory.Popup("UIClearRewardInfo", parent, new Vector2(900, 1180), out var anim);
        var panel = anim.gameObject.AddComponent<UIClearRewardInfo>();
        var w = window.transform;
        panel._title = UIFactory.Header(w, "reward_next_ui", 160f, UIFactory.Purple);

        var stageGo = UIFactory.Panel("Picture", w, new Color(0.2f, 0.16f, 0.32f), 200f).At(new Vector2(0.5f, 1), new Vector2(0, -470), new Vector2(480, 480));
        var glow = UIFactory.Panel("Glow", stageGo.transform, new Color(1f, 0.85f, 0.35f, 0.3f), 180f).Fill(40);
        glow.raycastTarget = false;
        // The player sits on the parent of both the character and the hammer nodes, so one unlock
        // clip scales whichever of them is active.
        panel.m_Ani = stageGo.gameObject.AddComponent<ClipPlayer>();
        // The numbers after the easing are pairs of time and scale: 0.7 at the start, 1.15 at 0.35
        // s, 0.95 at 0.8 s and 1 at 1.2 s. The last time matches the clip length, so the picture
        // ends at its normal size.
        panel.m_Ani.AddClip(new AnimationClip(UnlockClip, 1.2f, false,
            new[] { new ClipTrack("", PoseProperty.Scale, Curve.KeysEased(Ease.Back, 0f, 0.7f, 0.35f, 1.15f, 0.8f, 0.95f, 1.2f, 1f)) }));
        // Bound while everything stands at rest, so the first reveal and step pop build nothing.
        panel.m_Ani.BindAll();

        panel.m_Ch = UIFactory.Node("Ch", stageGo.transform).Stretch().gameObject;
        panel.image_ChBg = UIFactory.Panel("Image_ChBg", panel.m_Ch.transform, new Color(0f, 0f, 0f, 0.35f), 160f).Fill(70);
        panel.image_ChBg.raycastTarget = false;
        panel.image_Ch = UIFactory.Panel("Image_Ch", panel.m_Ch.transform, Color.white).Fill(20);
        panel.image_Ch.raycastTarget = false;
        panel.m_Hammer = UIFactory.Node("Hammer", stageGo.transform).Stretch().gameObject;
        panel.image_HammerBg = UIFactory.Panel("Image_HammerBg", panel.m_Hammer.transform, new Color(0f, 0f, 0f, 0.35f), 160f).Fill(70);
        panel.image_HammerBg.raycastTarget = false;
        panel.image_Hammer = UIFactory.Panel("Image_Hammer", panel.m_Hammer.transform, Color.white).Fill(20);
        panel.image_Hammer.raycastTarget = false;

        // Four step markers on a bar.
        var bar = UIFactory.Panel("Steps", w, new Color(0.88f, 0.85f, 0.8f), 40f).At(new Vector2(0.5f, 0), new Vector2(0, 390), new Vector2(760, 90));
        for (int i = 0; i < MaxStep; i++)
        {
            // Each slot is centred in its quarter of the bar: anchors run 0.125, 0.375, 0.625,
            // 0.875, and the width is 760 / 4 - 16 = 174, leaving a gap of 16 between neighbours.
            var slot = UIFactory.Panel("Slot" + i, bar.transform, new Color(0.7f, 0.67f, 0.62f), 30f)
                .At(new Vector2((i + 0.5f) / MaxStep, 0.5f), Vector2.Zero, new Vector2(760f / MaxStep - 16, 62));
            slot.raycastTarget = false;
            var on = UIFactory.Panel("Step" + i, slot.transform, UIFactory.Gold, 30f).Fill();
            on.raycastTarget = false;
            UIFactory.Icon("Check", on.transform, "check", Color.white).Fill(14);
            // Each marker has its own player, so the newest step can pop while the earlier ones
            // simply stay lit.
            var pop = on.gameObject.AddComponent<ClipPlayer>();
            pop.AddClip(new AnimationClip(StepClip, 0.4f, false,
                new[] { new ClipTrack("", PoseProperty.Scale, Curve.KeysEased(Ease.Back, 0f, 0.2f, 0.25f, 1.25f, 0.4f, 1f)) }));
            pop.BindAll();
            panel.m_Steps.Add(on.gameObject);
        }

        panel._getAds = UIFactory.LocButton("Btn_GetAds", w, "reward_get_now_ui", UIFactory.Green, panel.GetAds_OnClick, 54f)
            .At(new Vector2(0.5f, 0), new Vector2(0, 220), new Vector2(600, 150)).gameObject;
        panel._getAds.GetComponent<UIImage>().cornerRadius = 70f;
        UIFactory.Icon("Ad", panel._getAds.transform, "video", Color.white).At(new Vector2(0, 0.5f), new Vector2(70, 0), new Vector2(76, 76));
        UIFactory.LocButton("Btn_NoThanks", w, "no_thanks_ui", UIFactory.Secondary, panel.NoThanks_OnClick, 44f).AsSecondary()
            .At(new Vector2(0.5f, 0), new Vector2(0, 80), new Vector2(380, 100));
        UIKeyboardFocus.Add(anim.gameObject, "reward");
        anim.gameObject.SetActive(false);
        panel._markers = new MarkerSteps(panel);
        panel._onUnlockEnd = () => panel.EndEvent(0);
        panel._onAdsAnswer = panel.AdsAnswered;
        UIManager.instance?.Adverts.Keep(panel._onAdsAnswer);
        return panel;
    }

    // Made with the panel, so showing the bar clear after clear builds nothing.
    private MarkerSteps _markers;
    private Action _onUnlockEnd;
    private Action<AdResult> _onAdsAnswer;
    // The reward the pending advert was asked for.
    private TableRewardInfo _adsInfo;
    /// <summary>
    /// One fixed picture per kind: the silhouette tells hammer from character, but not which one is
    /// coming.
    /// </summary>
    private static readonly string HammerPlaceholder = PictureTemplates.HammerImages + "Hammer_00";
    private static readonly string CharacterPlaceholder = PictureTemplates.CharacterImages + "Player_00";

    public void Show() => gameObject.SetActive(true);
    public void Hide() => gameObject.SetActive(false);

    /// <summary>
    /// SetInfo withholds this call only when an item unlocks, so that the offer is dealt with
    /// first; then AdsAnswered or NoThanks_OnClick makes it. A new way of closing the panel has to
    /// make it too.
    /// </summary>
    private static void LetClearScreenTap() => UIManager.instance?.SetClickClearUI();

    /// <summary>Called right after the panel is shown: advances the saved step and shows the bar.</summary>
    public void SetInfo()
    {
        // The panel is reused from clear to clear, so whatever the last showing left lit, revealed
        // or pending is cleared before the new row is read.
        m_Ch.SetActive(false);
        m_Hammer.SetActive(false);
        foreach (var s in m_Steps) s.SetActive(false);
        IsUnlocking = IsRevealed = false;
        _adsPending = false;
        var user = UserDataManager.instance;
        int index = user.GetRewardIndex();
        rewardInfo = TableManager.instance.GetRewardInfo(index);
        // The cap keeps an already full bar full: a saved 4 gives min(6, 4) = 4.
        step = Math.Min(user.RewardCurrentStep + StepsPerClear, MaxStep);
        // With no row for this index, nothing is saved, so the stored step stays as it was.
        if (rewardInfo == null)
        {
            LetClearScreenTap();
            Hide();
            Log.Error("SetRewardInfo RewardInfo is null !!!! RewardStepIndex : " + index);
            return;
        }
        // A bar that is not yet full is never shown: going from 0 to 2 only saves the 2 and closes
        // the panel.
        if (step < MaxStep)
        {
            LetClearScreenTap();
            user.SetRewardStep(step);
            Hide();
            Log.Info("SetRewardInfo step < 4 !!! ");
            return;
        }
        ShowPlaceholder();
        bool hammer = rewardInfo.itemType == ItemType.Hammer;
        // Past the check above step is always 4, so this is true just for rows whose getStep is 4.
        // It must be set before SetTitle, which reads it.
        IsUnlocking = step == rewardInfo.getStep;
        SetTitle(hammer);
        _markers.Start();
        Log.Info("Clear SetInfo step : ", step.ToString());
        if (IsUnlocking)
        {
            // The unlock is recorded before the reveal and before any answer, so declining the
            // advert needs no saving of its own.
            user.SaveInvenNoti(rewardInfo.itemType, rewardInfo.id);
            user.AddMaxStep(rewardInfo.itemType, rewardInfo.id);
            user.RemoveRewardStep();
        }
        else
        {
            LetClearScreenTap();
            user.SetRewardStep(step);
        }
    }

    /// <summary>The panel as a full bar shows it, without touching saved progress (for looking at it, --show reward).</summary>
    public void Preview()
    {
        m_Ch.SetActive(false);
        m_Hammer.SetActive(false);
        foreach (var s in m_Steps) s.SetActive(false);
        IsUnlocking = IsRevealed = false;
        rewardInfo = TableManager.instance.GetRewardInfo(UserDataManager.instance.GetRewardIndex());
        if (rewardInfo == null) { Hide(); return; }
        // Forced to full instead of being worked out from the saved step, so the markers and the
        // reveal run as on a filling clear.
        step = MaxStep;
        ShowPlaceholder();
        IsUnlocking = step == rewardInfo.getStep;
        SetTitle(rewardInfo.itemType == ItemType.Hammer);
        _markers.Start();
    }

    /// <summary>The dark silhouette of a character or hammer until the reveal ends.</summary>
    private void ShowPlaceholder()
    {
        // Both images are reset, whichever kind is coming, because an earlier EndEvent may have
        // left either of them white.
        image_Ch.fillAmount = 1f;
        image_Hammer.fillAmount = 1f;
        // Drawn black: only the outline of what is coming shows until the reveal.
        image_Ch.color = Color.black;
        image_Hammer.color = Color.black;
        if (rewardInfo.itemType == ItemType.Hammer)
        {
            image_Hammer.sprite = Resources.Load<Sprite>(HammerPlaceholder);
            // EndEvent switches this background off when it shows the real picture, so it has to
            // come back on for the next silhouette.
            image_HammerBg.gameObject.SetActive(true);
            m_Hammer.SetActive(true);
        }
        else
        {
            image_Ch.sprite = Resources.Load<Sprite>(CharacterPlaceholder);
            image_ChBg.gameObject.SetActive(true);
            m_Ch.SetActive(true);
        }
    }

    private void SetTitle(bool hammer)
    {
        if (_title == null) return;
        string key = !IsUnlocking ? "reward_next_ui" : hammer ? "reward_new_hammer_ui" : "reward_new_character_ui";
        // A key without a text is shown as the key itself.
        _title.text = LocalizeMy.Instance.GetString(key) ?? key;
        // The localising component is given the same key, so it agrees with the text just set.
        var loc = _title.GetComponent<UILocalize>();
        if (loc != null) loc.id = key;
    }

    /// <summary>Lights the steps reached and plays the newest one's pop (and the unlock), held for a frame.</summary>
    private sealed class MarkerSteps : StepRoutine
    {
        private readonly UIClearRewardInfo _panel;

        public MarkerSteps(UIClearRewardInfo panel) : base(panel) => _panel = panel;

        /// <summary>
        /// A further body needs only the panel, since the row and the step reached are read from it
        /// when the markers are lit.
        /// </summary>
        protected override StepRoutine Spare() => new MarkerSteps(_panel);

        /// <summary>
        /// The parameter is the routine's own position, not the reward step: 0 lights the markers
        /// and asks for 1 on the next frame, and 1 ends the routine.
        /// </summary>
        protected override object Step(int step)
        {
            if (step != 0) return Done;
            _panel.ShowMarkers();
            return Then(1, NextFrame);
        }
    }

    private void ShowMarkers()
    {
        // The steps before the newest light up without a pop. At step 4 this covers indexes 0 to
        // 2, and index 3 is lit and popped below.
        for (int i = 0; i <= step - 2 && i < m_Steps.Count; i++) m_Steps[i].SetActive(true);
        if (step - 1 >= 0 && step - 1 < m_Steps.Count)
        {
            m_Steps[step - 1].SetActive(true);
            m_Steps[step - 1].GetComponent<ClipPlayer>()?.Play(StepClip);
        }
        // The same test that sets IsUnlocking. On an unlock the tap is not handed back here, and
        // the clip's end calls EndEvent.
        if (rewardInfo != null && step == rewardInfo.getStep)
        {
            m_Ani?.Play(UnlockClip, _onUnlockEnd);
            SoundManager.instance?.Play(SoundType.NewReward);
        }
        else LetClearScreenTap();
    }

    /// <summary>The end of the reveal: the real picture replaces the silhouette.</summary>
    public void EndEvent(int value)
    {
        if (rewardInfo == null) return;
        if (rewardInfo.itemType == ItemType.Hammer)
        {
            var row = TableManager.instance.GetHammerInfo(rewardInfo.id);
            var pic = row == null ? null : Resources.Load<Sprite>(row.PicturePath());
            // If the row or its picture is missing, the black silhouette and its background stay,
            // yet the reveal still counts as done.
            if (pic != null)
            {
                image_Hammer.sprite = pic;
                image_Hammer.color = Color.white;
                image_HammerBg.gameObject.SetActive(false);
            }
            m_Hammer.SetActive(true);
        }
        else
        {
            var row = TableManager.instance.GetChInfo(rewardInfo.id);
            var pic = row == null ? null : Resources.Load<Sprite>(row.PicturePath());
            if (pic != null)
            {
                image_Ch.sprite = pic;
                image_Ch.color = Color.white;
                image_ChBg.gameObject.SetActive(false);
            }
            m_Ch.SetActive(true);
        }
        IsRevealed = true;
    }

    public void GetAds_OnClick()
    {
        if (_adsPending || rewardInfo == null) return;
        UIFactory.ButtonSound();
        // The flag and the row are stored before the request, so an answer that came back within
        // the call would find them ready.
        _adsPending = true;
        _adsInfo = rewardInfo;
        UIManager.instance.RequestRewardAd(AdsType.RvClearRewardGet, _onAdsAnswer ??= AdsAnswered);
    }

    private void AdsAnswered(AdResult result)
    {
        var info = _adsInfo;
        _adsPending = false;
        Log.Info("GetAds_OnClick ShowRewardAd result : ", AdResults.Name(result));
        var user = UserDataManager.instance;
        // Only a completed advert grants the item: it is added, taken off the max-step record made
        // by SetInfo, and equipped unless it already is. Any other result just closes the panel,
        // leaving that record in place.
        if (result == AdResult.Completed && user != null)
        {
            if (info.itemType == ItemType.Hammer)
            {
                user.AddHammer(info.id);
                user.RemoveMaxStep(ItemType.Hammer, info.id);
                if (user.EquipHammerId != info.id) user.EquipItem(ItemType.Hammer, info.id);
            }
            else
            {
                user.AddCharacter(info.id);
                user.RemoveMaxStep(ItemType.Ch, info.id);
                user.RemoveInvenNoti(ItemType.Ch, info.id);
                if (user.EquipChId != info.id) user.EquipItem(ItemType.Ch, info.id);
            }
            Taken++;
        }
        LetClearScreenTap();
        Hide();
    }

    public void NoThanks_OnClick()
    {
        UIFactory.ButtonSound();
        Hide();
        LetClearScreenTap();
    }

    /// <summary>Back key on the clear screen with the panel up: the same as No thanks.</summary>
    public bool OnBackKey()
    {
        // False tells the caller that the key was not used here; true means it closed the panel.
        if (!IsOpen) return false;
        NoThanks_OnClick();
        return true;
    }
}
