/*
 * Builds and runs a swipeable row of panels, one for each prop of the current stage. SetItems
 * rebuilds the row, resets the SnapScroll and starts Spin, which picks a random free panel and
 * passes it to MoveTo. SnapScroll's Update turns drags, button steps and that move into a scroll
 * position, calling Selecting on the way and Selected on settling. Panel, item_ScrollHides entry,
 * prop and HideSelectIndex share one index, so a prop without a picture still gets a panel. Off
 * removes the panels and takes the popup out of carousel mode.
 */
using System.Collections;
using System.Numerics;
using PropHide.Engine;
using PropHide.Game.Core;
using PropHide.Game.Stages;

namespace PropHide.Game.UI.Screens;

/// <summary>
/// The swipe carousel of every prop of the stage, an alternative to the three dealt cards: it
/// spins to a free prop first, and the panel it settles on drives the hide-prop popup's
/// advert and free buttons. Lives on its own canvas (the game keeps it away from the stage).
/// </summary>
public sealed class WorldScroll : Behaviour, IWorldScroll
{
    public const string TemplatePath = "Prefab/UI/WorldScroll";

    public GameObject worldCanvas;
    public SnapScroll slot;
    public Transform content;
    public Template contentItem;
    public Template hideItem;
    public Vector3 itemLocalPos = new(420, 0, 0);
    public Vector3 hideLocalPos = new(0, 30, 0);
    /// <summary>Per panel, in prop order; null for a panel showing the placeholder.</summary>
    public List<Item_ScrollHide> item_ScrollHides = new();
    /// <summary>
    /// The subset of item_ScrollHides that needs no advert. Its order does not match the panels, so
    /// it only tells Spin whether a free panel exists.
    /// </summary>
    public List<Item_ScrollHide> item_NoAdsScrollHides = new();
    /// <summary>The popup whose buttons the carousel drives (found in the scene when not set).</summary>
    public UIHideSelectRandom hideSelect;

    /// <summary>
    /// Held from SetItems until Spin has chosen a panel. It is cleared as soon as MoveTo is called,
    /// so IsSpinning can be false while the view is still travelling.
    /// </summary>
    private Routine _spin;

    public GameObject WorldCanvas => worldCanvas;
    public bool IsSpinning => _spin != null;

    /// <summary>Registers the carousel's template (GameManager's loadWorldScroll names it).</summary>
    public static void Register(ResourceLibrary resources)
    {
        if (!resources.IsRegistered(TemplatePath)) resources.Register(TemplatePath, new Template(TemplatePath, Build));
    }

    public static GameObject Build()
    {
        var root = new GameObject("WorldScroll");
        var ws = root.AddComponent<WorldScroll>();
        var canvas = UIFactory.Canvas("WorldCanvas", 5);
        canvas.transform.SetParent(root.transform, false);
        ws.worldCanvas = canvas;
        var view = UIFactory.Panel("Slot", canvas.transform, new Color(0.1f, 0.12f, 0.2f, 0.35f), 40f)
            .At(new Vector2(0.5f, 0.5f), new Vector2(0, 20), new Vector2(1080, 560));
        ws.slot = view.gameObject.AddComponent<SnapScroll>();
        var content = UIFactory.Node("Content", view.transform).Anchor(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(10, 10));
        ws.content = content.transform;
        ws.slot.content = content;
        UIFactory.Button("Btn_Prev", canvas.transform, "<", UIFactory.Blue, () => ws.slot.Step(-1), 80f)
            .At(new Vector2(0, 0.5f), new Vector2(80, 20), new Vector2(110, 160));
        UIFactory.Button("Btn_Next", canvas.transform, ">", UIFactory.Blue, () => ws.slot.Step(1), 80f)
            .At(new Vector2(1, 0.5f), new Vector2(-80, 20), new Vector2(110, 160));
        // Hidden until SetItems has something to show; the root stays active, so routines can run
        // on it.
        canvas.SetActive(false);
        return root;
    }

    protected internal override void Awake() => WireSlot();

    private void WireSlot()
    {
        if (slot == null) return;
        // Assigned rather than added, so repeated calls still leave one handler each. SetItems
        // calls this again because Build fills slot only after AddComponent, and an Awake that
        // runs before that returns early.
        slot.onSelected = Selected;
        slot.onSelecting = Selecting;
    }

    /// <summary>
    /// Looks among inactive objects too, and keeps the popup once found; while none is found, each
    /// use searches again.
    /// </summary>
    private UIHideSelectRandom Popup => hideSelect ??= FindObjectOfType<UIHideSelectRandom>(true);

