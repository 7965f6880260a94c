using System.Collections;
using System.Numerics;
using PropHide.Engine;
using PropHide.Game.Ads;
using PropHide.Game.Audio;
using PropHide.Game.Core;
using PropHide.Game.Data;
using PropHide.Game.Stages;

namespace PropHide.Game.UI.Screens;

/// <summary>What the role choice deals when the start control is tapped.</summary>
public enum RoleChoice { SeekerPlayOffer, Hide, SeekerOffer, SeekDirect }

/// <summary>
/// The start screen: the stage number and level strip, the start control that deals the role,
/// the settings button, the upgrades panel and the collection's two buttons with their
/// new-item dots. The in-house banner shows while it is up.
/// </summary>
public sealed class UIStartScreen
{
    public const string TapToStartClip = "UI_TapToStart_01";

    private static readonly Wait.SecondsWait InHouseBannerDelay = Wait.Seconds(0.2f);

    private readonly UIManager _ui;
    private Routine _inHouseBanner;

    /// <summary>The screen's controls; its buttons are found under it by name.</summary>
    public GameObject Root { get; }
    public GameObject StageNo { get; }
    public UIStageLevelInfo LevelInfo { get; }
    public UIChoiceSeeHide Upgrades { get; }
    /// <summary>The collection's two buttons: characters, then hammers.</summary>
    public IReadOnlyList<GameObject> InventoryButtons { get; }
    /// <summary>The new-item mark holding the dots of the two collection buttons.</summary>
    public GameObject ItemNoti { get; }
    public GameObject ChNoti { get; }
    public GameObject HammerNoti { get; }

    public bool IsShown => Root.activeSelf;

    public UIStartScreen(UIManager ui, Transform root)
    {
        _ui = ui;
        StageNo = UIFactory.Panel("PlayStageNo", root, UIFactory.HudPanel, 50f).At(V(0.5f, 1f), V(0, -220), V(460, 120)).gameObject;
        StageNo.GetComponent<UIImage>().raycastTarget = false;
        ui.uiTextManager.m_stagePlayNo = UIFactory.Text("Text", StageNo.transform, "", 72f, Color.white).Fill();
        ui.uiTextManager.m_stagePlayNo.bold = true;

        LevelInfo = UIStageLevelInfo.Build(root, V(0.5f, 1f), V(0, -380));
        LevelInfo.gameObject.SetActive(false);

        var screen = UIFactory.Node("ChoiceSeeHide", root).Stretch();
        Root = screen.gameObject;
        var tap = UIFactory.LocButton("TapToStart", screen.transform, "tap_to_start_ui", UIFactory.Orange, ui.TapToStart_OnClikc, 84f)
            .At(V(0.5f, 0.2f), Vector2.Zero, V(720, 200));
        var frame = tap.GetComponent<UIImage>();
        frame.cornerRadius = 100f;
        frame.borderColor = Color.white;
        frame.borderWidth = 8f;
        var pulse = tap.gameObject.AddComponent<ClipPlayer>();
        pulse.AddClip(new AnimationClip(TapToStartClip, 1.2f, true,
            new[] { new ClipTrack("", PoseProperty.Scale, Curve.Keys(0f, 1f, 0.6f, 1.07f, 1.2f, 1f)) }, unscaledTime: true));
        pulse.defaultClip = TapToStartClip;

        var settings = UIFactory.Button("Btn_Setting", screen.transform, null, UIFactory.HudPanel, ui.Setting_OnClick).At(V(1f, 1f), V(-40, -170), V(120, 120));
        settings.GetComponent<UINode>().pivot = V(1, 1);
        settings.GetComponent<UIImage>().cornerRadius = 60f;
        UIFactory.Icon("Gear", settings.transform, "gear", Color.white).Fill(18);

        Upgrades = UIChoiceSeeHide.Create(screen.transform);
        InventoryButtons = new[]
        {
            InventoryButton(screen.transform, "Btn_InventoryCh", "characters_ui", "portrait", -252, ui.InventoryCh_OnClick),
            InventoryButton(screen.transform, "Btn_InventoryHammer", "hammers_ui", "hammer", 252, ui.InventoryHammer_OnClick),
        };
        // The new-item mark of the collection holds the dots of its two buttons.
        var marks = UIFactory.Node("InventoryNoti", screen.transform).Stretch();
        ItemNoti = marks.gameObject;
        ChNoti = Dot(marks.transform, -252 + 222, 532 + 42);
        HammerNoti = Dot(marks.transform, 252 + 222, 532 + 42);
    }

