namespace PropHide.Engine;

/// <summary>A value over time in seconds: keyframes, a wave, or a sum of both.</summary>
public abstract class Curve
{
    public abstract float Evaluate(float t);

    public static Curve Const(float v) => new KeyCurve(new[] { new Key(0, v) });

    /// <summary>Keyframes from (time, value) pairs, smooth between keys.</summary>
    public static KeyCurve Keys(params float[] timeValuePairs) => KeyCurve.FromPairs(Ease.Smooth, timeValuePairs);

    /// <summary>Keyframes from (time, value) pairs with one easing for every segment.</summary>
    public static KeyCurve KeysEased(Ease ease, params float[] timeValuePairs) => KeyCurve.FromPairs(ease, timeValuePairs);

    /// <summary>A sine wave: bias + amplitude * sin(2 pi (t / period + phase)).</summary>
    public static Curve Sine(float amplitude, float period, float phase = 0f, float bias = 0f)
        => new WaveCurve(WaveShape.Sine, amplitude, period, phase, bias);

    /// <summary>A bouncing wave, always at or above bias: bias + amplitude * |sin(pi (t / period + phase))|.</summary>
    public static Curve Bounce(float amplitude, float period, float phase = 0f, float bias = 0f)
        => new WaveCurve(WaveShape.Bounce, amplitude, period, phase, bias);

    /// <summary>A steady ramp: bias + degreesPerSecond * t (a spin).</summary>
    public static Curve Ramp(float perSecond, float bias = 0f) => new WaveCurve(WaveShape.Ramp, perSecond, 1f, 0f, bias);

    public static Curve operator +(Curve a, Curve b) => new SumCurve(a, b);
}

/// <summary>How a segment between two keys is interpolated (the easing belongs to the later key).</summary>
public enum Ease { Linear, Smooth, In, Out, Step, Back }

public readonly record struct Key(float time, float value, Ease ease = Ease.Smooth);

public sealed class KeyCurve : Curve
{
    private readonly Key[] _keys;

    public IReadOnlyList<Key> keys => _keys;
    public float EndTime => _keys.Length == 0 ? 0f : _keys[^1].time;

    public KeyCurve(IEnumerable<Key> keys)
    {
        _keys = new List<Key>(keys).ToArray();
        if (_keys.Length == 0) throw new ArgumentException("a curve needs at least one key");
        SortByTime(_keys);
    }

    // Stable, so keys at the same time keep their order (a step); a curve has a handful of keys,
    // and boot builds hundreds of curves, where a LINQ sort over the key type costs jitting.
    private static void SortByTime(Key[] keys)
    {
        for (int i = 1; i < keys.Length; i++)
        {
            var k = keys[i];
            int j = i - 1;
            while (j >= 0 && keys[j].time.CompareTo(k.time) > 0) { keys[j + 1] = keys[j]; j--; }
            keys[j + 1] = k;
        }
    }

    internal static KeyCurve FromPairs(Ease ease, float[] pairs)
    {
        if (pairs.Length == 0 || pairs.Length % 2 != 0) throw new ArgumentException("keys come in (time, value) pairs");
        var keys = new Key[pairs.Length / 2];
        for (int i = 0; i < keys.Length; i++) keys[i] = new Key(pairs[2 * i], pairs[2 * i + 1], ease);
        return new KeyCurve(keys);
    }

    /// <summary>Before the first key the first value, after the last key the last value.</summary>
    public override float Evaluate(float t)
    {
        if (t <= _keys[0].time) return _keys[0].value;
        if (t >= _keys[^1].time) return _keys[^1].value;
        int i = 1;
        while (_keys[i].time < t) i++;
        var a = _keys[i - 1];
        var b = _keys[i];
        float span = b.time - a.time;
        float u = span <= 0f ? 1f : (t - a.time) / span;
        return a.value + (b.value - a.value) * Shape(b.ease, u);
    }

    public static float Shape(Ease ease, float u) => ease switch
    {
        Ease.Linear => u,
        Ease.Smooth => u * u * (3f - 2f * u),
        Ease.In => u * u * u,
        Ease.Out => 1f - (1f - u) * (1f - u) * (1f - u),
        Ease.Step => u >= 1f ? 1f : 0f,
        // Overshoots a little past the target and settles: the springy "pop" of casual games.
        Ease.Back => 1f + 2.70158f * MathF.Pow(u - 1f, 3) + 1.70158f * MathF.Pow(u - 1f, 2),
        _ => u,
    };
}

public enum WaveShape { Sine, Bounce, Ramp }

public sealed class WaveCurve : Curve
{
    public readonly WaveShape shape;
    public readonly float amplitude, period, phase, bias;

    public WaveCurve(WaveShape shape, float amplitude, float period, float phase, float bias)
    {
        if (period <= 0f) throw new ArgumentException("a wave needs a positive period");
        this.shape = shape; this.amplitude = amplitude; this.period = period; this.phase = phase; this.bias = bias;
    }

    public override float Evaluate(float t) => shape switch
    {
        WaveShape.Sine => bias + amplitude * MathF.Sin(2f * MathF.PI * (t / period + phase)),
        WaveShape.Bounce => bias + amplitude * MathF.Abs(MathF.Sin(MathF.PI * (t / period + phase))),
        _ => bias + amplitude * t,
    };
}

public sealed class SumCurve : Curve
{
    private readonly Curve _a, _b;
    public SumCurve(Curve a, Curve b) { _a = a; _b = b; }
    public override float Evaluate(float t) => _a.Evaluate(t) + _b.Evaluate(t);
}
