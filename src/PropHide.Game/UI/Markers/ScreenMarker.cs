using System.Numerics;
using PropHide.Engine;
using PropHide.Game.Actors;
using PropHide.Game.Core;
using PropHide.Game.Text;

namespace PropHide.Game.UI.Markers;

/// <summary>
/// A UI marker that follows an object of the world on the canvas, raised by its offsets (the
/// second pair with the over-the-shoulder camera while the player seeks).
/// </summary>
public abstract class ScreenMarker : Behaviour
{
    /// <summary>Height over an actor's feet that clears a standing character's head.</summary>
    public const float DefaultOffsetY = 4.6f;

    public float offsetX;
    public float offsetY = DefaultOffsetY;
    public float offsetXCameraFPP;
    public float offsetYCameraFPP = 4.6f;
    public Transform target;
    public UICanvas canvas;

    /// <summary>The offset pair in use now.</summary>
    public Vector2 CurrentOffset
    {
        get
        {
            var stage = Player.CurrentStage;
            bool fpp = GameManager.instance.CameraTPS && stage != null && stage.PlayerType == PlayerType.Seek;
            return fpp ? new Vector2(offsetXCameraFPP, offsetYCameraFPP) : new Vector2(offsetX, offsetY);
        }
    }

    protected void Place()
    {
        if (!IsAlive(target) || canvas == null) return;
        var off = PlaceOffset();
        var cam = MainCamera;
        if (cam == null) return;
        // The same mapping as CommonFunc.WorldToUISpace, with the camera looked up once rather than every frame.
        var p = target.position;
        var screen = cam.WorldToScreenPoint(new Vector3(p.X + off.X, p.Y + off.Y, p.Z));
        _node ??= GetComponent<UINode>();
        _node?.SetCanvasPosition(canvas.ScreenToCanvas(new Vector2(screen.X, screen.Y)));
    }

    /// <summary>The offset this frame's placement uses.</summary>
    public virtual Vector2 PlaceOffset() => CurrentOffset;

    private UINode _node;

    /// <summary>The scene's main camera, found again only when the one found before is gone.</summary>
    internal static Camera MainCamera
    {
        get
        {
            var scene = Scene.Current;
            if (scene == null) return null;
            if (scene.Slot(s_cameraSlot) is not MarkerCamera found) scene.SetSlot(s_cameraSlot, found = new MarkerCamera());
            if (!IsAlive(found.camera)) found.camera = Camera.main;
            return found.camera;
        }
    }

    private static readonly int s_cameraSlot = Scene.NewSlot();

    /// <summary>The camera the markers of one scene map through, kept with that scene.</summary>
    private sealed class MarkerCamera { public Camera camera; }

    protected static bool PlayEnded => Player.CurrentStage is { IsStagePlayEnd: true };
}

/// <summary>The name tag over an actor: always for a seeker, for a hider only while it runs.</summary>
public class Item_PlayerInfo : ScreenMarker
{
    public const string MeKey = "me_ui";

    public UIText text_name;
    public Player player;

    /// <summary>A disguise is much lower than a character: over a hidden actor the tag comes down to it.</summary>
    public const float HiddenOffsetScale = 0.45f;

    public override Vector2 PlaceOffset()
    {
        var off = CurrentOffset;
        bool hidden = player != null && player.PlayerType == PlayerType.Hide
            && (player.AIHide == null || player.AIHide.MotionType != MotionType.Move);
        return hidden ? new Vector2(off.X, off.Y * HiddenOffsetScale) : off;
    }

    // The tag's node, found again only when the tag is another one.
    private UIText _tagText;
    private UINode _tagNode;
    private UINode TagNode
    {
        get
        {
            if (_tagText != text_name || _tagNode == null || _tagNode.IsDestroyed) { _tagText = text_name; _tagNode = text_name.GetComponent<UINode>(); }
            return _tagNode;
        }
    }

    /// <summary>Set once the actor was caught: the tag stays hidden for good.</summary>
    public bool IsRetired { get; private set; }

    public void Init(Player p)
    {
        player = p;
        if (text_name != null && p != null)
        {
            text_name.text = p.Ai ? p.PlayerName : string.Format("{0}", LocalizeMy.localize.GetString(MeKey) ?? "Me");
            text_name.gameObject.SetActive(false);
        }
        target = p?.transform;
        canvas ??= UIManager.instance.m_canvas?.GetComponent<UICanvas>();
    }

    protected internal override void LateUpdate()
    {
        if (IsRetired || !IsAlive(target) || player == null || PlayEnded) return;
        if (player.IsCatch)
        {
            text_name?.gameObject.SetActive(false);
            IsRetired = true;
            return;
        }
        // The player's own tag stays up while hiding too: among look-alike props it is how the
        // player finds their own disguise. The computers' hiders show theirs only while running.
        bool show = player.PlayerType == PlayerType.Seek || !player.Ai
            || (player.AIHide != null && player.AIHide.MotionType == MotionType.Move);
        Place();
        // A tag never sits on the HUD's panels (it would read as part of them).
        if (show && text_name != null && UIManager.IsInstance())
            show = !UIManager.instance.CoversHud(TagNode.CanvasRect);
        if (text_name != null && text_name.gameObject.activeSelf != show) text_name.gameObject.SetActive(show);
    }
}