    public void SetItems()
    {
        item_ScrollHides.Clear();
        item_NoAdsScrollHides.Clear();
        WireSlot();
        SetSwipe();
        worldCanvas?.SetActive(true);
        Popup?.SetCarouselMode(true);
        // The old panels go at once, before new ones are added under the same parent, so child
        // order starts from zero again.
        ClearPanels();
        var stage = StageManager.instance.CurrentStage;
        var props = stage?.LoadProps;
        int count = props?.Count ?? 0;
        for (int i = 0; i < count; i++)
        {
            var panel = contentItem != null ? Instantiate(contentItem, content) : DefaultPanel(content);
            var node = panel.GetComponent<UINode>();
            // Panel i sits at i times the spacing: with 420, panel 2 is at 840, and SnapScroll
            // centres it by moving the content to -840.
            if (node != null) node.anchoredPosition = new Vector2(itemLocalPos.X * i, itemLocalPos.Y);
            var itemTemplate = props[i] == null ? null : Resources.Load(string.Format(UIHideSelectRandom.DisplayItemPath, stage.HdeSelectPrefabPath, props[i].name));
            GameObject item = itemTemplate != null ? Instantiate(itemTemplate, panel.transform) : null;
            var info = item?.GetComponentInChildren<Item_ScrollHide>(true);
            if (item != null && info != null)
            {
                // Only an item that carries an Item_ScrollHide is used as a picture, since its
                // isUseAds decides between the advert and free buttons.
                UIHideSelectRandom.ShowAsPicture(item, props[i]);
                item_ScrollHides.Add(info);
                if (!info.isUseAds) item_NoAdsScrollHides.Add(info);
            }
            else
            {
                if (item != null) DestroyImmediate(item);
                item = hideItem != null ? Instantiate(hideItem, panel.transform) : Placeholder(panel.transform);
                // The null keeps later entries lined up with their panels. Spin skips it, and
                // IsUseAds answers false for it.
                item_ScrollHides.Add(null);
            }
            var itemNode = item.GetComponent<UINode>();
            if (itemNode != null) itemNode.Anchor(new Vector2(0.5f, 0.5f), new Vector2(hideLocalPos.X, hideLocalPos.Y), new Vector2(280, 280));
            Badge(panel.transform, info);
        }
        // The count must be set before Jump, which clamps its index against it; Jump also places
        // the content without calling Selected.
        if (slot != null) { slot.count = count; slot.spacing = itemLocalPos.X; slot.Jump(0); }
        // A rebuild during a spin drops the earlier routine, so just one of them picks a panel.
        if (_spin != null) StopRoutine(_spin);
        _spin = StartRoutine(Spin());
    }

    private IEnumerator Spin()
    {
        yield return null;
        yield return null;
        // Leaves before the loop below, which would otherwise search forever for a free panel.
        if (item_NoAdsScrollHides.Count == 0)
        {
            Log.Warning("WorldScroll: the stage has no free prop to start on.");
            _spin = null;
            yield break;
        }
        while (true)
        {
            // Draws again on a later frame when it hits an advert panel or a placeholder, so the
            // choice can take several frames.
            int i = GameRng.Range(0, item_ScrollHides.Count - 1);
            var info = item_ScrollHides[i];
            if (info != null && !info.isUseAds)
            {
                slot?.MoveTo(i);
                break;
            }
            yield return null;
        }
        _spin = null;
    }

    /// <summary>The scroll view settled on a panel.</summary>
    public void Selected()
    {
        int i = slot != null ? slot.Index : 0;
        Log.Info("Selected : " + i);
        // Only settling stores the choice; Selecting changes the buttons but leaves the stage's
        // index alone.
        StageManager.instance.HideSelectIndex = i;
        Popup?.SetBtn(IsUseAds(i));
    }

    /// <summary>While the scroll view moves: the buttons follow the panel nearest the centre.</summary>
    public void Selecting()
    {
        if (slot != null) Popup?.SetBtn(IsUseAds(slot.NearestIndex));
    }

    /// <summary>
    /// An index out of range or a placeholder counts as not needing an advert.
    /// </summary>
    private bool IsUseAds(int i) => i >= 0 && i < item_ScrollHides.Count && item_ScrollHides[i] != null && item_ScrollHides[i].isUseAds;

    public void SetSwipe()
    {
        if (slot == null) return;
        // Without wrapping, stepping past either end stays on the end panel.
        slot.wrapAround = false;
        slot.swipeEnabled = true;
    }

    public void Off()
    {
        ClearPanels();
        worldCanvas?.SetActive(false);
        Popup?.SetCarouselMode(false);
    }

    private void ClearPanels()
    {
        if (content == null) return;
        // Runs from the last child to the first, because destroying one immediately shifts the
        // indices of those after it.
        for (int i = content.childCount - 1; i >= 0; i--) DestroyImmediate(content.GetChild(i).gameObject);
        if (slot != null) slot.count = 0;
    }

    private static GameObject DefaultPanel(Transform parent)
    {
        var card = UIFactory.Panel("Panel", parent, Color.white, 44f).At(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(360, 500));
        card.borderColor = UIFactory.HeaderColor;
        card.borderWidth = 8f;
        card.raycastTarget = false;
        return card.gameObject;
    }

