/*
 * Builds and runs two upgrade cards whose buttons buy a level with gold or a rewarded advert.
 * Create lays out both cards through BuildRow, and SetUpgradeInfo has to run before they show real
 * levels and prices. SetRow leaves the fitting button active, and Upgrade_OnClick reads that
 * active state to choose how to pay. Both ways of paying save the level, call Upgraded for the
 * count and highlight, and end in SetUpgradeInfo, which redraws both cards and clears isClick.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using PropHide.Engine;
using PropHide.Game.Ads;
using PropHide.Game.Core;
using PropHide.Game.Data;
using PropHide.Game.Effects;
using PropHide.Game.Services;
using PropHide.Game.Stages;
using PropHide.Game.Tables;

namespace PropHide.Game.UI.Screens;

/// <summary>
/// The two permanent upgrades on the start screen, movement speed and seeking time. Each row
/// shows its level and the next level's price on one of three objects: a gold button (priced
/// in gold and affordable), an advert button (priced as an advert, or gold the player does not
/// have) or the MAX marker. One purchase at a time: the first tap latches both rows until the
/// panel is rebuilt, which happens after every upgrade and whenever the start screen shows.
/// </summary>
public sealed class UIChoiceSeeHide : Behaviour
{
    public GameObject btn_SpeedUpGold, btn_SpeedUpAds, btn_SpeedUpMax;
    public GameObject btn_TimeUpGold, btn_TimedUpAds, btn_TimedUpMax;
    public UIText text_SpeedUpLevel, text_TimeUpLevel;
    public UIText text_SpeedUpPrice, text_TimeUpPrice;
    public GameObject effect_SpeedUp, effect_TimeUp;
    /// <summary>
    /// The latch shared by both rows: set by the first tap, cleared by SetUpgradeInfo.
    /// </summary>
    public bool isClick;

    /// <summary>Upgrades bought in this run, by gold or by advert (the status line reports it).</summary>
    public int UpgradesBought { get; private set; }
    /// <summary>What the run's list of things seen calls a bought upgrade.</summary>
    public const string UpgradePurchase = "UpgradePurchase";

    /// <summary>
    /// One wait object shared by both rows and reused for each highlight.
    /// </summary>
    private static readonly Wait.SecondsWait EffectHold = Wait.Seconds(1f);
    /// <summary>
    /// The running highlight of each row, kept so that a new purchase can stop the old one. Null
    /// until the row's first purchase.
    /// </summary>
    private Routine _speedEffect, _timeEffect;

    private static Vector2 V(float x, float y) => new(x, y);

    public static UIChoiceSeeHide Create(Transform parent)
    {
        var node = UIFactory.Node("UIChoiceSeeHide", parent).Anchor(V(0.5f, 0.2f), V(0, 300), V(1000, 300));
        // The component is added before its fields exist; the two BuildRow calls fill them through
        // out parameters.
        var panel = node.gameObject.AddComponent<UIChoiceSeeHide>();
        // The cards are 480 wide and centred 252 either side of the middle, which leaves a gap of
        // 24 between them and a total of 984 inside the 1000 node.
        panel.BuildRow(node.transform, -252f, "upgrade_speed_ui", "speed", UIFactory.Green, panel.SpeedUpgrade_OnClick,
            out panel.btn_SpeedUpGold, out panel.btn_SpeedUpAds, out panel.btn_SpeedUpMax,
            out panel.text_SpeedUpLevel, out panel.text_SpeedUpPrice, out panel.effect_SpeedUp);
        panel.BuildRow(node.transform, 252f, "upgrade_time_ui", "clock", UIFactory.Blue, panel.TimeUpgrade_OnClick,
            out panel.btn_TimeUpGold, out panel.btn_TimedUpAds, out panel.btn_TimedUpMax,
            out panel.text_TimeUpLevel, out panel.text_TimeUpPrice, out panel.effect_TimeUp);
        return panel;
    }

    /// <summary>
    /// Makes one card with its three buttons on the same spot, all calling the same onClick. They
    /// overlap until SetRow has switched off those that don't apply, so a new card needs
    /// SetUpgradeInfo before it is shown.
    /// </summary>
    private void BuildRow(Transform parent, float x, string titleKey, string icon, Color tint, Action onClick,
        out GameObject gold, out GameObject ads, out GameObject max, out UIText level, out UIText price, out GameObject effect)
    {
        // The object name comes from the title key, so a changed speed key must be changed here
        // too, or both cards are called TimeUp.
        string name = titleKey == "upgrade_speed_ui" ? "SpeedUp" : "TimeUp";
        var card = UIFactory.Panel(name, parent, new Color(1f, 0.98f, 0.94f, 0.96f), 40f).At(V(0.5f, 0.5f), V(x, 0), V(480, 290));
        card.borderColor = tint;
        card.borderWidth = 6f;
        var badge = UIFactory.Panel("Badge", card.transform, tint, 50f).At(V(0f, 1f), V(70, -70), V(100, 100));
        badge.raycastTarget = false;
        // The speed row borrows the "play" icon; any other name is used as given.
        UIFactory.Icon("Icon", badge.transform, icon == "speed" ? "play" : icon, Color.white).Fill(18);
        var title = UIFactory.LocText("Title", card.transform, titleKey, 46f, UIFactory.Ink, TextAlign.Left).At(V(0f, 1f), V(140, -48), V(320, 60));
        title.GetComponent<UINode>().pivot = V(0f, 0.5f);
        title.bold = true;
        title.shrinkToFit = true;
        level = UIFactory.Text("Level", card.transform, "(0)", 44f, new Color(tint.r * 0.75f, tint.g * 0.75f, tint.b * 0.75f), TextAlign.Left).At(V(0f, 1f), V(140, -102), V(200, 54));
        level.GetComponent<UINode>().pivot = V(0f, 0.5f);
        level.bold = true;

        var goldBtn = UIFactory.Button("Btn_Gold", card.transform, null, UIFactory.Gold, onClick).At(V(0.5f, 0f), V(0, 72), V(420, 110));
        goldBtn.GetComponent<UIImage>().cornerRadius = 50f;
        UIFactory.Icon("Coin", goldBtn.transform, "coin", Color.white).At(V(0f, 0.5f), V(60, 0), V(72, 72));
        price = UIFactory.Text("Price", goldBtn.transform, "0", 56f, Color.white);
        price.GetComponent<UINode>().Stretch(110, 24, 6, 6);
        price.bold = true;
        price.outlineColor = new Color(0.55f, 0.35f, 0f, 0.8f);
        price.outlineWidth = 4f;
        gold = goldBtn.gameObject;

        var adsBtn = UIFactory.Button("Btn_Ads", card.transform, null, UIFactory.Purple, onClick).At(V(0.5f, 0f), V(0, 72), V(420, 110));
        adsBtn.GetComponent<UIImage>().cornerRadius = 50f;
        UIFactory.Icon("Ad", adsBtn.transform, "video", Color.white).At(V(0f, 0.5f), V(60, 0), V(72, 72));
        var label = UIFactory.LocText("Label", adsBtn.transform, "free_ui", 52f, Color.white);
        label.GetComponent<UINode>().Stretch(110, 24, 6, 6);
        label.bold = true;
        ads = adsBtn.gameObject;

        var maxBtn = UIFactory.Button("Btn_Max", card.transform, null, UIFactory.Grey, onClick).At(V(0.5f, 0f), V(0, 72), V(420, 110));
        maxBtn.GetComponent<UIImage>().cornerRadius = 50f;
        UIFactory.LocText("Label", maxBtn.transform, "upgrade_max_ui", 56f, Color.white).Fill(8).bold = true;
        max = maxBtn.gameObject;

        // The highlight reaches 10 beyond the card on each side. It lies over the buttons, so it
        // must not be a raycast target or it could take their taps.
        var glow = UIFactory.Panel("Effect", card.transform, new Color(1f, 0.95f, 0.4f, 0.28f), 44f).Fill(-10);
        glow.borderColor = new Color(1f, 0.85f, 0.2f);
        glow.borderWidth = 12f;
        glow.raycastTarget = false;
        var pulse = glow.gameObject.AddComponent<ClipPlayer>();
        // The scale goes from 0.9 up to 1.04 at 0.3 s and settles at 1 at 0.5 s. It runs on
        // unscaled time, so a change of the game's time scale does not affect it.
        pulse.AddClip(new AnimationClip("UI_Upgrade_01", 0.5f, false,
            new[] { new ClipTrack("", PoseProperty.Scale, Curve.KeysEased(Ease.Back, 0f, 0.9f, 0.3f, 1.04f, 0.5f, 1f)) }, unscaledTime: true));
        pulse.defaultClip = "UI_Upgrade_01";
        effect = glow.gameObject;
        effect.SetActive(false);
    }

    protected internal override void OnEnable()
    {
        // A panel coming into view never shows a half-played highlight.
        effect_SpeedUp?.SetActive(false);
        // The null checks count here: Create adds the component before BuildRow fills these
        // fields, so they can still be null when this runs.
        effect_TimeUp?.SetActive(false);
    }

    /// <summary>Rebuilds both rows from the saved levels and gold, and frees the purchase latch.</summary>
    public void SetUpgradeInfo()
    {
        SetRow(UpgradeType.Speed, btn_SpeedUpGold, btn_SpeedUpAds, btn_SpeedUpMax, text_SpeedUpLevel, text_SpeedUpPrice);
        SetRow(UpgradeType.SeekTime, btn_TimeUpGold, btn_TimedUpAds, btn_TimedUpMax, text_TimeUpLevel, text_TimeUpPrice);
        // Freed last, once both rows show the current levels and prices.
        isClick = false;
    }

    /// <summary>
    /// Switches all three buttons off and then at most one on, so nothing from the previous state
    /// is left showing. Upgrade_OnClick relies on this, as it treats the active button as the way
    /// to pay.
    /// </summary>
    private static void SetRow(UpgradeType type, GameObject gold, GameObject ads, GameObject max, UIText level, UIText price)
    {
        gold.SetActive(false);
        ads.SetActive(false);
        max.SetActive(false);
        var next = TableManager.instance.GetNextUpgradeInfo(type);
        // No next entry means the upgrade is at its top level: the MAX marker shows and the level
        // number is hidden.
        if (next == null)
        {
            level.gameObject.SetActive(false);
            max.SetActive(true);
            return;
        }
        level.gameObject.SetActive(true);
        // The table entry is the level to be bought, so the level owned is one less: a next level
        // of 3 shows as (2).
        level.text = string.Format(CultureInfo.InvariantCulture, "({0})", next.level - 1);
        // The price is written for an advert row too, where it stays unseen because its text sits
        // inside the hidden gold button. 1500 is written as 1,500 in any system language.
        price.text = string.Format(CultureInfo.InvariantCulture, "{0:n0}", next.price);
        if (next.priceType == PriceType.Gold)
        {
            // Having exactly the price is enough: 500 gold against a price of 500 shows the gold
            // button, 499 the advert.
            if (UserDataManager.instance.Gold >= next.price) gold.SetActive(true);
            else ads.SetActive(true);
        }
        else if (next.priceType == PriceType.Ads) ads.SetActive(true);
    }

    public void SpeedUpgrade_OnClick() => Upgrade_OnClick(UpgradeType.Speed);

    public void TimeUpgrade_OnClick() => Upgrade_OnClick(UpgradeType.SeekTime);

    /// <summary>
    /// Both rows come through here; the type picks the row's buttons, advert and analytics name.
    /// Gold is settled within the call, while an advert is settled later in its callback.
    /// </summary>
    private void Upgrade_OnClick(UpgradeType type)
    {
        if (isClick) return;
        // Latched until the panel is rebuilt: a tap that buys nothing leaves both rows inert.
        isClick = true;
        UIFactory.ButtonSound();
        bool speed = type == UpgradeType.Speed;
        var gold = speed ? btn_SpeedUpGold : btn_TimeUpGold;
        var ads = speed ? btn_SpeedUpAds : btn_TimedUpAds;
        var user = UserDataManager.instance;
        // The way to pay follows the button SetRow left on, not a new look at the price type. If
        // only MAX is on, neither branch runs.
        if (gold.activeSelf)
        {
            var next = TableManager.instance.GetNextUpgradeInfo(type);
            if (next == null) return;
            // The gold is checked again because it may have changed since the row was drawn. A
            // shortfall opens the error popup and nothing is spent or saved.
            if (user.Gold < next.price)
            {
                UIManager.instance.SetErrorPopup(ErrorType.Gold);
                return;
            }
            user.UseGold(next.price);
            user.SaveUpgrade(type);
            Upgraded(type);
            // Read after SaveUpgrade, so the level reported is the new one.
            int newLevel = speed ? user.SpeedLevel : user.TimeLevel;
            Analytics.instance.LogEvent(speed ? "UpgadeSpeedUp" : "UpgadeSeekTimeUp", "Level", newLevel);
            // Redraws both rows, because spending can change the other one as well: with 700 gold
            // and both prices at 500, buying one leaves 200 and turns the other row to its advert
            // button.
            SetUpgradeInfo();
        }
        else if (ads.activeSelf)
        {
            string what = speed ? "SpeedUpgradeAds_OnClick" : "TimeUpgradeAds_OnClick";
            // The latch stays set while the advert is pending, so neither row can start another
            // purchase meanwhile.
            UIManager.instance.RequestRewardAd(speed ? AdsType.RvUpgadeSpeedUp : AdsType.RvUpgadeSeekTimeUp, result =>
            {
                Log.Info(what + " ShowRewardAd result : " + result);
                // Only a completed advert earns the level, and no gold is taken for it. The answer
                // may come after the panel is gone, and the steps below need its rows and
                // routines.
                if (result != AdResult.Completed || IsDestroyed) return;
                UserDataManager.instance.SaveUpgrade(type);
                Upgraded(type);
                SetUpgradeInfo();
            });
        }
    }

    /// <summary>
    /// The part common to both ways of paying: counts the purchase, notes it in the manager's Seen
    /// list and restarts the row's highlight. It saves nothing, so the caller must already have
    /// stored the level.
    /// </summary>
    private void Upgraded(UpgradeType type)
    {
        UpgradesBought++;
        if (UIManager.IsInstance()) UIManager.instance.Seen.Add(UpgradePurchase);
        if (type == UpgradeType.Speed)
        {
            // An older highlight has to be stopped first, or its final switch-off would cut the
            // new one short: bought 0.6 s apart, the second would vanish after about 0.4 s.
            StopRoutine(_speedEffect);
            _speedEffect = StartRoutine(EffectRoutine(effect_SpeedUp));
        }
        else
        {
            StopRoutine(_timeEffect);
            _timeEffect = StartRoutine(EffectRoutine(effect_TimeUp));
        }
    }

    /// <summary>The green column on the player's character in the stage, then the row's highlight for a second.</summary>
    private IEnumerator EffectRoutine(GameObject panelEffect)
    {
        var stage = StageManager.IsInstance() ? StageManager.instance.CurrentStage : null;
        var actor = stage != null && !stage.IsDestroyed ? stage.CreatePlayer : null;
        // Without a living stage and actor the column is skipped, and the card's highlight still
        // plays.
        if (actor != null && !actor.IsDestroyed)
            EffectManager.instance.CreateEffect(actor.transform, EffectType.UpgradeSpeed, actor.transform.position, false, true, 0f);
        // Switched off and left so until the end of the frame, so that the switch-on below is a
        // real activation even when the highlight was already showing.
        if (panelEffect.activeSelf) panelEffect.SetActive(false);
        yield return Wait.EndOfFrame;
        panelEffect.SetActive(true);
        yield return EffectHold;
        panelEffect.SetActive(false);
    }
}
