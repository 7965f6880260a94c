/*
 * Start stores one shake's amplitude and time span, and Offset computes the displacement from
 * them, so both need the same clock, in seconds.
 */
using System.Numerics;

namespace PropHide.Desktop;

/// <summary>The desktop's stand-in for a phone's vibration: a short, decaying camera shake.</summary>
internal sealed class CameraShake
{
    private double _until;
    private double _start;
    private float _amplitude;

    public void Start(int strength, double now)
    {
        float amp = Math.Clamp(strength, 1, 3) * 0.04f;
        // A weaker pulse leaves a stronger one running; an equal one restarts it.
        if (now < _until && amp < _amplitude) return;
        _amplitude = amp;
        _start = now;
        _until = now + 0.12 + 0.04 * strength;
    }

    public Vector3 Offset(double now)
    {
        if (now >= _until) return Vector3.Zero;
        // Fades linearly from 1 at _start to 0 at _until.
        float k = (float)((_until - now) / (_until - _start));
        float t = (float)(now * 60.0);
        return new Vector3(MathF.Sin(t * 1.7f), MathF.Sin(t * 2.3f + 1f), MathF.Sin(t * 1.1f + 2f)) * (_amplitude * k);
    }
}
