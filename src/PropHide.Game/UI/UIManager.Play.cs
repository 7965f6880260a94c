using System.Collections;
using PropHide.Engine;
using PropHide.Game.Actors;
using PropHide.Game.Audio;
using PropHide.Game.Core;
using PropHide.Game.UI.Markers;
using PropHide.Game.UI.Screens;

namespace PropHide.Game.UI;

/// <summary>The play HUD's entry points (the HUD itself is UIPlayHud) and the world-space markers over the actors.</summary>
public sealed partial class UIManager
{
    public const string Clip10Remain = UIPlayHud.Clip10Remain;
    public const string Clip10RemainIdle = UIPlayHud.Clip10RemainIdle;
    public const string ClipCatchAppear = UIPlayHud.ClipCatchAppear;

    /// <summary>The last clip the clock panel was asked to play (its pulse under ten seconds).</summary>
    public string PlayTimeClip => Hud.PlayTimeClip;
    private Transform _trMarkers;

    public void StageSeekStart() => ResetJoystick(true);

    internal void ResetJoystick(bool show) => Hud?.ResetStick(show);

    public void PlayTimeStart() => Hud.PlayTimeStart();

    /// <summary>The clock display, every frame while it runs; at 0 it ends play.</summary>
    public void PlayTime(float time, float ratio) => Hud.PlayTime(time, ratio);

    public void PlayTimeEnd() => Hud.PlayTimeEnd();

    public void ExtraTime_OnClick() => Hud.ExtraTime_OnClick();

    public void PlayExtraTimeStart() => Hud.PlayExtraTimeStart();

    /// <summary>Hider icons for N actors (seeker included): the last icon is always used.</summary>
    public void SetPlayers(int playerCount) => Hud.SetPlayers(playerCount);

    public void SetPlayerCatch() => Hud.SetPlayerCatch();

    public void SetPlayerRevive() => Hud.SetPlayerRevive();

    public void SetLastOne(bool seek) => Hud.SetLastOne(seek);

    /// <summary>Whether the key-box popup exists; without it, full key slots offer no box button.</summary>
    public bool HasKeyBoxPopup => m_uiKeyBoxOpenPopup != null;

    public void SetKeys() => Hud.SetKeys();

    /// <summary>Camera buttons: the one that switches to the other view is shown.</summary>
    public void SetSeekerCameraMode(bool on) => Hud.SetSeekerCameraMode(on);

    /// <summary>Camera mode 0 is over-the-shoulder for the seeker, 1 the top view.</summary>
    public void CameraMode(int mode) => Hud.CameraMode(mode);

    // ---- world-space markers ----------------------------------------------------------------

    public void SetMoveAlert(float time, float ratio) { }

    /// <summary>Shows or hides the live move-alert marker (the actors make none, so usually nothing).</summary>
    public void MoveAlertOnOff(bool on) { }

    /// <summary>The hammer-swing gauge over an actor: made once, refilled on every call.</summary>
    public void SetHammerSwingNoti(Player p, float time, float ratio)
    {
        if (p == null) return;
        if (item_HammerSwing == null)
        {
            var go = MarkerObject("Item_HammerSwing");
            var back = UIFactory.Panel("Back", go.transform, new Color(0f, 0f, 0f, 0.45f), 12f).At(new System.Numerics.Vector2(0.5f, 0.5f), new System.Numerics.Vector2(0, 90), new System.Numerics.Vector2(140, 24));
            back.raycastTarget = false;
            var gauge = UIFactory.Panel("Gauge", back.transform, new Color(1f, 0.75f, 0.2f), 12f).Fill(3);
            gauge.fillMethod = FillMethod.Horizontal;
            gauge.raycastTarget = false;
            item_HammerSwing = go.AddComponent<Item_HammerSwing>();
            item_HammerSwing.m_gauge = gauge;
            item_HammerSwing.canvas = m_canvas.GetComponent<UICanvas>();
            item_HammerSwing.Init(p.transform);
        }
        item_HammerSwing.SetGauge(time, ratio);
    }

