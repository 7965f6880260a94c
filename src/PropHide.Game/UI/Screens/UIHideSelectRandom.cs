using System.Collections;
using System.Numerics;
using PropHide.Engine;
using PropHide.Game.Ads;
using PropHide.Game.Core;
using PropHide.Game.Stages;

namespace PropHide.Game.UI.Screens;

/// <summary>
/// The prop choice before hiding: three cards are dealt, one free prop and two props that each
/// cost a rewarded advert. Picking a card records the prop and starts the stage as a hider.
/// </summary>
public sealed class UIHideSelectRandom : Behaviour
{
    public const string DisplayItemPath = "Prefab/ScrollViewItem/{0}/{1}";

    public GameObject btn_Close;
    public GameObject random;
    public GameObject select;
    public List<Transform> tr_Hides = new();
    public List<int> noAdsHideIndexs = new();
    public List<int> adsHideIndexs = new();
    public int hideIndex = -1;
    public List<int> adsHideIndex = new();
    /// <summary>Display items by prop index (null where a prop has none, so indices never shift).</summary>
    public List<Template> loadHides = new();

    /// <summary>Starts the stage as a hider; by default the current stage's StageStart(Hide).</summary>
    public Action<PlayerType> stageStart;
    /// <summary>Requests a rewarded advert; by default the advert manager's ShowRewardAd.</summary>
    public Action<AdsType, Action<int>> showRewardAd;
    /// <summary>Back to the start screen when closed; by default UIManager.GameStart.</summary>
    public Action gameStart;

    private Routine _deal;
    private bool _chosen;
    private bool _adsPending;
    private int _adsRequest;
    private readonly List<GameObject> _cards = new();
    private GameObject _desc;

    public bool IsOpen => gameObject.activeSelf;
    /// <summary>All three cards are on the table.</summary>
    public bool IsDealt { get; private set; }
    public bool IsAdsPending => _adsPending;

    public static UIHideSelectRandom Create(Transform parent)
    {
        var window = UIFactory.Popup("UIHideSelectRandom", parent, new Vector2(1020, 1040), out var anim);
        var popup = anim.gameObject.AddComponent<UIHideSelectRandom>();
        var w = window.transform;
        UIFactory.Header(w, "hide_select_title_ui");
        popup._desc = UIFactory.LocText("Desc", w, "hide_select_desc_ui", 46f, UIFactory.Ink).At(new Vector2(0.5f, 1), new Vector2(0, -250), new Vector2(920, 110)).gameObject;

        popup.AddCard(w, 0, -330, "free_ui", "select_ui", UIFactory.Green, null, popup.HideSelect_OnClick);
        popup.AddCard(w, 1, 0, "watch_video_ui", "select_ui", UIFactory.Purple, "ad", popup.HideChangeAds01_OnClick);
        popup.AddCard(w, 2, 330, "watch_video_ui", "select_ui", UIFactory.Purple, "ad", popup.HideChangeAds02_OnClick);

        popup.random = UIFactory.LocButton("Btn_Random", w, "watch_video_ui", UIFactory.Purple, popup.CarouselAds_OnClick)
            .At(new Vector2(0.5f, 0), new Vector2(0, 120), new Vector2(560, 160)).gameObject;
        popup.select = UIFactory.LocButton("Btn_Select", w, "select_ui", UIFactory.Green, popup.CarouselSelect_OnClick)
            .At(new Vector2(0.5f, 0), new Vector2(0, 120), new Vector2(560, 160)).gameObject;
        popup.btn_Close = UIFactory.CloseButton(w, popup.Close_OnClick).gameObject;
        anim.gameObject.SetActive(false);
        return popup;
    }

    /// <summary>One card: a tinted frame, the picture holder, a badge and a big button.</summary>
    private void AddCard(Transform window, int index, float x, string badgeKey, string buttonKey, Color color, string icon, Action onClick)
    {
        var card = UIFactory.Button("Card" + index, window, null, new Color(1f, 1f, 1f), onClick)
            .At(new Vector2(0.5f, 0.5f), new Vector2(x, -95), new Vector2(300, 640));
        var frame = card.GetComponent<UIImage>();
        frame.borderColor = color;
        frame.borderWidth = 10f;
        var badge = UIFactory.Panel("Badge", card.transform, color, 30f).At(new Vector2(0.5f, 1), new Vector2(0, -60), new Vector2(250, 84));
        badge.raycastTarget = false;
        UIFactory.LocText("Text", badge.transform, badgeKey, 40f, Color.white).Fill(8).bold = true;
        var holder = UIFactory.Node("Tr_Hide", card.transform).Anchor(new Vector2(0.5f, 0.5f), new Vector2(0, 40), new Vector2(250, 250));
        tr_Hides.Add(holder.transform);
        var button = UIFactory.Panel("Button", card.transform, color, 36f).At(new Vector2(0.5f, 0), new Vector2(0, 90), new Vector2(250, 120));
        button.raycastTarget = false;
        if (icon != null)
        {
            UIFactory.Icon("Icon", button.transform, icon, Color.white).At(new Vector2(0, 0.5f), new Vector2(50, 0), new Vector2(64, 64));
            UIFactory.LocText("Label", button.transform, buttonKey, 46f, Color.white).Fill(8).GetComponent<UINode>().Stretch(80, 8, 8, 8);
        }
        else UIFactory.LocText("Label", button.transform, buttonKey, 50f, Color.white).Fill(8).bold = true;
        _cards.Add(card.gameObject);
    }

