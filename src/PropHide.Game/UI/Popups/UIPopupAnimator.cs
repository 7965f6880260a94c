using System.Numerics;
using PropHide.Engine;

namespace PropHide.Game.UI.Popups;

/// <summary>
/// Scales a popup's window in from 0.6 to 1 with a small overshoot and fades its dim backdrop
/// in, every time the popup is shown. Runs on the unscaled clock so a popup opened while the
/// game is paused (time scale 0) still animates.
/// </summary>
public sealed class UIPopupAnimator : Behaviour
{
    public const float StartScale = 0.6f;

    public Transform window;
    public UIImage backdrop;
    public float duration = 0.3f;
    public float backdropAlpha = 0.62f;

    private float _t;
    private bool _recorded;

    public bool IsPlaying => _t < duration;

    protected internal override void OnEnable()
    {
        _recorded = false;
        Play();
    }

    /// <summary>Starts the scale-in again from the beginning (a repeated error replays it).</summary>
    public void Play()
    {
        _t = 0f;
        Apply(0f);
    }

    protected internal override void Update()
    {
        // Recorded on the first frame the popup is up, not at OnEnable: popups are built active
        // and switched off in the same call, which must not count as shown.
        if (!_recorded)
        {
            _recorded = true;
            if (UIManager.IsInstance()) UIManager.instance.Seen.Add(gameObject.name);
        }
        if (!IsPlaying) return;
        _t += Time.unscaledDeltaTime;
        Apply(Math.Clamp(_t / duration, 0f, 1f));
    }

    private void Apply(float k)
    {
        float s = StartScale + (1f - StartScale) * EaseOutBack(k);
        if (window != null) window.localScale = new Vector3(s, s, 1f);
        if (backdrop != null)
        {
            var c = backdrop.color;
            backdrop.color = new Color(c.r, c.g, c.b, backdropAlpha * MathF.Min(1f, k * 1.6f));
        }
    }

    /// <summary>0 to 1 with about 10 % overshoot past 1 before settling (the "pop" of a popup).</summary>
    public static float EaseOutBack(float k)
    {
        const float c1 = 1.70158f, c3 = c1 + 1f;
        float x = k - 1f;
        return 1f + c3 * x * x * x + c1 * x * x;
    }
}
