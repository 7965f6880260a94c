using System.Numerics;
using PropHide.Engine;
using PropHide.Game.Text;
using PropHide.Game.UI;

namespace PropHide.Game.Actors;

/// <summary>
/// The beat of a catch the player takes part in (catching a hider, or being caught): game time
/// stops for a blink, the camera jolts, and a "Caught!" stamp pops up over the play screen (under
/// any popup, which must stay readable, and clear of the notices higher up). Runs on
/// real time, so the freeze it starts does not hold it up.
/// </summary>
public class CatchMoment : Behaviour
{
    public const string SeekTextKey = "caught_seek_ui";
    public const string HideTextKey = "caught_hide_ui";
    private const float PopSeconds = 0.12f;
    private const float FadeSeconds = 0.25f;

    public float freezeSeconds;
    public float shakeSeconds;
    public float shakeAmount;
    public float beatSeconds;

    private double _start = double.NegativeInfinity;
    private float _amplitude;
    private GameObject _beat;
    private UIImage _band;
    private UIText _text;
    private Camera _shaken;

    /// <summary>The stamp is on screen.</summary>
    public bool IsShowing => _beat != null && _beat.activeSelf;
    public string BeatKey { get; private set; }

    /// <summary>Gap between the stamp and the caught actor it stands beside, in canvas units.</summary>
    public const float ActorGap = 40f;
    /// <summary>Lowest and highest the stamp's centre goes, as fractions of the canvas height: over the banner advert, under the notices.</summary>
    public const float LowestCentre = 0.18f, HighestCentre = 0.5f;

    public void Play(bool playerCaught, Vector3? at = null)
    {
        var clock = gameObject.scene.Clock;
        clock.HitStop(freezeSeconds);
        _start = clock.realtimeSinceStartup;
        // Being caught hits harder than catching.
        _amplitude = shakeAmount * (playerCaught ? 1.5f : 1f);
        ShowBeat(playerCaught);
        PlaceBeside(at);
    }

    /// <summary>
    /// The stamp stands just under the caught actor's feet, so the hit and the fall stay in sight
    /// above it; with no room there it goes over the actor's head. Without a spot it is centred.
    /// </summary>
    private void PlaceBeside(Vector3? at)
    {
        if (_beat == null || !_beat.activeSelf) return;
        var node = _beat.GetComponent<UINode>();
        var canvas = node.GetComponentInParent<UICanvas>();
        if (canvas == null) return;
        var size = canvas.Size;
        float y = size.Y * 0.5f;
        var cam = UI.Markers.ScreenMarker.MainCamera;
        if (at is Vector3 spot && cam != null)
        {
            var feet = cam.WorldToScreenPoint(spot);
            var head = cam.WorldToScreenPoint(spot + new Vector3(0f, UI.Markers.ScreenMarker.DefaultOffsetY, 0f));
            if (feet.Z > 0f && head.Z > 0f)
            {
                float half = node.sizeDelta.Y * 0.5f;
                float low = canvas.ScreenToCanvas(new Vector2(feet.X, feet.Y)).Y, high = canvas.ScreenToCanvas(new Vector2(head.X, head.Y)).Y;
                float under = low - ActorGap - half, over = high + ActorGap + half;
                y = under >= size.Y * LowestCentre ? under : over;
                y = Math.Clamp(y, size.Y * LowestCentre, size.Y * HighestCentre);
            }
        }
        node.anchorMin = node.anchorMax = new Vector2(0.5f, 0.5f);
        node.anchoredPosition = new Vector2(0f, y - size.Y * 0.5f);
    }

    /// <summary>Builds the stamp, hidden, before play: the first catch then builds nothing.</summary>
    public void Prepare()
    {
        if (BuildBeat() && !IsShowing) _beat.SetActive(false);
    }

    // The stamp's widgets, made once under the overlay; false when there is no canvas yet.
    private bool BuildBeat()
    {
        if (!UIManager.IsInstance()) return false;
        var parent = UIManager.instance.CanvasOverlay ?? UIManager.instance.m_canvas;
        if (parent == null) return false;
        if (_beat == null || _beat.IsDestroyed)
        {
            var node = UIFactory.Node("CaughtBeat", parent.transform);
            node.Anchor(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(760, 230));
            _beat = node.gameObject;
            _band = UIFactory.Panel("Band", _beat.transform, UIFactory.Gold, 60f).Fill();
            _band.raycastTarget = false;
            _band.borderColor = Color.white;
            _band.borderWidth = 10f;
            _text = UIFactory.LocText("Text", _beat.transform, SeekTextKey, 150f, Color.white);
            _text.bold = true;
            _text.outlineWidth = 8f;
            _text.GetComponent<UINode>().Stretch(20, 20, 10, 10);
        }
        return true;
    }

    private void ShowBeat(bool playerCaught)
    {
        if (!BuildBeat()) return;
        BeatKey = playerCaught ? HideTextKey : SeekTextKey;
        var loc = _text.GetComponent<UILocalize>();
        loc.id = BeatKey;
        loc.Localize();
        _band.color = playerCaught ? UIFactory.Red : UIFactory.Gold;
        _text.outlineColor = playerCaught ? new Color(0.45f, 0.08f, 0.08f, 0.95f) : new Color(0.55f, 0.3f, 0.02f, 0.95f);
        // First on the overlay: over the play screen, under every popup (a rate popup can open
        // while the stamp is still fading).
        _beat.transform.SetAsFirstSibling();
        _beat.SetActive(true);
        Animate(0f);
    }

    protected internal override void LateUpdate()
    {
        double t = gameObject.scene.Clock.realtimeSinceStartup - _start;
        Shake((float)t);
        if (IsShowing)
        {
            if (t >= beatSeconds) _beat.SetActive(false);
            else Animate((float)t);
        }
    }

    private void Shake(float t)
    {
        var cam = Camera.main;
        if (_shaken != null && _shaken != cam && IsAlive(_shaken)) _shaken.shakeOffset = Vector3.Zero;
        _shaken = cam;
        if (cam == null) return;
        if (t < 0f || t >= shakeSeconds || shakeSeconds <= 0f) { cam.shakeOffset = Vector3.Zero; return; }
        float k = 1f - t / shakeSeconds;
        float w = t * 60f;
        cam.shakeOffset = new Vector3(MathF.Sin(w * 1.9f), MathF.Sin(w * 2.7f + 1f) * 0.6f, MathF.Sin(w * 1.3f + 2f)) * (_amplitude * k * k);
    }

    /// <summary>A stamp: lands big and settles, holds, then fades out.</summary>
    private void Animate(float t)
    {
        float s = t < PopSeconds ? 1.5f - 0.5f * (t / PopSeconds) : 1f;
        _beat.transform.localScale = new Vector3(s, s, 1f);
        float a = beatSeconds - t < FadeSeconds ? MathF.Max(0f, (beatSeconds - t) / FadeSeconds) : 1f;
        var b = _band.color; _band.color = new Color(b.r, b.g, b.b, a);
        var c = _text.color; _text.color = new Color(c.r, c.g, c.b, a);
        var o = _text.outlineColor; _text.outlineColor = new Color(o.r, o.g, o.b, 0.95f * a);
        _band.borderColor = new Color(1f, 1f, 1f, a);
    }
}