    private static GameObject Placeholder(Transform parent)
    {
        var t = UIFactory.Text("Unknown", parent, "?", 160f, UIFactory.Grey);
        t.GetComponent<UINode>().Anchor(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(260, 260));
        return t.gameObject;
    }

    private static void Badge(Transform panel, Item_ScrollHide info)
    {
        bool ads = info != null && info.isUseAds;
        var badge = UIFactory.Panel("Badge", panel, ads ? UIFactory.Purple : UIFactory.Green, 28f)
            .At(new Vector2(0.5f, 0), new Vector2(0, 60), new Vector2(260, 80));
        badge.raycastTarget = false;
        UIFactory.LocText("Text", badge.transform, ads ? "watch_video_ui" : "free_ui", 40f, Color.white).Fill(6).bold = true;
    }
}

/// <summary>
/// A horizontal scroll view that snaps to whole panels: drag or swipe it, or step it with
/// buttons. Reports while it moves and once when it settles.
/// </summary>
public sealed class SnapScroll : Behaviour
{
    public UINode content;
    public int count;
    public float spacing = 420f;
    public bool wrapAround;
    public bool swipeEnabled = true;
    /// <summary>Panels per second the view eases at towards its target.</summary>
    public float snapSpeed = 10f;
    public Action onSelected;
    public Action onSelecting;

    /// <summary>
    /// Measured in panels, not pixels: 1.5 lies halfway between panels 1 and 2. _target is the
    /// whole panel it heads for and stays at the old one during a drag.
    /// </summary>
    private float _position;
    private int _target;
    private bool _moving;
    private bool _dragging;
    private float _dragStartX, _dragStartPos;

    public int Index => _target;
    public int NearestIndex => Clamp((int)MathF.Round(_position));
    public float Position => _position;
    public bool IsMoving => _moving || _dragging;

    private int Clamp(int i)
    {
        if (count <= 0) return 0;
        // The second modulo handles negatives: with 5 panels, -1 gives -1, then 4, and 5 gives 0.
        // Without wrapping they become 0 and 4.
        if (wrapAround) return ((i % count) + count) % count;
        return Math.Clamp(i, 0, count - 1);
    }

    public void MoveTo(int index)
    {
        _target = Clamp(index);
        // Set even when the target is the current panel, so the next Update without a drag can
        // settle and report onSelected.
        _moving = true;
    }

    public void Step(int delta) { if (!_dragging) MoveTo(_target + delta); }

    public void Jump(int index)
    {
        _target = Clamp(index);
        _position = _target;
        _moving = false;
        Apply();
    }

    protected internal override void Update()
    {
        var input = gameObject.scene.Input;
        var node = GetComponent<UINode>();
        // An empty row must not reach the drag code: a count of 0 would make its upper bound lower
        // than its lower one, and Math.Clamp throws on that.
        if (swipeEnabled && count > 0 && node != null)
        {
            // A drag has to start inside this node's rectangle but may continue outside it.
            if (input.PointerPressed && node.CanvasRect.Contains(input.PointerPosition))
            {
                _dragging = true;
                _dragStartX = input.PointerPosition.X;
                _dragStartPos = _position;
            }
            if (_dragging)
            {
                if (input.PointerHeld)
                {
                    // Dragging left raises the position: 210 pixels at a spacing of 420 is half a
                    // panel. The bounds allow a slight pull past the ends yet still round to a
                    // real panel; with 5 panels the top is 4.4, which rounds to 4.
                    _position = Math.Clamp(_dragStartPos - (input.PointerPosition.X - _dragStartX) / MathF.Max(1f, spacing), -0.4f, count - 0.6f);
                    Apply();
                    onSelecting?.Invoke();
                }
                else
                {
                    _dragging = false;
                    MoveTo((int)MathF.Round(_position));
                }
            }
        }
        if (!_moving || _dragging) return;
        // Unscaled time keeps the view moving when the game's time scale is zero.
        float step = snapSpeed * Time.unscaledDeltaTime;
        float d = _target - _position;
        // Close enough to snap exactly onto the panel, which ends the move and reports it once.
        if (MathF.Abs(d) <= MathF.Max(step, 0.002f))
        {
            _position = _target;
            _moving = false;
            Apply();
            onSelected?.Invoke();
            return;
        }
        // Covers a share of the remaining distance plus a small constant push. At 60 frames a
        // second step is about 0.167, so one panel away the view moves about 0.183.
        _position += d * Math.Clamp(step, 0.05f, 1f) + MathF.Sign(d) * step * 0.1f;
        Apply();
        onSelecting?.Invoke();
    }

    private void Apply()
    {
        if (content != null) content.anchoredPosition = new Vector2(-_position * spacing, content.anchoredPosition.Y);
    }
}
