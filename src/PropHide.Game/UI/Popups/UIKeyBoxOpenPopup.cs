/*
 * Runs a key box opening from drawing the contents to leaving the popup. Create builds the window
 * and its reusable routines once; Init then resets the state for an opening and starts the draw,
 * which Deal completes a frame later. OpenBox spends one key per call. When the keys run out,
 * isShowAds decides the path: while it is false the two buttons appear, and a completed advert
 * refills the keys and sets it; once it is true the popup closes after a delay. Show only makes
 * the popup visible, so a fresh opening also needs Init.
 */
using System.Globalization;
using System.Numerics;
using PropHide.Engine;
using PropHide.Game.Ads;
using PropHide.Game.Core;
using PropHide.Game.Tables;
using PropHide.Game.UI.Shop;

namespace PropHide.Game.UI.Popups;

/// <summary>
/// The key boxes: three collected keys open three of a grid of closed boxes, among them gold
/// amounts and one featured prize (a character or hammer not yet owned, or else the largest
/// gold amount), which is shown before any box opens. After the third key a rewarded advert
/// gives three more once; the popup closes by itself 1.5 s after the sixth box.
/// </summary>
public sealed class UIKeyBoxOpenPopup : Behaviour
{
    public const int KeysPerOpening = 3;

    /// <summary>
    /// Gold amounts, one per gold box. Deal features the last entry when there is no item to win,
    /// so the largest amount has to stand last.
    /// </summary>
    public List<int> goldCount = new();
    /// <summary>Boxes in the grid: one per gold amount plus the prize (a scene value).</summary>
    public int boxCount;
    public int gridColumns;
    /// <summary>
    /// The bright key icons over the faint slots; the first openKeyCount of them are lit.
    /// </summary>
    public List<GameObject> m_onKeys = new();
    public Transform tr_Box;
    public GameObject gold;
    public GameObject character;
    public GameObject hammer;
    public UIText text_Gold;
    public UIImage image_Character;
    public UIImage image_Hammer;
    public GameObject keyCount;
    public GameObject btn_Ads;
    public GameObject btn_NoThanks;
    public Item_Box[] item_Boxes;
    public List<int> goldIndex = new();
    public List<BoxItemInfo> boxItemInfos = new();
    /// <summary>
    /// True once an advert has granted this opening's extra keys, not while an advert is running;
    /// that state is _adsPending.
    /// </summary>
    public bool isShowAds;
    /// <summary>
    /// Keys still to spend in the current round, not the number of boxes opened.
    /// </summary>
    public int openKeyCount = KeysPerOpening;
    /// <summary>Opened at a clear: closing goes on to the clear screen. From the HUD button it just closes.</summary>
    public bool closesToClear = true;

    private const float CloseSeconds = 1.5f;
    private Routine _contents;
    private Routine _closing;
    private bool _adsPending;

    // Made with the popup, so opening the boxes after a clear builds nothing: its routines, the
    // advert's answer, the draw's spare list, and each box's contents (records never changed, so
    // kept and dealt again).
    private ContentSteps _contentSteps;
    private DelayedStep _closingLater;
    private Action<AdResult> _onKeyAdsAnswer;
    private readonly List<int> _shuffleRoom = new();
    private readonly Dictionary<(ItemType, int), BoxItemInfo> _infos = new();

    private BoxItemInfo InfoOf(ItemType type, int count)
    {
        // The count is the amount for gold and the row id for characters and hammers, so the type
        // must be part of the key: hammer 3 and character 3 are different records. Two boxes with
        // the same gold amount share one record, so changing it would change both.
        if (!_infos.TryGetValue((type, count), out var info)) _infos[(type, count)] = info = new BoxItemInfo(type, count);
        return info;
    }

    public List<BoxItemInfo> BoxItemInfos => boxItemInfos;
    public int OpenKeyCount => openKeyCount;
    public bool IsOpen => gameObject.activeSelf;
    /// <summary>The contents of this opening have been drawn.</summary>
    public bool IsDealt { get; private set; }
    public bool IsAdsPending => _adsPending;
    /// <summary>Boxes opened since the game started.</summary>
    public int BoxesOpened { get; private set; }