/// <summary>The alarm bell over the player's hider when its stop-time budget has run out; it follows even after play ends.</summary>
public class Item_MoveAlertBell : ScreenMarker
{
    public float offTime;

    public void Init(Transform t)
    {
        target = t;
        canvas ??= UIManager.instance.m_canvas?.GetComponent<UICanvas>();
    }

    protected internal override void LateUpdate() => Place();
}

/// <summary>A filled gauge over an actor (the move alert and the hammer charge share it).</summary>
public abstract class GaugeMarker : ScreenMarker
{
    public float m_time;
    public UIImage m_gauge;

    public void Init(Transform t)
    {
        target = t;
        canvas ??= UIManager.instance.m_canvas?.GetComponent<UICanvas>();
    }

    public void SetGauge(float time, float ratio)
    {
        if (m_gauge != null) m_gauge.fillAmount = ratio;
    }

    protected internal override void LateUpdate()
    {
        if (!PlayEnded) Place();
    }
}

public class Item_MoveAlert : GaugeMarker { }

public class Item_HammerSwing : GaugeMarker { }

/// <summary>
/// The bell's warning over the player's still hider before the alarm: a pulsing bell badge that
/// counts the last seconds down, with a short line saying what happens at zero.
/// </summary>
public class Item_MoveAlertWarning : ScreenMarker
{
    public UIText m_count;
    public UINode m_badge;
    /// <summary>The line over the badge saying what happens at zero.</summary>
    public UINode m_line;
    public int count = -1;

    /// <summary>Least gap between the line and the side of the screen.</summary>
    public const float LineEdgeGap = 12f;

    public void Init(Transform t)
    {
        target = t;
        canvas ??= UIManager.instance.m_canvas?.GetComponent<UICanvas>();
    }

    /// <summary>Shows the whole seconds left; true when the number changed (one beep per second).</summary>
    public bool SetCount(float secondsLeft)
    {
        int n = Math.Max(1, (int)MathF.Ceiling(secondsLeft - 1e-4f));
        if (n == count) return false;
        count = n;
        if (m_count != null) m_count.text = n < CountTexts.Length ? CountTexts[n] : n.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return true;
    }

    /// <summary>Gap kept between the badge and the hider's own name tag under it.</summary>
    public const float TagGap = 8f;

    /// <summary>
    /// The badge never covers the hider's "Me" tag: seen from far off the two offsets come close on
    /// screen, so the marker is lifted until the badge (at rest size) clears the tag's top.
    /// </summary>
    private void KeepOffTag()
    {
        if (m_badge == null || !UIManager.IsInstance()) return;
        var infos = UIManager.instance.Markers?.PlayerInfos;
        if (infos == null) return;
        for (int i = 0; i < infos.Count; i++)
        {
            var info = infos[i];
            if (info == null || info.IsDestroyed || info.target != target || info.text_name == null || !info.text_name.gameObject.activeSelf) continue;
            var tag = info.text_name.GetComponent<UINode>().CanvasRect;
            var centre = m_badge.CanvasRect.center;
            float half = m_badge.sizeDelta.X * 0.5f;
            bool acrossX = centre.X - half < tag.x + tag.width && tag.x < centre.X + half;
            float lift = tag.y + tag.height + TagGap - (centre.Y - half);
            if (!acrossX || lift <= 0f) return;
            _node ??= GetComponent<UINode>();
            _node?.SetCanvasPosition(_node.CanvasRect.center + new Vector2(0f, lift));
            return;
        }
    }

    private UINode _node;

    /// <summary>Next to a side wall the hider is near the screen's edge: the line slides in to stay whole, the badge stays over the hider.</summary>
    private void KeepLineOnScreen()
    {
        if (m_line == null || canvas == null) return;
        _node ??= GetComponent<UINode>();
        if (_node == null) return;
        float x = _node.CanvasRect.center.X, half = m_line.sizeDelta.X * 0.5f, width = canvas.Size.X;
        float shift = 0f;
        if (half * 2f + LineEdgeGap * 2f <= width)
            shift = Math.Clamp(x, half + LineEdgeGap, width - half - LineEdgeGap) - x;
        var at = m_line.anchoredPosition;
        if (MathF.Abs(at.X - shift) > 0.01f) m_line.anchoredPosition = new Vector2(shift, at.Y);
    }

    // The seconds a warning counts down, written once rather than on every change.
    // Made with the marker (while a stage is set up), not at the first count in play.
    private readonly string[] CountTexts = { "0", "1", "2", "3", "4", "5", "6", "7", "8", "9" };

    protected internal override void LateUpdate()
    {
        if (PlayEnded) return;
        Place();
        KeepOffTag();
        KeepLineOnScreen();
        // A quick throb at each new second, calmer between them.
        if (m_badge != null)
        {
            float beat = (float)(Time.realtimeSinceStartup % 1.0);
            float s = 1f + 0.18f * MathF.Max(0f, 1f - beat * 4f);
            m_badge.transform.localScale = new Vector3(s, s, 1f);
        }
    }
}