    public void SetMoveAlertBell(Player p)
    {
        ResetMoveAlertBell();
        if (p == null) return;
        if (item_MoveAlertBell == null)
        {
            var go = MarkerObject("Item_MoveAlertBell");
            item_MoveAlertBell = go.AddComponent<Item_MoveAlertBell>();
            // A red-rimmed alarm badge with a bold "!", readable over any floor.
            var bell = UIFactory.Panel("Bell", go.transform, new Color(1f, 0.8f, 0.2f), 40f).At(new System.Numerics.Vector2(0.5f, 0.5f), System.Numerics.Vector2.Zero, new System.Numerics.Vector2(80, 80));
            bell.raycastTarget = false;
            bell.borderColor = new Color(0.9f, 0.2f, 0.2f);
            bell.borderWidth = 6f;
            var mark = UIFactory.Text("Mark", bell.transform, "!", 64f, new Color(0.85f, 0.15f, 0.15f));
            mark.bold = true;
            mark.GetComponent<UINode>().Stretch(0, 0, 0, 0);
        }
        item_MoveAlertBell.canvas = m_canvas.GetComponent<UICanvas>();
        item_MoveAlertBell.Init(p.transform);
        if (m_warningAlert != null && GameManager.instance.IsDebugMode) m_warningAlert.SetActive(isUIOn);
        else SoundManager.instance.Play(SoundType.HideAlarm);
    }

    /// <summary>The alarm is coming: the bell over the hider counts down and beeps each second.</summary>
    public void SetMoveAlertWarning(Player p, float secondsLeft)
    {
        if (!IsAlive(p)) return;
        if (item_MoveAlertWarning != null && item_MoveAlertWarning.IsDestroyed) item_MoveAlertWarning = null;
        if (item_MoveAlertWarning == null)
        {
            var go = MarkerObject("Item_MoveAlertWarning");
            var w = go.AddComponent<Item_MoveAlertWarning>();
            // It only shows over a still (squashed) disguise, which is far lower than a running character.
            w.offsetY = w.offsetYCameraFPP = 2.9f;
            var bell = UIFactory.Panel("Bell", go.transform, new Color(1f, 0.92f, 0.55f), 55f).At(new System.Numerics.Vector2(0.5f, 0.5f), System.Numerics.Vector2.Zero, new System.Numerics.Vector2(110, 110));
            bell.raycastTarget = false;
            bell.borderColor = new Color(0.95f, 0.55f, 0.1f);
            bell.borderWidth = 6f;
            w.m_badge = bell.GetComponent<UINode>();
            w.m_count = UIFactory.Text("Count", bell.transform, "", 76f, new Color(0.85f, 0.35f, 0.05f));
            w.m_count.bold = true;
            w.m_count.GetComponent<UINode>().Stretch(0, 0, 0, 0);
            var line = UIFactory.LocText("Line", go.transform, "alarm_warn_ui", 46f, Color.white).At(new System.Numerics.Vector2(0.5f, 0.5f), new System.Numerics.Vector2(0, 88), new System.Numerics.Vector2(600, 60));
            line.bold = true;
            line.outlineColor = new Color(0.45f, 0.15f, 0.05f, 0.95f);
            line.outlineWidth = 4f;
            w.canvas = m_canvas.GetComponent<UICanvas>();
            w.Init(p.transform);
            item_MoveAlertWarning = w;
        }
        else if (!item_MoveAlertWarning.gameObject.activeSelf)
        {
            // The marker kept hidden since the last warning comes back, counting afresh.
            item_MoveAlertWarning.count = -1;
            item_MoveAlertWarning.Init(p.transform);
            item_MoveAlertWarning.gameObject.SetActive(true);
        }
        if (item_MoveAlertWarning.SetCount(secondsLeft)) SoundManager.instance.Play(SoundType.Start_Count);
    }

