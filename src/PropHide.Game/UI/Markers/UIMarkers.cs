using System.Numerics;
using PropHide.Engine;
using PropHide.Game.Actors;
using PropHide.Game.Audio;
using PropHide.Game.Core;

namespace PropHide.Game.UI.Markers;

/// <summary>
/// The markers that follow actors on the main canvas: name tags, the alarm bell and its
/// warning count, the hammer-swing gauge and the arrow to the computer's seeker. Each is made
/// on first use and dropped when the stage resets.
/// </summary>
public sealed class UIMarkers
{
    // The HUD panels a name tag must not sit on: the top bar, the clock, the hider icons, the
    // key-box button, the extra-time offer and the countdown's label and disc.
    private static readonly string[] HudPanelNames = { "Gold", "Keys", "PlayTime", "Players", "UnLockBox", "ExtraTime", "LabelBack", "Disc" };

    private readonly UIManager _ui;
    private readonly Transform _root;
    private readonly List<Item_PlayerInfo> _playerInfos = new();
    private readonly List<UINode> _hudPanels = new();

    /// <summary>Builds the markers' layer; it sits under every HUD element and notice built after it.</summary>
    public UIMarkers(UIManager ui, Transform canvas)
    {
        _ui = ui;
        _root = UIFactory.Node("Markers", canvas).Stretch().transform;
    }

    /// <summary>The alarm bell over the hider while it rings, or null.</summary>
    public Item_MoveAlertBell Bell => _bell != null && !_bell.IsDestroyed && _bell.gameObject.activeSelf ? _bell : null;
    // Kept hidden between rings once made, so a ring in play builds nothing.
    private Item_MoveAlertBell _bell;
    /// <summary>The bell's warning marker, kept hidden between warnings once made.</summary>
    public Item_MoveAlertWarning WarningMarker { get; private set; }
    /// <summary>The bell's warning marker while the alarm is coming, or null.</summary>
    public Item_MoveAlertWarning Warning => WarningMarker != null && !WarningMarker.IsDestroyed && WarningMarker.gameObject.activeSelf ? WarningMarker : null;
    public Item_HammerSwing HammerSwing { get; private set; }
    public OffScreenIndicator SeekIndicator { get; private set; }
    public IReadOnlyList<Item_PlayerInfo> PlayerInfos => _playerInfos;

    private UICanvas Canvas => _ui.m_canvas.GetComponent<UICanvas>();

    /// <summary>The hammer-swing gauge over an actor: made once, refilled on every call.</summary>
    public void SetHammerSwingNoti(Player p, float time, float ratio)
    {
        if (p == null) return;
        if (HammerSwing == null)
        {
            var go = MarkerObject("Item_HammerSwing");
            var back = UIFactory.Panel("Back", go.transform, new Color(0f, 0f, 0f, 0.45f), 12f).At(new Vector2(0.5f, 0.5f), new Vector2(0, 90), new Vector2(140, 24));
            back.raycastTarget = false;
            var gauge = UIFactory.Panel("Gauge", back.transform, new Color(1f, 0.75f, 0.2f), 12f).Fill(3);
            gauge.fillMethod = FillMethod.Horizontal;
            gauge.raycastTarget = false;
            HammerSwing = go.AddComponent<Item_HammerSwing>();
            HammerSwing.m_gauge = gauge;
            HammerSwing.canvas = Canvas;
            HammerSwing.Init(p.transform);
        }
        HammerSwing.SetGauge(time, ratio);
    }

    public void SetMoveAlertBell(Player p)
    {
        ResetMoveAlertBell();
        if (p == null) return;
        if (_bell == null || _bell.IsDestroyed) _bell = BuildBell();
        _bell.canvas = Canvas;
        _bell.Init(p.transform);
        _bell.transform.SetAsLastSibling(); // over the name tags, as when it was made on the spot
        _bell.gameObject.SetActive(true);
        var warningAlert = _ui.Hud.WarningAlert;
        if (warningAlert != null && GameManager.instance.IsDebugMode) warningAlert.SetActive(_ui.IsUIOn);
        else SoundManager.instance.Play(SoundType.HideAlarm);
    }

    private Item_MoveAlertBell BuildBell()
    {
        var go = MarkerObject("Item_MoveAlertBell");
        var b = go.AddComponent<Item_MoveAlertBell>();
        // A red-rimmed alarm badge with a bold "!", readable over any floor.
        var bell = UIFactory.Panel("Bell", go.transform, new Color(1f, 0.8f, 0.2f), 40f).At(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(80, 80));
        bell.raycastTarget = false;
        bell.borderColor = new Color(0.9f, 0.2f, 0.2f);
        bell.borderWidth = 6f;
        var mark = UIFactory.Text("Mark", bell.transform, "!", 64f, new Color(0.85f, 0.15f, 0.15f));
        mark.bold = true;
        mark.GetComponent<UINode>().Stretch(0, 0, 0, 0);
        return b;
    }

    /// <summary>
    /// Builds the alarm's warning count and bell, hidden, while a stage is set up for the player's
    /// hider: their first showing in play then builds nothing.
    /// </summary>
    public void PrepareAlarm()
    {
        if (WarningMarker == null || WarningMarker.IsDestroyed)
        {
            WarningMarker = BuildWarningMarker();
            WarningMarker.gameObject.SetActive(false);
        }
        if (_bell == null || _bell.IsDestroyed)
        {
            _bell = BuildBell();
            _bell.gameObject.SetActive(false);
        }
    }