    /// <summary>Shows the popup and deals (UIManager's hide button calls this).</summary>
    public void Open()
    {
        gameObject.SetActive(true);
        Init();
    }

    public void Init()
    {
        btn_Close?.SetActive(GameManager.IsInstance() && GameManager.instance.IsRandomSelectCloseBtnShow);
        random?.SetActive(false);
        select?.SetActive(false);
        foreach (var holder in tr_Hides)
            for (int i = holder.childCount - 1; i >= 0; i--) DestroyImmediate(holder.GetChild(i).gameObject);
        foreach (var c in _cards) c.SetActive(true);
        _desc?.SetActive(true);

        StageManager.instance.HideSelectIndex = 0;
        loadHides.Clear();
        adsHideIndex.Clear();
        noAdsHideIndexs.Clear();
        adsHideIndexs.Clear();
        hideIndex = -1;
        _chosen = false;
        _adsPending = false;
        _adsRequest++;
        IsDealt = false;

        var stage = StageManager.instance.CurrentStage;
        var props = stage != null ? stage.LoadProps : null;
        if (props != null)
            for (int i = 0; i < props.Count; i++)
            {
                var item = props[i] == null ? null : Resources.Load(string.Format(DisplayItemPath, stage.HdeSelectPrefabPath, props[i].name));
                bool? ads = item == null ? null : IsUseAdsOf(item);
                loadHides.Add(ads == null ? null : item);
                if (ads == true) adsHideIndexs.Add(i);
                else if (ads == false) noAdsHideIndexs.Add(i);
            }
        if (noAdsHideIndexs.Count < 1 || adsHideIndexs.Count < 2)
            Log.Error($"UIHideSelectRandom: stage {stage?.stageNo} needs at least one free and two advert display items under " +
                      $"\"Prefab/ScrollViewItem/{stage?.HdeSelectPrefabPath}/\" (found {noAdsHideIndexs.Count} free, {adsHideIndexs.Count} advert).");
        if (_deal != null) StopRoutine(_deal);
        _deal = StartRoutine(Dealing());
    }

    private IEnumerator Dealing()
    {
        yield return null;
        yield return null;
        // Content short of cards would make the draws below spin for ever; deal what there is.
        if (noAdsHideIndexs.Count > 0)
            while (true)
            {
                int drawn = noAdsHideIndexs[GameRng.Range(0, noAdsHideIndexs.Count - 1)];
                if (drawn != hideIndex) { hideIndex = drawn; break; }
                yield return null;
            }
        int wanted = Math.Min(2, adsHideIndexs.Count);
        while (adsHideIndex.Count < wanted)
        {
            int drawn = adsHideIndexs[GameRng.Range(0, adsHideIndexs.Count - 1)];
            if (!adsHideIndex.Contains(drawn)) adsHideIndex.Add(drawn);
            if (adsHideIndex.Count < wanted) yield return null;
        }
        Place(0, hideIndex);
        Place(1, adsHideIndex.Count > 0 ? adsHideIndex[0] : -1);
        Place(2, adsHideIndex.Count > 1 ? adsHideIndex[1] : -1);
        IsDealt = true;
        _deal = null;
    }

    private void Place(int card, int propIndex)
    {
        bool has = propIndex >= 0 && propIndex < loadHides.Count && loadHides[propIndex] != null;
        if (card < _cards.Count) _cards[card].SetActive(has);
        if (!has || card >= tr_Hides.Count) return;
        var go = Instantiate(loadHides[propIndex], tr_Hides[card]);
        if (go == null) return;
        go.transform.localPosition = Vector3.Zero;
        go.transform.localScale = Vector3.One;
        var props = StageManager.instance.CurrentStage?.LoadProps;
        ShowAsPicture(go, props != null && propIndex < props.Count ? props[propIndex] : null);
    }