    private static Vector2 V(float x, float y) => new(x, y);

    /// <summary>The collection's two buttons sit in a row above the upgrades.</summary>
    private static GameObject InventoryButton(Transform parent, string name, string key, string icon, float x, Action onClick)
    {
        var b = UIFactory.Button(name, parent, null, UIFactory.Blue, onClick).At(V(0.5f, 0.2f), V(x, 532), V(480, 120));
        b.GetComponent<UIImage>().cornerRadius = 50f;
        b.GetComponent<UIImage>().borderColor = Color.white;
        b.GetComponent<UIImage>().borderWidth = 5f;
        // The icon shows what is worn once the pictures are known (RefreshInventoryButtons).
        var pic = UIFactory.Panel("Badge", b.transform, new Color(1f, 1f, 1f, 0.92f), 50f).At(V(0f, 0.5f), V(66, 0), V(100, 100));
        pic.raycastTarget = false;
        UIFactory.Icon("Icon", pic.transform, icon, UIFactory.Blue).Fill(8);
        var label = UIFactory.LocText("Label", b.transform, key, 48f, Color.white);
        label.bold = true;
        label.outlineColor = new Color(0f, 0f, 0f, 0.3f);
        label.outlineWidth = 3f;
        label.GetComponent<UINode>().Stretch(120, 24, 8, 8);
        return b.gameObject;
    }

    private static GameObject Dot(Transform parent, float x, float y)
    {
        var dot = UIFactory.Panel("Noti", parent, UIFactory.Red, 24f).At(V(0.5f, 0.2f), V(x, y), V(48, 48));
        dot.borderColor = Color.white;
        dot.borderWidth = 5f;
        dot.raycastTarget = false;
        return dot.gameObject;
    }

    /// <summary>Before a stage is built: nothing of the start screen shows.</summary>
    public void Reset()
    {
        Root.SetActive(false);
        StageNo.SetActive(false);
        LevelInfo.gameObject.SetActive(false);
    }

    /// <summary>The stage's number over the start screen.</summary>
    public void ShowStageNo()
    {
        _ui.uiTextManager.SetStageNo();
        StageNo.SetActive(true);
    }

    /// <summary>Shows the start screen of a normal stage, the in-house banner a moment later.</summary>
    public void Show()
    {
        CheckInventoryNoti();
        Upgrades.SetUpgradeInfo();
        _ui.RefreshInventoryButtons();
        Root.SetActive(true);
        LevelInfo.gameObject.SetActive(true);
        LevelInfo.Init();
        var gm = GameManager.instance;
        _ui.m_manualHideShow?.SetActive(gm.IsManualHideShow);
        _ui.m_debugBtn?.SetActive(gm.IsDebugMode);
        _ui.ShowScreen(ScreenId.Start);
        _ui.StopRoutine(_inHouseBanner);
        _inHouseBanner = _ui.StartRoutine(ShowInHouseBanner());
    }

    private IEnumerator ShowInHouseBanner()
    {
        yield return InHouseBannerDelay;
        _inHouseBanner = null;
        if (!GameManager.instance.IsUDP) QVBannerAds.instance.ShowBanner(true);
    }

    /// <summary>Play is starting: the in-house banner goes (and a pending request to show it is dropped).</summary>
    private void HideInHouseBanner()
    {
        _ui.StopRoutine(_inHouseBanner);
        _inHouseBanner = null;
        if (QVBannerAds.IsInstance()) QVBannerAds.instance.ShowBanner(false);
    }