    /// <summary>Hides the warning marker; it is kept for the next warning, which then builds nothing.</summary>
    public void ResetMoveAlertWarning()
    {
        if (item_MoveAlertWarning == null) return;
        if (item_MoveAlertWarning.IsDestroyed) { item_MoveAlertWarning = null; return; }
        item_MoveAlertWarning.gameObject.SetActive(false);
    }

    /// <summary>The bell's warning marker while the alarm is coming, or null.</summary>
    public Item_MoveAlertWarning MoveAlertWarning => item_MoveAlertWarning != null && !item_MoveAlertWarning.IsDestroyed && item_MoveAlertWarning.gameObject.activeSelf ? item_MoveAlertWarning : null;

    public void ResetMoveAlertBell()
    {
        ResetMoveAlertWarning();
        m_warningAlert?.SetActive(false);
        if (item_MoveAlertBell != null) Destroy(item_MoveAlertBell.gameObject);
        item_MoveAlertBell = null;
    }

    public void SetPlayerInfoAlert(Player p)
    {
        if (p == null) return;
        var go = MarkerObject("Item_PlayerInfo");
        var info = go.AddComponent<Item_PlayerInfo>();
        info.canvas = m_canvas.GetComponent<UICanvas>();
        info.text_name = UIFactory.Text("Name", go.transform, "", 46f, Color.white).At(new System.Numerics.Vector2(0.5f, 0.5f), System.Numerics.Vector2.Zero, new System.Numerics.Vector2(360, 64));
        // A dark rim keeps the name readable on snow and light floors alike.
        info.text_name.bold = true;
        info.text_name.outlineColor = new Color(0.1f, 0.1f, 0.2f, 0.9f);
        info.text_name.outlineWidth = 4f;
        info.Init(p);
        item_PlayerInfos.Add(info);
    }

    public void SetSeekIndicator(OffScreenIndicator indicator)
    {
        if (item_seekIndicator == null) item_seekIndicator = indicator;
        if (item_seekIndicator != null && GameManager.instance.IsDebugMode) item_seekIndicator.gameObject.SetActive(isUIOn);
    }

    public void SetItemOff()
    {
        foreach (var info in item_PlayerInfos) if (info != null) Destroy(info.gameObject);
        item_PlayerInfos.Clear();
        if (item_HammerSwing != null) Destroy(item_HammerSwing.gameObject);
        item_HammerSwing = null;
        if (item_seekIndicator != null) Destroy(item_seekIndicator.gameObject);
        item_seekIndicator = null;
        m_goldBarTime?.SetActive(false);
        ResetMoveAlertBell();
    }

    // The HUD panels a name tag must not sit on: the top bar, the clock, the hider icons, the
    // key-box button, the extra-time offer and the countdown's label and disc.
    private static readonly string[] HudPanelNames = { "Gold", "Keys", "PlayTime", "Players", "UnLockBox", "ExtraTime", "LabelBack", "Disc" };
    private readonly List<UINode> _hudPanels = new();

    /// <summary>Whether a canvas rectangle overlaps a HUD panel that is shown now.</summary>
    public bool CoversHud(UIRect r)
    {
        if (_hudPanels.Count == 0 && m_canvas != null)
            foreach (var node in m_canvas.GetComponentsInChildren<UINode>(true))
                if (Array.IndexOf(HudPanelNames, node.name) >= 0 && !node.transform.IsChildOf(Clear.Root.transform)) _hudPanels.Add(node);
        foreach (var n in _hudPanels)
        {
            if (n == null || n.IsDestroyed || !n.gameObject.activeInHierarchy) continue;
            var h = n.CanvasRect;
            if (r.x < h.x + h.width && h.x < r.x + r.width && r.y < h.y + h.height && h.y < r.y + r.height) return true;
        }
        return false;
    }

    private GameObject MarkerObject(string name)
    {
        var node = UIFactory.Node(name, _trMarkers ?? m_trItem);
        node.Anchor(new System.Numerics.Vector2(0.5f, 0.5f), System.Numerics.Vector2.Zero, new System.Numerics.Vector2(10, 10));
        return node.gameObject;
    }
}