    /// <summary>The alarm is coming: the bell over the hider counts down and beeps each second.</summary>
    public void SetMoveAlertWarning(Player p, float secondsLeft)
    {
        if (!EngineObject.IsAlive(p)) return;
        if (WarningMarker != null && WarningMarker.IsDestroyed) WarningMarker = null;
        if (WarningMarker == null)
        {
            WarningMarker = BuildWarningMarker();
            WarningMarker.Init(p.transform);
        }
        else if (!WarningMarker.gameObject.activeSelf)
        {
            // The marker kept hidden since the last warning comes back, counting afresh.
            WarningMarker.count = -1;
            WarningMarker.Init(p.transform);
            WarningMarker.transform.SetAsLastSibling();
            WarningMarker.gameObject.SetActive(true);
        }
        if (WarningMarker.SetCount(secondsLeft)) SoundManager.instance.Play(SoundType.Start_Count);
    }

    private Item_MoveAlertWarning BuildWarningMarker()
    {
        var go = MarkerObject("Item_MoveAlertWarning");
        var w = go.AddComponent<Item_MoveAlertWarning>();
        // It only shows over a still (squashed) disguise, which is far lower than a running character.
        w.offsetY = w.offsetYCameraFPP = 2.9f;
        var bell = UIFactory.Panel("Bell", go.transform, new Color(1f, 0.92f, 0.55f), 55f).At(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(110, 110));
        bell.raycastTarget = false;
        bell.borderColor = new Color(0.95f, 0.55f, 0.1f);
        bell.borderWidth = 6f;
        w.m_badge = bell.GetComponent<UINode>();
        w.m_count = UIFactory.Text("Count", bell.transform, "", 76f, new Color(0.85f, 0.35f, 0.05f));
        w.m_count.bold = true;
        w.m_count.GetComponent<UINode>().Stretch(0, 0, 0, 0);
        var line = UIFactory.LocText("Line", go.transform, "alarm_warn_ui", 46f, Color.white).At(new Vector2(0.5f, 0.5f), new Vector2(0, 88), new Vector2(600, 60));
        line.bold = true;
        line.outlineColor = new Color(0.45f, 0.15f, 0.05f, 0.95f);
        line.outlineWidth = 4f;
        w.m_line = line.GetComponent<UINode>();
        w.canvas = Canvas;
        return w;
    }

    /// <summary>Hides the warning marker; it is kept for the next warning, which then builds nothing.</summary>
    public void ResetMoveAlertWarning()
    {
        if (WarningMarker == null) return;
        if (WarningMarker.IsDestroyed) { WarningMarker = null; return; }
        WarningMarker.gameObject.SetActive(false);
    }

    public void ResetMoveAlertBell()
    {
        ResetMoveAlertWarning();
        _ui.Hud?.WarningAlert?.SetActive(false);
        if (_bell != null && !_bell.IsDestroyed) _bell.gameObject.SetActive(false);
    }

    public void SetPlayerInfoAlert(Player p)
    {
        if (p == null) return;
        var go = MarkerObject("Item_PlayerInfo");
        var info = go.AddComponent<Item_PlayerInfo>();
        info.canvas = Canvas;
        info.text_name = UIFactory.Text("Name", go.transform, "", 46f, Color.white).At(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(360, 64));
        // A dark rim keeps the name readable on snow and light floors alike.
        info.text_name.bold = true;
        info.text_name.outlineColor = new Color(0.1f, 0.1f, 0.2f, 0.9f);
        info.text_name.outlineWidth = 4f;
        info.Init(p);
        _playerInfos.Add(info);
    }

    public void SetSeekIndicator(OffScreenIndicator indicator)
    {
        if (SeekIndicator == null) SeekIndicator = indicator;
        if (SeekIndicator != null && GameManager.instance.IsDebugMode) SeekIndicator.gameObject.SetActive(_ui.IsUIOn);
    }

    /// <summary>Every marker of the stage gone (the gold-bar notice too).</summary>
    public void SetItemOff()
    {
        foreach (var info in _playerInfos) if (info != null) EngineObject.Destroy(info.gameObject);
        _playerInfos.Clear();
        if (HammerSwing != null) EngineObject.Destroy(HammerSwing.gameObject);
        HammerSwing = null;
        if (SeekIndicator != null) EngineObject.Destroy(SeekIndicator.gameObject);
        SeekIndicator = null;
        _ui.Hud?.GoldBarTime?.SetActive(false);
        ResetMoveAlertBell();
    }

    /// <summary>Whether a canvas rectangle overlaps a HUD panel that is shown now.</summary>
    public bool CoversHud(UIRect r)
    {
        var canvas = _ui.m_canvas;
        if (_hudPanels.Count == 0 && canvas != null)
            foreach (var node in canvas.GetComponentsInChildren<UINode>(true))
                if (Array.IndexOf(HudPanelNames, node.name) >= 0 && !node.transform.IsChildOf(_ui.Clear.Root.transform)) _hudPanels.Add(node);
        if (_hudRects.Capacity < _hudPanels.Count) _hudRects.Capacity = _hudPanels.Count;
        // Every tag asks each frame: the panels' rectangles are worked out once a frame for all of them.
        long frame = Time.frameCount;
        if (frame != _hudRectsFrame)
        {
            _hudRectsFrame = frame;
            _hudRects.Clear();
            foreach (var n in _hudPanels)
                if (n != null && !n.IsDestroyed && n.gameObject.activeInHierarchy) _hudRects.Add(n.CanvasRect);
        }
        for (int i = 0; i < _hudRects.Count; i++)
        {
            var h = _hudRects[i];
            if (r.x < h.x + h.width && h.x < r.x + r.width && r.y < h.y + h.height && h.y < r.y + r.height) return true;
        }
        return false;
    }

    private readonly List<UIRect> _hudRects = new();
    private long _hudRectsFrame = -1;

    private GameObject MarkerObject(string name)
    {
        var node = UIFactory.Node(name, _root);
        node.Anchor(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(10, 10));
        return node.gameObject;
    }
}
