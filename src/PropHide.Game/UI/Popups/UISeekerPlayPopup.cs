/*
 * Builds the invitation once in Create and leaves it inactive until Show. SetInfo starts a routine
 * that puts the character and its hammer under tr_Seekr, and Update turns that model. Disabling
 * the popup stops the routine and destroys the model, so each new showing needs SetInfo again to
 * have a preview. The advert button leads to UIManager.OpenSeekerOffer once the advert is
 * completed, while closing goes to UIManager.Hide_OnClick; both then hide the popup. isAdsClick is
 * shared by these paths to hold back a second request and the back key while an answer is awaited.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using PropHide.Engine;
using PropHide.Game.Ads;
using PropHide.Game.Core;
using PropHide.Game.Data;
using PropHide.Game.Tables;

namespace PropHide.Game.UI.Popups;

/// <summary>
/// Every third play: the equipped character, holding the equipped hammer, turns in the popup
/// and invites the player to seek for an advert. Watched: the seeker bonus offer follows and the
/// stage starts as seeker. Closed: the player hides as usual.
/// </summary>
public sealed class UISeekerPlayPopup : Behaviour
{
    /// <summary>
    /// Both path formats take the name from a table row: a row named "Bear" would load
    /// "Prefab/Character/Bear".
    /// </summary>
    public const string CharacterPathFormat = "Prefab/Character/{0}";
    public const string HammerPathFormat = "Prefab/Hammer/{0}";
    public const string IdleState = "Idle";
    /// <summary>Degrees a second the preview turns.</summary>
    public const float TurnSpeed = 60f;

    /// <summary>
    /// Holds only the preview: ClearPreview destroys every child, and Preview takes child 0 as the
    /// model, so nothing else may be parented here.
    /// </summary>
    public Transform tr_Seekr;
    /// <summary>
    /// True from the advert click until its answer; SetInfo and Close_OnClick also clear it.
    /// </summary>
    public bool isAdsClick;

    private static readonly Wait.RealtimeWait BuildDelay = Wait.Realtime(0.1f);
    private Routine _build;
    /// <summary>
    /// Current turn in degrees, wrapped below 360 by Update.
    /// </summary>
    private float _yaw;

    public bool IsOpen => gameObject.activeSelf;
    /// <summary>The preview character, once built.</summary>
    public GameObject Preview => tr_Seekr.childCount > 0 ? tr_Seekr.GetChild(0).gameObject : null;

    private static Vector2 V(float x, float y) => new(x, y);

    public static UISeekerPlayPopup Create(Transform parent)
    {
        var window = UIFactory.Popup("UISeekerPlayPopup", parent, V(900, 1400), out var anim);
        var popup = anim.gameObject.AddComponent<UISeekerPlayPopup>();
        var w = window.transform;
        // A long title: kept clear of the close button in the corner.
        var title = UIFactory.Header(w, "seeker_play_title_ui", 170f, UIFactory.Purple);
        title.GetComponent<UINode>().Stretch(150, 170, 12, 12);
        title.fontSize = 62f;
        UIFactory.CloseButton(w, popup.Close_OnClick);
        var stageBack = UIFactory.Panel("PreviewBack", w, new Color(0.72f, 0.86f, 1f), 300f).At(V(0.5f, 1f), V(0, -540), V(600, 600));
        stageBack.borderColor = Color.white;
        stageBack.borderWidth = 10f;
        stageBack.raycastTarget = false;
        var view = UIFactory.Node("Preview", w).Anchor(V(0.5f, 1f), V(0, -520), V(700, 700));
        var mv = view.gameObject.AddComponent<UIModelView>();
        // The eye sits 0.55 above the look-at point at a distance of 12, so the model is seen very
        // slightly from above.
        mv.eye = new Vector3(0f, 2.4f, 12f);
        mv.lookAt = new Vector3(0f, 1.85f, 0f);
        mv.fieldOfView = 28f;
        var holder = new GameObject("Tr_Seekr") { layer = GameLayers.UI };
        holder.transform.SetParent(view.transform, false);
        popup.tr_Seekr = holder.transform;
        UIFactory.LocText("Desc", w, "seeker_play_desc_ui", 50f, UIFactory.Ink).At(V(0.5f, 0f), V(0, 410), V(800, 130)).bold = true;
        var ads = UIFactory.Button("Btn_SeekerPlayAds", w, null, UIFactory.Green, popup.SeekerPlayAds_OnClick).At(V(0.5f, 0f), V(0, 250), V(640, 160));
        ads.GetComponent<UIImage>().cornerRadius = 60f;
        UIFactory.Icon("Ad", ads.transform, "video", Color.white).At(V(0f, 0.5f), V(80, 0), V(88, 88));
        UIFactory.AdvertButtonLabel(ads.transform, "seeker_ui", 64f);
        UIFactory.LocButton("Btn_NoThanks", w, "no_thanks_ui", UIFactory.Secondary, popup.Close_OnClick, 46f).AsSecondary().At(V(0.5f, 0f), V(0, 90), V(400, 110));
        anim.gameObject.SetActive(false);
        return popup;
    }

    public void Show()
    {
        gameObject.SetActive(true);
    }

    /// <summary>Builds the turning preview of the equipped character with its hammer.</summary>
    public void SetInfo()
    {
        isAdsClick = false;
        // The old model and any build still waiting go first, so two builds never fill the holder
        // together.
        ClearPreview();
        StopRoutine(_build);
        _build = StartRoutine(BuildPreview());
    }

    /// <summary>
    /// A missing character row or prefab leaves the holder empty; a missing hand, hammer row or
    /// hammer prefab leaves the character empty-handed. Neither case affects the buttons.
    /// </summary>
    private IEnumerator BuildPreview()
    {
        var tables = TableManager.instance;
        var user = UserDataManager.instance;
        var row = tables.GetChInfo(user.EquipChId);
        if (row == null) yield break;
        var t = Resources.Load(string.Format(CultureInfo.InvariantCulture, CharacterPathFormat, row.name));
        if (t == null) yield break;
        var model = Instantiate(t, tr_Seekr);
        if (model == null) yield break;
        // Quieted before the wait, so the actor scripts are not left enabled during the delay.
        Quiet(model);
        yield return BuildDelay;
        // The popup may have been closed or refilled during the wait, which destroys this model.
        if (model.IsDestroyed) yield break;
        // Update already turns the model during the wait, so the pose and _yaw are zeroed
        // together; otherwise the next frame would jump back to the old angle.
        Reset(model.transform);
        _yaw = 0f;
        model.GetComponentInChildren<Animator>()?.Play(IdleState);
        SetLayer(model.transform, tr_Seekr.gameObject.layer);

        // The hammer is parented to the tagged hand, so it turns and moves with the character.
        var hand = FindTagged(model.transform, "TrHammer");
        if (hand == null) yield break;
        // Without the equipped hammer's row the preview holds the first hammer of the table.
        var hammerRow = tables.GetHammerInfo(user.EquipHammerId) ?? (tables.HammerInfoList.Count > 0 ? tables.HammerInfoList[0] : null);
        if (hammerRow == null) yield break;
        var ht = Resources.Load(string.Format(CultureInfo.InvariantCulture, HammerPathFormat, hammerRow.name));
        if (ht == null) yield break;
        var hammer = Instantiate(ht, hand);
        if (hammer == null) yield break;
        // Quiet and the first SetLayer ran before the hammer existed, so its colliders and layer
        // need their own pass.
        foreach (var c in hammer.GetComponentsInChildren<Collider>(true)) c.enabled = false;
        Reset(hammer.transform);
        SetLayer(hammer.transform, tr_Seekr.gameObject.layer);
    }

    /// <summary>A model for looking at: no actor, path agent, physics or collisions.</summary>
    private static void Quiet(GameObject model)
    {
        // Animator and ClipPlayer stay enabled so that the idle state can still play; inactive
        // children are included.
        foreach (var b in model.GetComponentsInChildren<Behaviour>(true))
            if (b is not Animator && b is not ClipPlayer) b.enabled = false;
        foreach (var c in model.GetComponentsInChildren<Collider>(true)) c.enabled = false;
        foreach (var rb in model.GetComponentsInChildren<Rigidbody>(true)) rb.isKinematic = true;
    }

    private static void Reset(Transform t)
    {
        t.localPosition = Vector3.Zero;
        t.localRotation = Quaternion.Identity;
        t.localScale = Vector3.One;
    }

    private static void SetLayer(Transform t, int layer)
    {
        // Layers are set object by object, so the whole tree is walked.
        t.gameObject.layer = layer;
        for (int i = 0; i < t.childCount; i++) SetLayer(t.GetChild(i), layer);
    }

    /// <summary>
    /// Depth first, starting with the object itself: the first match in child order wins, and null
    /// means no object carries the tag.
    /// </summary>
    private static Transform FindTagged(Transform t, string tag)
    {
        if (t.CompareTag(tag)) return t;
        for (int i = 0; i < t.childCount; i++)
        {
            var found = FindTagged(t.GetChild(i), tag);
            if (found != null) return found;
        }
        return null;
    }

    protected internal override void Update()
    {
        if (UIManager.ConfirmKey("seekerPlay")) SeekerPlayAds_OnClick();
        var model = Preview;
        if (model == null) return;
        // Unscaled time keeps the preview turning when game time is paused. At 60 degrees a
        // second, a 0.05 s frame adds 3, so 359 becomes 362 and wraps to 2.
        _yaw = (_yaw + TurnSpeed * Time.unscaledDeltaTime) % 360f;
        model.transform.localRotation = MathUtil.Euler(0f, _yaw, 0f);
    }

    public void SeekerPlayAds_OnClick()
    {
        UIFactory.ButtonSound();
        if (isAdsClick) return;
        isAdsClick = true;
        UIManager.instance.RequestRewardAd(AdsType.RvPlaySeeker, result =>
        {
            Log.Info("SeekerAds_OnClick ShowRewardAd result : " + result);
            isAdsClick = false;
            // An advert that was not completed leaves the popup open for another try; an answer
            // arriving after the popup was closed is ignored.
            if (result != AdResult.Completed || IsDestroyed || !IsOpen) return;
            UIManager.instance.OpenSeekerOffer();
            Hide();
        });
    }

    /// <summary>No thanks, the close button and the back key: the player hides.</summary>
    public void Close_OnClick()
    {
        UIFactory.ButtonSound();
        isAdsClick = false;
        UIManager.instance.Hide_OnClick();
        Hide();
    }

    public void Hide() => gameObject.SetActive(false);

    public bool OnBackKey()
    {
        // While an advert is pending the key does nothing, yet true is still returned because the
        // popup is open.
        if (!IsOpen) return false;
        if (!isAdsClick) Close_OnClick();
        return true;
    }

    protected internal override void OnDisable()
    {
        // The routine is stopped before the holder is emptied, so it cannot resume and add parts
        // afterwards.
        StopRoutine(_build);
        _build = null;
        ClearPreview();
    }

    private void ClearPreview()
    {
        // DestroyImmediate shortens the child list at once, so counting down keeps the remaining
        // indices valid, and Preview cannot pick up the old model.
        for (int i = tr_Seekr.childCount - 1; i >= 0; i--) DestroyImmediate(tr_Seekr.GetChild(i).gameObject);
    }
}