    /// <summary>
    /// A display item built as a 3D model would be drawn in the world, not on the card: the card
    /// shows the prop's portrait instead and the model parts stay switched off.
    /// </summary>
    public static void ShowAsPicture(GameObject item, Template prop)
    {
        item.layer = 5;
        var node = item.GetComponent<UINode>();
        if (node == null) node = item.AddComponent<UINode>();
        node.Stretch();
        if (item.GetComponent<UIImage>() != null) return;
        for (int i = 0; i < item.transform.childCount; i++) item.transform.GetChild(i).gameObject.SetActive(false);
        var img = item.AddComponent<UIImage>();
        img.sprite = new Sprite { name = prop?.name ?? item.name, portraitOf = prop };
        img.preserveAspect = true;
        img.raycastTarget = false;
    }

    /// <summary>The display item's advert flag, or null when it carries no Item_ScrollHide.</summary>
    public static bool? IsUseAdsOf(Template item)
    {
        // Templates are recipes: build one copy out of sight to read it.
        var probe = new GameObject("ScrollHideProbe");
        probe.SetActive(false);
        try
        {
            var go = Instantiate(item, probe.transform);
            var info = go?.GetComponentInChildren<Item_ScrollHide>(true);
            return info == null ? null : info.isUseAds;
        }
        finally { DestroyImmediate(probe); }
    }

    public void HideSelect_OnClick()
    {
        UIFactory.ButtonSound();
        if (_chosen || _adsPending || hideIndex < 0) return;
        Choose(hideIndex, StageManager.instance.StopMaxTimeNoAds);
    }

    public void HideChangeAds01_OnClick() => HideChangeAds(0);
    public void HideChangeAds02_OnClick() => HideChangeAds(1);

    private void HideChangeAds(int slot)
    {
        UIFactory.ButtonSound();
        // A tap during a pending advert, or on a card not dealt yet, does nothing.
        if (_chosen || _adsPending || slot >= adsHideIndex.Count) return;
        int prop = adsHideIndex[slot];
        RequestAd(result =>
        {
            Log.Info("HideChangeAds_OnClick ShowRewardAd result : " + result);
            if (result == 1) Choose(prop, StageManager.instance.StopMaxTimeAds);
        });
    }

    private void RequestAd(Action<int> onResult)
    {
        _adsPending = true;
        int token = ++_adsRequest;
        var request = showRewardAd ?? DefaultRewardAd;
        request(AdsType.RvHideSelect, result =>
        {
            // Only the newest request's first answer counts: nothing is granted twice.
            if (!_adsPending || token != _adsRequest) return;
            _adsPending = false;
            if (!IsOpen || _chosen) return;
            onResult(result);
        });
    }

    private static void DefaultRewardAd(AdsType type, Action<int> result) => MoPubAdsManager.Instance.ShowRewardAd(type, result);

    private void Choose(int propIndex, float stopMaxTime)
    {
        _chosen = true;
        var sm = StageManager.instance;
        sm.HideSelectIndex = propIndex;
        sm.StopMaxTime = stopMaxTime;
        if (stageStart != null) stageStart(PlayerType.Hide);
        else sm.CurrentStage?.StageStart(PlayerType.Hide);
        gameObject.SetActive(false);
    }

    public void Close_OnClick()
    {
        UIFactory.ButtonSound();
        if (!IsOpen || _chosen) return;
        gameObject.SetActive(false);
        if (gameStart != null) gameStart();
        else UIManager.instance.GameStart();
    }

    /// <summary>Back key: like the close button, when the close button is offered.</summary>
    public bool OnBackKey()
    {
        if (!IsOpen || btn_Close == null || !btn_Close.activeSelf) return false;
        Close_OnClick();
        return true;
    }

    /// <summary>The carousel takes over the choice: the dealt cards make way for it (and come back when it goes).</summary>
    public void SetCarouselMode(bool on)
    {
        if (on && _deal != null) { StopRoutine(_deal); _deal = null; }
        foreach (var c in _cards) c.SetActive(!on && IsDealt);
        _desc?.SetActive(!on);
        if (!on) { random?.SetActive(false); select?.SetActive(false); }
    }

    /// <summary>Shows the carousel's advert button or its free button.</summary>
    public void SetBtn(bool isUseAds)
    {
        random?.SetActive(false);
        select?.SetActive(false);
        (isUseAds ? random : select)?.SetActive(true);
    }

    // The carousel's two buttons act on the prop it settled on (StageManager.HideSelectIndex).
    public void CarouselSelect_OnClick()
    {
        UIFactory.ButtonSound();
        if (_chosen || _adsPending) return;
        Choose(StageManager.instance.HideSelectIndex, StageManager.instance.StopMaxTimeNoAds);
    }

    public void CarouselAds_OnClick()
    {
        UIFactory.ButtonSound();
        if (_chosen || _adsPending) return;
        int prop = StageManager.instance.HideSelectIndex;
        RequestAd(result =>
        {
            Log.Info("HideChangeAds_OnClick ShowRewardAd result : " + result);
            if (result == 1) Choose(prop, StageManager.instance.StopMaxTimeAds);
        });
    }
}
