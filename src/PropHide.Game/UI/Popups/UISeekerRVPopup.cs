/*
 * Offers a bonus ahead of a seeker stage through three views built once under a holder that stays
 * active. Open reads the saved offer type, picks a view and sets rvType and rewardId, which the
 * button handlers later grant or save. Each advert handler, once its advert is completed, hides
 * the views, gives the reward, saves the offer type and calls UIManager.StartSeekStage.
 * NoThanks_OnClick saves and starts the same way without a reward. _adsPending allows one request
 * at a time and makes the back key wait for the answer.
 */
using System.Globalization;
using System.Numerics;
using PropHide.Engine;
using PropHide.Game.Ads;
using PropHide.Game.Audio;
using PropHide.Game.Core;
using PropHide.Game.Data;
using PropHide.Game.Stages;
using PropHide.Game.Tables;

namespace PropHide.Game.UI.Popups;

/// <summary>
/// The seeker bonus offered before every seeker stage: for an advert, either the enlarged
/// hammer from the start of play, or a free shop character; the offers take turns across
/// stages. The stage starts as seeker whether the offer is taken or declined; a declined
/// character is skipped by the next character offers. The holder stays shown; only the three
/// offer views come and go.
/// </summary>
public sealed class UISeekerRVPopup : Behaviour
{
    public GameObject rv_Character;
    public GameObject rv_Hammer;
    public GameObject rv_Speed;
    public UIImage image_Character;
    public UIImage image_Hammer;
    /// <summary>
    /// The offer really shown, not just the saved one: ShowSpeed overwrites it when a character
    /// cannot be offered.
    /// </summary>
    public SeekerRVType rvType;
    /// <summary>
    /// Id of the offered item; Open resets it to 0 before looking for a character.
    /// </summary>
    public int rewardId;

    /// <summary>
    /// True between an advert request and its answer; Init clears it too.
    /// </summary>
    private bool _adsPending;
    private UIImage _speedPicture;

    /// <summary>Offers made in this run (the status line reports it).</summary>
    public int OffersShown { get; private set; }
    public bool IsAdsPending => _adsPending;

    /// <summary>
    /// The holder alone being active does not count as open: a view must be showing. The null
    /// checks cover the moment in Create before the views are assigned.
    /// </summary>
    public bool IsOpen() =>
        gameObject.activeSelf && ((rv_Character != null && rv_Character.activeSelf) || (rv_Hammer != null && rv_Hammer.activeSelf) || (rv_Speed != null && rv_Speed.activeSelf));

    private static Vector2 V(float x, float y) => new(x, y);

    public static UISeekerRVPopup Create(Transform parent)
    {
        var holder = UIFactory.Node("UISeekerRVPopup", parent).Stretch();
        var popup = holder.gameObject.AddComponent<UISeekerRVPopup>();
        // View builds under the popup's own transform and binds its handlers, so the component has
        // to be added to the holder first.
        popup.rv_Character = popup.View("Rv_Character", "seeker_rv_character_ui", popup.CharacterGetAds_OnClick, out popup.image_Character);
        popup.rv_Hammer = popup.View("Rv_Hammer", "seeker_rv_hammer_ui", popup.HammerGetAds_OnClick, out popup.image_Hammer);
        popup.rv_Speed = popup.View("Rv_Speed", "seeker_rv_speed_ui", popup.SpeedUpAds_OnClick, out popup._speedPicture);
        // The power-up is the worn hammer grown big: its picture with a "x2" badge.
        var badge = UIFactory.Panel("Badge", popup._speedPicture.transform.parent, UIFactory.Red, 70f).At(V(0.5f, 0.5f), V(170, 210), V(170, 140));
        badge.borderColor = Color.white;
        badge.borderWidth = 8f;
        badge.raycastTarget = false;
        var x2 = UIFactory.Text("Text", badge.transform, "x2", 76f, Color.white).Fill();
        x2.bold = true;
        // Hides the freshly built views, so IsOpen is false until the first Open.
        popup.Init();
        return popup;
    }