    public static UIKeyBoxOpenPopup Create(Transform parent)
    {
        var window = UIFactory.Popup("UIKeyBoxOpenPopup", parent, new Vector2(1000, 1620), out var anim);
        var popup = anim.gameObject.AddComponent<UIKeyBoxOpenPopup>();
        // Has to run before the grid is built, because boxCount and gridColumns are read further
        // down to create the boxes; values set later would not change the grid.
        if (Scene.Current != null) SceneValues.ApplyFile(popup, Scene.Current.Resources, nameof(UIKeyBoxOpenPopup));
        var w = window.transform;
        UIFactory.Header(w, "keybox_title_ui", 150f);

        // The featured prize, shown before any box is opened.
        var prize = UIFactory.Panel("Prize", w, new Color(0.2f, 0.16f, 0.32f), 44f).At(new Vector2(0.5f, 1), new Vector2(0, -320), new Vector2(900, 300));
        var shine = UIFactory.Panel("Shine", prize.transform, new Color(1f, 0.85f, 0.35f, 0.25f), 120f).At(new Vector2(0.72f, 0.5f), Vector2.Zero, new Vector2(240, 240));
        shine.raycastTarget = false;
        UIFactory.LocText("Label", prize.transform, "keybox_best_prize_ui", 58f, UIFactory.Gold, TextAlign.Left)
            .At(new Vector2(0, 0.5f), new Vector2(70, 40), new Vector2(420, 90)).GetComponent<UINode>().pivot = new Vector2(0, 0.5f);
        UIFactory.LocText("Desc", prize.transform, "keybox_desc_ui", 34f, Color.white, TextAlign.Left)
            .At(new Vector2(0, 0.5f), new Vector2(70, -50), new Vector2(440, 90)).GetComponent<UINode>().pivot = new Vector2(0, 0.5f);
        // The gold, character and hammer nodes share one spot. Init hides all three and Deal shows
        // the one that matches the prize.
        popup.gold = UIFactory.Node("Gold", prize.transform).Anchor(new Vector2(0.72f, 0.5f), Vector2.Zero, new Vector2(260, 260)).gameObject;
        UIFactory.Icon("Coin", popup.gold.transform, "coin", Color.white).At(new Vector2(0.5f, 0.62f), Vector2.Zero, new Vector2(150, 150));
        popup.text_Gold = UIFactory.Text("Text_Gold", popup.gold.transform, "+0", 62f, UIFactory.Gold).KeepRoom(16);
        popup.text_Gold.bold = true;
        popup.text_Gold.At(new Vector2(0.5f, 0f), new Vector2(0, 30), new Vector2(260, 70));
        popup.character = UIFactory.Node("Character", prize.transform).Anchor(new Vector2(0.72f, 0.5f), Vector2.Zero, new Vector2(260, 260)).gameObject;
        popup.image_Character = UIFactory.Panel("Image_Character", popup.character.transform, Color.white).Fill();
        popup.image_Character.raycastTarget = false;
        popup.hammer = UIFactory.Node("Hammer", prize.transform).Anchor(new Vector2(0.72f, 0.5f), Vector2.Zero, new Vector2(260, 260)).gameObject;
        popup.image_Hammer = UIFactory.Panel("Image_Hammer", popup.hammer.transform, Color.white).Fill();
        popup.image_Hammer.raycastTarget = false;

        // The grid of boxes.
        popup.tr_Box = UIFactory.Node("Boxes", w).Anchor(new Vector2(0.5f, 0.5f), new Vector2(0, -90), new Vector2(900, 860)).transform;
        // At least one box and one column, so the divisions below cannot divide by zero. Rows
        // round up and the cell takes the tighter of the two limits: 10 boxes in 3 columns need
        // (10 + 2) / 3 = 4 rows, and the cell is min(300, 215) = 215.
        int n = Math.Max(1, popup.boxCount);
        int cols = Math.Max(1, popup.gridColumns);
        int rows = (n + cols - 1) / cols;
        float cell = MathF.Min(900f / cols, 860f / rows);
        popup.item_Boxes = new Item_Box[n];
        for (int i = 0; i < n; i++)
        {
            int r = i / cols, c = i % cols;
            var b = Item_Box.Create(popup.tr_Box, popup, i);
            // Offsets run from the grid's centre: with 3 columns the centres lie at -1, 0 and 1
            // cells, and row 0 gets the highest y. Taking 30 off the cell leaves a gap between
            // neighbours.
            b.At(new Vector2(0.5f, 0.5f), new Vector2((c - (cols - 1) / 2f) * cell, ((rows - 1) / 2f - r) * cell), new Vector2(cell - 30, cell - 30));
            popup.item_Boxes[i] = b;
        }

        // Keys left, then the two buttons that replace them when the keys are gone.
        popup.keyCount = UIFactory.Panel("KeyCount", w, new Color(0.2f, 0.16f, 0.32f), 50f).At(new Vector2(0.5f, 0), new Vector2(0, 170), new Vector2(520, 140)).gameObject;
        for (int i = 0; i < KeysPerOpening; i++)
        {
            // The faint slot stays visible when its key is spent; only the bright child added to
            // m_onKeys is switched.
            var slot = UIFactory.Icon("KeySlot" + i, popup.keyCount.transform, "key", new Color(1f, 1f, 1f, 0.18f))
                .At(new Vector2((i + 0.5f) / KeysPerOpening, 0.5f), Vector2.Zero, new Vector2(110, 110));
            popup.m_onKeys.Add(UIFactory.Icon("On", slot.transform, "key", Color.white).Fill().gameObject);
        }
        popup.btn_Ads = UIFactory.LocButton("Btn_Ads", w, "keybox_more_keys_ui", UIFactory.Purple, popup.AddKeyAds_OnClick, 50f)
            .At(new Vector2(0.5f, 0), new Vector2(0, 230), new Vector2(660, 150)).gameObject;
        popup.btn_Ads.GetComponent<UIImage>().cornerRadius = 70f;
        UIFactory.Icon("Ad", popup.btn_Ads.transform, "video", Color.white).At(new Vector2(0, 0.5f), new Vector2(70, 0), new Vector2(76, 76));
        popup.btn_NoThanks = UIFactory.LocButton("Btn_NoThanks", w, "no_thanks_ui", UIFactory.Secondary, popup.NoThanks_OnClick, 44f).AsSecondary()
            .At(new Vector2(0.5f, 0), new Vector2(0, 85), new Vector2(380, 100)).gameObject;
        UIKeyboardFocus.Add(anim.gameObject, "keyBox");
        anim.gameObject.SetActive(false);
        popup._contentSteps = new ContentSteps(popup);
        popup._closingLater = new DelayedStep(popup, popup.ClosingNow);
        popup._onKeyAdsAnswer = popup.KeyAdsAnswered;
        UIManager.instance?.Adverts.Keep(popup._onKeyAdsAnswer);
        return popup;
    }