    public void Hide()
    {
        HideInHouseBanner();
        StageNo.SetActive(false);
        Root.SetActive(false);
        LevelInfo.gameObject.SetActive(false);
    }

    /// <summary>
    /// The role rule: every third play (play counts 2, 5, 8 ...) offers seeker play for an
    /// advert; otherwise six draws in seven hide; the seventh offers the seeker bonus, except on
    /// a first stage never cleared through, where the player simply seeks.
    /// </summary>
    public static RoleChoice ChooseRole(int stagePlayCount, int draw1To7, bool allClear, int stageNo)
    {
        if (stagePlayCount % 3 == 2) return RoleChoice.SeekerPlayOffer;
        if (draw1To7 != 1) return RoleChoice.Hide;
        return allClear || stageNo != 1 ? RoleChoice.SeekerOffer : RoleChoice.SeekDirect;
    }

    /// <summary>The start control: the role as the rules deal it.</summary>
    public void TapToStart_OnClick()
    {
        if (!Root.activeSelf) return;
        Hide();
        var gm = GameManager.instance;
        if (gm.IsDebugMode && gm.PlayerType != PlayerType.None)
        {
            if (gm.PlayerType == PlayerType.Seek) _ui.CurrentStageOrNull?.StageStart(PlayerType.Seek);
            else Hide_OnClick();
            return;
        }
        var sm = StageManager.instance;
        int count = sm.StagePlayCount;
        // The draw is made only when the rule reaches it, so the seeded run matches the rule's order.
        int draw = count % 3 == 2 ? 0 : GameRng.Range(1, 7);
        switch (ChooseRole(count, draw, UserDataManager.instance.StageAllClear != 0, sm.CurrentStageNo))
        {
            case RoleChoice.SeekerPlayOffer: _ui.OpenSeekerPlay(); break;
            case RoleChoice.Hide: Hide_OnClick(); break;
            case RoleChoice.SeekerOffer: _ui.OpenSeekerOffer(); break;
            default: _ui.StartSeek(); break;
        }
    }

    /// <summary>The hide-prop chooser; it starts the stage as a hider once a prop is taken.</summary>
    public void Hide_OnClick()
    {
        SoundManager.instance.Play(SoundType.Button);
        Hide();
        var chooser = _ui.m_uiHideSelectRandom;
        if (chooser != null)
        {
            // The chooser is a popup: the status line names it while it is open.
            chooser.Open();
            return;
        }
        var stage = _ui.CurrentStageOrNull;
        if (stage == null) return;
        var sm = StageManager.instance;
        sm.HideSelectIndex = UIStartScreen.FreePropIndex(stage);
        sm.StopMaxTime = sm.StopMaxTimeNoAds;
        stage.StageStart(PlayerType.Hide);
    }

    public void Seek_OnClick()
    {
        SoundManager.instance.Play(SoundType.Button);
        Hide();
        var sm = StageManager.instance;
        if (UserDataManager.instance.StageAllClear != 0 || sm.CurrentStageNo != 1) _ui.OpenSeekerOffer();
        else _ui.StartSeek();
    }

    /// <summary>The new-item dots of the collection's mark and its two buttons.</summary>
    public void CheckInventoryNoti()
    {
        var user = UserDataManager.instance;
        bool ch = user.ChNotiList.Count > 0, hammer = user.HammerNotiList.Count > 0;
        ItemNoti.SetActive(ch || hammer);
        ChNoti.SetActive(ch);
        HammerNoti.SetActive(hammer);
    }

    /// <summary>The prop a hider may take without an advert: the first one not marked as an advert prop.</summary>
    public static int FreePropIndex(Stage stage)
    {
        for (int i = 0; i < stage.LoadProps.Count; i++)
            if (stage.LoadProps[i] != null && !stage.IsAdsProp(i)) return i;
        return 0;
    }
}