    /// <summary>
    /// Common frame for the three offers: only the name, description, advert handler and picture
    /// differ, and all share NoThanks_OnClick. The returned root is what gets switched on and off.
    /// </summary>
    private GameObject View(string name, string descKey, Action onAds, out UIImage picture)
    {
        var window = UIFactory.Popup(name, transform, V(900, 1240), out var anim);
        var w = window.transform;
        UIFactory.Header(w, "seeker_rv_title_ui", 170f, UIFactory.Purple);
        UIFactory.LocText("Desc", w, descKey, 54f, UIFactory.Ink).At(V(0.5f, 1f), V(0, -250), V(800, 130)).bold = true;
        var glow = UIFactory.Panel("Glow", w, new Color(1f, 0.92f, 0.6f), 230f).At(V(0.5f, 0.5f), V(0, 40), V(470, 470));
        glow.raycastTarget = false;
        picture = UIFactory.Panel("Picture", w, Color.white).At(V(0.5f, 0.5f), V(0, 40), V(440, 440));
        picture.raycastTarget = false;
        picture.preserveAspect = true;
        // Placeholder that stays visible if the real picture cannot be loaded later.
        picture.sprite = new Sprite { name = "portrait", icon = "portrait" };
        var ads = UIFactory.Button("Btn_Ads", w, null, UIFactory.Green, onAds).At(V(0.5f, 0f), V(0, 250), V(640, 160));
        ads.GetComponent<UIImage>().cornerRadius = 60f;
        UIFactory.Icon("Ad", ads.transform, "video", Color.white).At(V(0f, 0.5f), V(80, 0), V(88, 88));
        UIFactory.AdvertButtonLabel(ads.transform, "free_ui", 64f);
        UIFactory.LocButton("Btn_NoThanks", w, "no_thanks_ui", UIFactory.Secondary, NoThanks_OnClick, 46f).AsSecondary().At(V(0.5f, 0f), V(0, 90), V(400, 110));
        return anim.gameObject;
    }

    /// <summary>Hides the three views (every stage reset).</summary>
    public void Init()
    {
        // rvType and rewardId are left alone, so handlers can still save them after calling this.
        rv_Character.SetActive(false);
        rv_Hammer.SetActive(false);
        rv_Speed.SetActive(false);
        _adsPending = false;
    }

    /// <summary>Shows the offer that is due: a character when one is left to offer, else the power-up.</summary>
    public void Open()
    {
        gameObject.SetActive(true);
        Init();
        var user = UserDataManager.instance;
        rvType = user.SeekerRvType;
        rewardId = 0;
        OffersShown++;
        if (UIManager.IsInstance()) UIManager.instance.Seen.Add(nameof(UISeekerRVPopup));
        // With a character due, id 5 with a table row shows the character view, id 5 without a row
        // falls back to the power-up, and id 0 means none is left to offer. Any other saved type
        // goes straight to the power-up.
        if (rvType == SeekerRVType.Character)
        {
            rewardId = user.GetChSeekerRvId();
            if (rewardId != 0)
            {
                // Played before the row is looked up, which is why the fallback below passes
                // false: the sound is heard once.
                SoundManager.instance.Play(SoundType.NewReward);
                var row = TableManager.instance.GetChInfo(rewardId);
                if (row != null)
                {
                    var sprite = Resources.Load<Sprite>(row.PicturePath());
                    // Without a sprite the picture keeps what it showed before.
                    if (sprite != null) image_Character.sprite = sprite;
                    rv_Character.SetActive(true);
                    return;
                }
                ShowSpeed(false);
                return;
            }
        }
        ShowSpeed(true);
    }

    private void ShowSpeed(bool sound)
    {
        // Records the power-up as the offer made, so that this type is saved even when a character
        // was due.
        rvType = SeekerRVType.SpeedUp;
        var hammer = TableManager.instance.GetHammerInfo(UserDataManager.instance.EquipHammerId);
        var sprite = hammer != null ? Resources.Load<Sprite>(hammer.PicturePath()) : null;
        if (sprite != null) _speedPicture.sprite = sprite;
        rv_Speed.SetActive(true);
        if (sound) SoundManager.instance.Play(SoundType.NewReward);
    }