    public void Show() => gameObject.SetActive(true);
    public void Hide() => gameObject.SetActive(false);

    /// <summary>
    /// Puts the flags, buttons and key marks back to the start of an opening. IsDealt stays false
    /// until the draw has run, and BoxesOpened is left alone because it counts across openings.
    /// </summary>
    public void Init()
    {
        isShowAds = false;
        openKeyCount = KeysPerOpening;
        _adsPending = false;
        IsDealt = false;
        gold.SetActive(false);
        character.SetActive(false);
        hammer.SetActive(false);
        keyCount.SetActive(true);
        btn_Ads.SetActive(false);
        btn_NoThanks.SetActive(false);
        foreach (var k in m_onKeys) k.SetActive(true);
        // A delayed close left from the last opening would otherwise shut this one, and an
        // unfinished draw would run beside the new one.
        StopRoutine(_closing);
        _closing = null;
        StopRoutine(_contents);
        boxItemInfos.Clear();
        _contents = (_contentSteps ??= new ContentSteps(this)).Start();
        // Create has already filled the array; the search serves a popup whose boxes were not made
        // there.
        if (item_Boxes == null || item_Boxes.Length == 0) item_Boxes = GetComponentsInChildren<Item_Box>(true).ToArray();
        for (int i = 0; i < item_Boxes.Length; i++) item_Boxes[i].Init(i);
    }

    /// <summary>Empties the contents at once and draws them a frame later.</summary>
    private sealed class ContentSteps : StepRoutine
    {
        private readonly UIKeyBoxOpenPopup _popup;

        public ContentSteps(UIKeyBoxOpenPopup popup) : base(popup) => _popup = popup;

        protected override StepRoutine Spare() => new ContentSteps(_popup);

        protected override object Step(int step)
        {
            // Step 0 names step 1 as the place to resume after the wait, and that step falls
            // through to the draw.
            if (step == 0)
            {
                _popup.goldIndex.Clear();
                _popup.boxItemInfos.Clear();
                return Then(1, NextFrame);
            }
            _popup.Deal();
            return Done;
        }
    }

