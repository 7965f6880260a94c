/*
 * Flies one reward icon across the canvas in two timed legs and credits the reward on arrival.
 * Show stores the route and restarts the clocks, Update advances the burst and then the swoop, and
 * Land pays out and hands the icon to UIManager through ReturnDropItem. Positions are canvas
 * points throughout, and Place converts them to the parent's space. Nothing is credited before
 * Land, so an icon that is stopped early pays nothing.
 */
using System.Numerics;
using PropHide.Engine;
using PropHide.Game.Audio;
using PropHide.Game.Core;
using PropHide.Game.Data;
using PropHide.Game.Stages;

namespace PropHide.Game.UI.Shop;

/// <summary>
/// One flying gold or key icon on the main canvas: it bursts out to a first point, then swoops
/// to its counter, and credits what it carries when it lands.
/// </summary>
public sealed class Item_Drop : Behaviour
{
    public GameObject m_gold;
    public GameObject m_key;
    /// <summary>The burst: fast out, slowing down.</summary>
    public Curve m_dropAnimation01 = Curve.KeysEased(Ease.Out, 0f, 0f, 1f, 1f);
    public float m_time01 = 0.45f;
    /// <summary>The swoop: slow start, speeding into the counter.</summary>
    public Curve m_dropAnimation02 = Curve.KeysEased(Ease.In, 0f, 0f, 1f, 1f);
    public float m_time02 = 0.6f;
    public float m_time01_01;
    public float m_time02_01;
    public int m_addValue;
    public float m_curTime01;
    public float m_curTime02;
    public UICanvas m_uiCanvas;
    public Vector2 startPosition01;
    public Vector2 startPosition02;
    public Vector2 endPosition;
    public ItemType itemType;
    public bool start;

    private UINode _node;

    public static Item_Drop Create(Transform parent, UICanvas canvas)
    {
        var node = UIFactory.Node("Item_Drop", parent);
        // Anchored to the parent's lower left corner, which is the origin Place subtracts.
        node.anchorMin = node.anchorMax = Vector2.Zero;
        node.sizeDelta = new Vector2(84, 84);
        var drop = node.gameObject.AddComponent<Item_Drop>();
        drop._node = node;
        drop.m_uiCanvas = canvas;
        drop.m_gold = UIFactory.Icon("Gold", node.transform, "coin", Color.white).Fill().gameObject;
        drop.m_key = UIFactory.Icon("Key", node.transform, "key", Color.white).Fill().gameObject;
        return drop;
    }

    public void Show(ItemType type, Vector3 first, Vector3 second, Vector3 end, int addValue, int index, bool isUI)
    {
        // Stays off until the whole route is set, then goes on as the last step.
        start = false;
        m_curTime01 = m_curTime02 = 0f;
        itemType = type;
        m_addValue = addValue;
        m_gold?.SetActive(type != ItemType.Key);
        m_key?.SetActive(type == ItemType.Key);
        // The flag covers only the first two points: world positions are converted to the canvas,
        // while end must already be a canvas point in both cases.
        if (isUI)
        {
            startPosition01 = new Vector2(first.X, first.Y);
            startPosition02 = new Vector2(second.X, second.Y);
        }
        else
        {
            startPosition01 = CommonFunc.WorldToUIWorldSpace(m_uiCanvas, first, 0f);
            startPosition02 = CommonFunc.WorldToUIWorldSpace(m_uiCanvas, second, 0f);
        }
        endPosition = new Vector2(end.X, end.Y);
        Place(startPosition01);
        m_time01_01 = m_time01;
        // Icons of one burst land one after another.
        m_time02_01 = m_time02 + 0.03f * index;
        transform.SetAsLastSibling();
        gameObject.SetActive(true);
        start = true;
    }

    /// <summary>The whole flight of an icon with this index, in seconds.</summary>
    public float FlightTime(int index) => m_time01 + m_time02 + 0.03f * index;

    protected internal override void Update()
    {
        if (!start) return;
        float dt = Time.deltaTime;
        // Each leg is tested against its own length before dividing by it, so a leg of zero length
        // is skipped. Time left over from the burst's last frame is not carried into the swoop.
        if (m_curTime01 < m_time01_01)
        {
            m_curTime01 += dt;
            float k = m_dropAnimation01.Evaluate(Math.Clamp(m_curTime01 / m_time01_01, 0f, 1f));
            Place(Vector2.Lerp(startPosition01, startPosition02, k));
            return;
        }
        if (m_curTime02 < m_time02_01)
        {
            m_curTime02 += dt;
            float k = m_dropAnimation02.Evaluate(Math.Clamp(m_curTime02 / m_time02_01, 0f, 1f));
            Place(Vector2.Lerp(startPosition02, endPosition, k));
            // A little smaller as it reaches the counter.
            float s = 1f - 0.35f * k;
            transform.localScale = new Vector3(s, s, 1f);
            // The frame that completes the swoop falls through and lands at once.
            if (m_curTime02 < m_time02_01) return;
        }
        Land();
    }

    private void Land()
    {
        start = false;
        // Undoes the swoop's shrinking to 0.65, so a later Show starts at full size.
        transform.localScale = Vector3.One;
        if (itemType == ItemType.Key)
        {
            var gm = GameManager.instance;
            // A key icon adds one key whatever m_addValue says, and the total stops at the number
            // of slots.
            gm.Key = Math.Min(UIManager.KeySlotCount, gm.Key + 1);
            var stage = StageManager.instance.CurrentStage;
            if (stage != null && !stage.IsDestroyed) stage.GetKey = true;
            UIManager.instance.SetKeys();
            SoundManager.instance.Play(SoundType.Item_Key);
        }
        else if (itemType == ItemType.Gold)
        {
            // Each icon credits its own share, so the total is complete once the last one has
            // landed.
            UserDataManager.instance.AddGoldDrop(m_addValue);
            UIManager.instance.PulseGold();
        }
        UIManager.instance.ReturnDropItem(this);
    }

    private void Place(Vector2 canvasPoint)
    {
        _node ??= GetComponent<UINode>();
        var parent = transform.parent?.GetComponent<UINode>();
        var origin = parent != null ? parent.CanvasRect.min : Vector2.Zero;
        // With a parent whose corner is at (-540, -960), the canvas point (0, 0) becomes (540,
        // 960).
        _node.anchoredPosition = canvasPoint - origin;
    }
}