    public void SpeedUpAds_OnClick()
    {
        UIFactory.ButtonSound();
        if (_adsPending) return;
        _adsPending = true;
        UIManager.instance.RequestRewardAd(AdsType.RvSeekerHammerUpSelect, result =>
        {
            Log.Info("RvSeekerHammerUpSelect ShowRewardAd result : " + result);
            _adsPending = false;
            // Shared rule of the three handlers: an uncompleted advert leaves the offer open for
            // another try, and an answer that finds no view showing grants nothing.
            if (result != AdResult.Completed || IsDestroyed || !IsOpen()) return;
            Init();
            // The second argument is the declined id; 0 says nothing was declined.
            UserDataManager.instance.SaveSeekerRvType(rvType, 0);
            var stage = CurrentStage;
            // Set before StartSeekStage, so the flag is in place when play begins; with no live
            // stage the start goes ahead without it.
            if (stage != null) stage.IsStartSpeedUpItem = true;
            UIManager.instance.StartSeekStage();
        });
    }

    public void CharacterGetAds_OnClick()
    {
        if (_adsPending) return;
        _adsPending = true;
        UIManager.instance.RequestRewardAd(AdsType.RvSeekerCharacterGet, result =>
        {
            Log.Info("RvSeekerCharacterGet ShowRewardAd result : " + result);
            _adsPending = false;
            if (result != AdResult.Completed || IsDestroyed || !IsOpen()) return;
            var user = UserDataManager.instance;
            user.AddCharacter(rewardId);
            user.RemoveMaxStep(ItemType.Ch, rewardId);
            // Skipped when the character is already worn. Otherwise the live stage is told to
            // change its character before the seeker start.
            if (user.EquipChId != rewardId)
            {
                user.EquipItem(ItemType.Ch, rewardId);
                CurrentStage?.ChangeCharacter();
            }
            Init();
            user.SaveSeekerRvType(rvType, 0);
            UIManager.instance.StartSeekStage();
        });
    }

    /// <summary>The hammer offer; no saved offer type leads here while Open never shows it.</summary>
    public void HammerGetAds_OnClick()
    {
        // Same sequence as the character offer, except that the stage is not told about the newly
        // equipped hammer.
        if (_adsPending) return;
        _adsPending = true;
        UIManager.instance.RequestRewardAd(AdsType.RvSeekerHammerGet, result =>
        {
            Log.Info("RvSeekerHammerGet ShowRewardAd result : " + result);
            _adsPending = false;
            if (result != AdResult.Completed || IsDestroyed || !IsOpen()) return;
            var user = UserDataManager.instance;
            user.AddHammer(rewardId);
            user.RemoveMaxStep(ItemType.Hammer, rewardId);
            if (user.EquipHammerId != rewardId) user.EquipItem(ItemType.Hammer, rewardId);
            Init();
            user.SaveSeekerRvType(rvType, 0);
            UIManager.instance.StartSeekStage();
        });
    }

    /// <summary>No thanks (also the back key): the offer is recorded as declined and the stage starts as seeker.</summary>
    public void NoThanks_OnClick()
    {
        // Once the views are hidden a further press does nothing, so the stage is not started
        // twice from one offer.
        if (!IsOpen()) return;
        UIFactory.ButtonSound();
        // Declining character 7 saves the Character type with 7, whereas taking it saves the same
        // type with 0.
        UserDataManager.instance.SaveSeekerRvType(rvType, rewardId);
        Init();
        UIManager.instance.StartSeekStage();
    }

    protected internal override void Update()
    {
        // The holder stays active between offers, so Update must check for a visible view before
        // reading the key.
        if (!IsOpen() || !UIManager.ConfirmKey("seekerOffer")) return;
        // The confirm key presses the advert button of the visible view; _adsPending in the
        // handlers stops repeats.
        if (rv_Character.activeSelf) CharacterGetAds_OnClick();
        else if (rv_Hammer.activeSelf) HammerGetAds_OnClick();
        else if (rv_Speed.activeSelf) SpeedUpAds_OnClick();
    }

    public bool OnBackKey()
    {
        // With no view showing the key is not taken, although the holder is still active.
        if (!IsOpen()) return false;
        // While its advert runs the offer stays; the answer decides.
        if (!_adsPending) NoThanks_OnClick();
        return true;
    }

    /// <summary>
    /// Gives null for a missing manager, a missing stage or a destroyed one, so callers need only a
    /// null check.
    /// </summary>
    private static Stage CurrentStage
    {
        get
        {
            var s = StageManager.IsInstance() ? StageManager.instance.CurrentStage : null;
            return s != null && !s.IsDestroyed ? s : null;
        }
    }
}