    /// <summary>Draws the contents: the gold amounts shuffled, and the item prize somewhere before the last gold box.</summary>
    public void Deal()
    {
        goldIndex.Clear();
        boxItemInfos.Clear();
        int n = goldCount.Count;
        CommonFunc.ShuffleIndex(n, goldIndex, _shuffleRoom);
        // With amounts 50, 100, 200 and goldIndex 2, 0, 1 the boxes get 200, 50, 100.
        for (int i = 0; i < n; i++) boxItemInfos.Add(InfoOf(ItemType.Gold, goldCount[goldIndex[i]]));
        IsDealt = true;
        // An empty gold list counts as dealt, with no prize shown; the range and the last-entry
        // lookup below need at least one amount.
        if (n == 0) return;
        // Decides which kind is tried first: 2 asks for a hammer, anything else for a character.
        // The other kind is the fallback when the first lookup returns null, so prize stays null
        // only when both do.
        int a = GameRng.Range(1, 2);
        int p = GameRng.Range(0, n - 1);
        var tables = TableManager.instance;
        BoxItemInfo prize = null;
        Sprite picture = null;
        if (a == 2)
        {
            var h = tables.GetRewardHammerInfo();
            if (h != null) { prize = InfoOf(ItemType.Hammer, h.id); picture = Resources.Load<Sprite>(h.PicturePath()); }
            else if (tables.GetRewardChInfo() is { } c) { prize = InfoOf(ItemType.Ch, c.id); picture = Resources.Load<Sprite>(c.PicturePath()); }
        }
        else
        {
            var c = tables.GetRewardChInfo();
            if (c != null) { prize = InfoOf(ItemType.Ch, c.id); picture = Resources.Load<Sprite>(c.PicturePath()); }
            else if (tables.GetRewardHammerInfo() is { } h) { prize = InfoOf(ItemType.Hammer, h.id); picture = Resources.Load<Sprite>(h.PicturePath()); }
        }
        if (prize == null)
        {
            // "+{gold}", written into the text's own buffer.
            Span<char> chars = stackalloc char[16];
            chars[0] = '+';
            // Sixteen characters hold the sign and the longest int. For 500, written is 3 and the
            // slice takes 4 characters, "+500".
            goldCount[n - 1].TryFormat(chars[1..], out int written, default, CultureInfo.InvariantCulture);
            text_Gold.SetText(chars[..(written + 1)]);
            gold.SetActive(true);
            return;
        }
        if (prize.itemType == ItemType.Hammer) { image_Hammer.sprite = picture; hammer.SetActive(true); }
        else { image_Character.sprite = picture; character.SetActive(true); }
        // p is at most n - 1, so at least one gold box follows the prize. With 8 amounts and p = 7
        // the prize takes index 7 and the last gold moves to 8.
        boxItemInfos.Insert(p, prize);
    }

    /// <summary>A box was opened: one key fewer; with none left, the more-keys offer or the close.</summary>
    public void OpenBox()
    {
        openKeyCount -= 1;
        BoxesOpened++;
        // Marks go out from the last one: after the first box openKeyCount is 2, so marks 0 and 1
        // stay lit and mark 2 goes dark.
        for (int i = 0; i < m_onKeys.Count; i++) m_onKeys[i].SetActive(i < openKeyCount);
        if (openKeyCount > 0) return;
        // The extra keys are already used, so there is no second offer. Stopping the old routine
        // first keeps a single close pending.
        if (isShowAds)
        {
            StopRoutine(_closing);
            _closing = (_closingLater ??= new DelayedStep(this, ClosingNow)).StartAfter(CloseSeconds);
            return;
        }
        // The first round is over: the popup now waits for one of the two buttons and does not
        // close by itself.
        keyCount.SetActive(false);
        btn_Ads.SetActive(true);
        btn_NoThanks.SetActive(true);
    }

    private void ClosingNow()
    {
        _closing = null;
        Close();
    }

    /// <summary>
    /// The delayed close and the No Thanks button both leave through here; calling Hide directly
    /// skips the clear screen.
    /// </summary>
    private void Close()
    {
        if (closesToClear) UIManager.instance.StageClear();
        Hide();
    }

    public void AddKeyAds_OnClick()
    {
        if (_adsPending) return;
        UIFactory.ButtonSound();
        // Set before the request, since an answer delivered during the call clears it; set
        // afterwards, it would stay true and block further presses.
        _adsPending = true;
        UIManager.instance.RequestRewardAd(AdsType.RvBoxOpen, _onKeyAdsAnswer ??= KeyAdsAnswered);
    }

    private void KeyAdsAnswered(AdResult result)
    {
        // Cleared for every result, so after an advert that was not completed the buttons are
        // still up and the player can ask again.
        _adsPending = false;
        Log.Info("AddKeyAds_OnClick ShowRewardAd result : ", AdResults.Name(result));
        // An answer after the popup was closed (declined, or a new stage) grants nothing.
        if (result != AdResult.Completed || !IsOpen || isShowAds || openKeyCount > 0) return;
        openKeyCount = KeysPerOpening;
        foreach (var k in m_onKeys) k.SetActive(true);
        // From here the next empty key count takes the delayed close in OpenBox instead of a
        // second offer, which limits an opening to 3 + 3 = 6 keys.
        isShowAds = true;
        keyCount.SetActive(true);
        btn_Ads.SetActive(false);
        btn_NoThanks.SetActive(false);
    }

    public void NoThanks_OnClick()
    {
        UIFactory.ButtonSound();
        Close();
    }
}
