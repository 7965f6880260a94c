namespace PropHide.Engine;

/// <summary>Shape of one oscillator voice.</summary>
public enum Waveform { Sine, Square, Triangle, Saw, Noise }

/// <summary>
/// Attack / decay / sustain / release in seconds (sustain is a level 0..1). With sustain 0 the
/// voice dies away after attack + decay, which is what plucked and struck sounds want.
/// </summary>
public readonly struct Envelope
{
    public readonly float Attack, Decay, Sustain, Release;

    public Envelope(float attack, float decay, float sustain = 0f, float release = 0.02f)
    {
        Attack = Math.Max(0f, attack); Decay = Math.Max(0f, decay);
        Sustain = Math.Clamp(sustain, 0f, 1f); Release = Math.Max(0f, release);
    }

    /// <summary>A quick strike that fades out exponentially over <paramref name="decay"/> seconds.</summary>
    public static Envelope Pluck(float decay) => new(0.004f, decay, 0f, 0.01f);

    /// <summary>Held at full level with short fades at both ends, so loops and tones do not click.</summary>
    public static Envelope Hold => new(0.01f, 0f, 1f, 0.03f);

    /// <summary>How much of a voice of <paramref name="length"/> seconds can be heard: a plucked one is silent after its decay.</summary>
    public float AudibleLength(float length)
        => Sustain <= 0f && Decay > 0f ? MathF.Min(length, Attack + Decay) : length;

    /// <summary>Level at time t of a voice that lasts <paramref name="length"/> seconds.</summary>
    public float Level(float t, float length)
    {
        if (t < 0f || t > length) return 0f;
        float level;
        if (t < Attack) level = Attack <= 0f ? 1f : t / Attack;
        else if (Decay > 0f && t < Attack + Decay)
        {
            // Exponential fall towards the sustain level reads as more natural than a straight line.
            float k = (t - Attack) / Decay;
            level = Sustain + (1f - Sustain) * MathF.Exp(-5f * k);
        }
        else level = Decay > 0f && Sustain <= 0f ? 0f : Sustain;
        float releaseStart = length - Release;
        if (Release > 0f && t > releaseStart) level *= Math.Max(0f, (length - t) / Release);
        return level;
    }
}

/// <summary>
/// A small additive synthesiser that renders into a mono float buffer: oscillators with pitch
/// slides and vibrato, filtered noise, envelopes, then mixing down to 16-bit PCM or a WAV file.
/// Deterministic: noise comes from its own seeded generator, so the same recipe always gives
/// the same samples.
/// </summary>
public sealed class SoundSynth
{
    public const int DefaultSampleRate = 22050;

    private float[] _buffer;
    private int _length;
    private uint _noiseState;

    public int SampleRate { get; }

    /// <summary>Length of the rendered sound in seconds (the furthest any voice reached).</summary>
    public float Duration => _length / (float)SampleRate;

    public SoundSynth(int sampleRate = DefaultSampleRate, uint noiseSeed = 0x9E3779B9u)
    {
        if (sampleRate < 1000) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        SampleRate = sampleRate;
        _buffer = new float[sampleRate];
        _noiseState = noiseSeed == 0 ? 1u : noiseSeed;
    }

    /// <summary>Extends the sound with silence to at least <paramref name="seconds"/> (for loops that need an exact period).</summary>
    public SoundSynth PadTo(float seconds)
    {
        int n = (int)MathF.Round(seconds * SampleRate);
        Ensure(n);
        if (n > _length) _length = n;
        return this;
    }

    /// <summary>Cuts the sound to exactly <paramref name="seconds"/> (a loop's period), padding with silence if short.</summary>
    public SoundSynth TrimTo(float seconds)
    {
        int n = (int)MathF.Round(seconds * SampleRate);
        Ensure(n);
        if (n < _length) Array.Clear(_buffer, n, _length - n);
        _length = n;
        return this;
    }

    /// <summary>
    /// Adds one voice. Pitch slides exponentially from <paramref name="freq"/> to
    /// <paramref name="endFreq"/> (pass the same value, or 0, for a steady note).
    /// </summary>
    public SoundSynth Tone(float start, float duration, float freq, Waveform wave, float gain,
                           Envelope env, float endFreq = 0f, float vibratoHz = 0f, float vibratoDepth = 0f)
    {
        if (duration <= 0f || gain == 0f) return this;
        if (endFreq <= 0f) endFreq = freq;
        int first = (int)(start * SampleRate);
        int count = (int)(env.AudibleLength(duration) * SampleRate);
        Ensure(first + count);
        double phase = 0;
        float lp = 0f;
        // Pitch slides by a constant ratio per sample; the envelope is evaluated every few
        // samples and interpolated, which keeps start-up synthesis cheap.
        double f = freq, ratio = count > 1 ? Math.Pow(endFreq / freq, 1.0 / (count - 1)) : 1.0;
        float vibStep = 2f * MathF.PI * vibratoHz / SampleRate;
        var level = new EnvelopeCursor(env, duration, SampleRate);
        for (int i = 0; i < count; i++)
        {
            float fi = (float)f;
            if (vibratoDepth > 0f) fi *= 1f + vibratoDepth * MathF.Sin(vibStep * i);
            phase += fi / SampleRate;
            if (phase >= 1.0) phase -= Math.Floor(phase);
            float s = Oscillate(wave, (float)phase, ref lp, fi);
            _buffer[first + i] += s * gain * level.Next(i);
            f *= ratio;
        }
        _length = Math.Max(_length, first + count);
        return this;
    }

    /// <summary>
    /// Adds noise shaped by a one-pole low-pass whose cut-off slides from <paramref name="cutoff"/>
    /// to <paramref name="endCutoff"/> Hz (whooshes, thuds, splashes, ratchets).
    /// </summary>
    public SoundSynth Noise(float start, float duration, float gain, Envelope env, float cutoff, float endCutoff = 0f)
    {
        if (duration <= 0f || gain == 0f) return this;
        if (endCutoff <= 0f) endCutoff = cutoff;
        int first = (int)(start * SampleRate);
        int count = (int)(env.AudibleLength(duration) * SampleRate);
        Ensure(first + count);
        float y = 0f, a = 0f, lift = 1f;
        double c = cutoff, ratio = count > 1 ? Math.Pow(endCutoff / cutoff, 1.0 / (count - 1)) : 1.0;
        var level = new EnvelopeCursor(env, duration, SampleRate);
        for (int i = 0; i < count; i++)
        {
            if ((i & 15) == 0)
            {
                float ci = (float)c;
                a = 1f - MathF.Exp(-2f * MathF.PI * ci / SampleRate);
                // The low-pass loses level at low cut-offs; lift it back so gain means roughly the same.
                lift = MathF.Min(4f, MathF.Sqrt(SampleRate / (2f * MathF.Max(ci, 50f))));
            }
            y += a * (NextNoise() - y);
            _buffer[first + i] += y * lift * gain * level.Next(i);
            c *= ratio;
        }
        _length = Math.Max(_length, first + count);
        return this;
    }

    /// <summary>A struck bell or chime: a sine with a few inharmonic partials that fade faster.</summary>
    public SoundSynth Bell(float start, float freq, float decay, float gain)
    {
        Tone(start, decay * 1.4f, freq, Waveform.Sine, gain, Envelope.Pluck(decay));
        Tone(start, decay, freq * 2.76f, Waveform.Sine, gain * 0.35f, Envelope.Pluck(decay * 0.6f));
        Tone(start, decay * 0.6f, freq * 5.4f, Waveform.Sine, gain * 0.15f, Envelope.Pluck(decay * 0.3f));
        return this;
    }

    /// <summary>Equal-tempered frequency of a MIDI note number (69 = A4 = 440 Hz).</summary>
    public static float Note(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    /// <summary>The mixed samples, -1..1 after <see cref="Normalize"/>.</summary>
    public float[] Samples()
    {
        var result = new float[_length];
        Array.Copy(_buffer, result, _length);
        return result;
    }

    /// <summary>Scales the mix so its loudest sample reaches <paramref name="peak"/>, with a soft limit on top.</summary>
    public SoundSynth Normalize(float peak = 0.9f)
    {
        float max = 0f;
        for (int i = 0; i < _length; i++) max = Math.Max(max, MathF.Abs(_buffer[i]));
        if (max <= 1e-9f) return this;
        float scale = peak / max;
        for (int i = 0; i < _length; i++) _buffer[i] *= scale;
        return this;
    }

    /// <summary>The mix as signed 16-bit PCM, clipped to range.</summary>
    public short[] ToPcm16()
    {
        var pcm = new short[_length];
        for (int i = 0; i < _length; i++)
            pcm[i] = (short)Math.Clamp((int)MathF.Round(_buffer[i] * 32767f), short.MinValue, short.MaxValue);
        return pcm;
    }

    /// <summary>A mono 16-bit PCM WAV file image of the given samples.</summary>
    public static byte[] ToWav(short[] pcm, int sampleRate)
    {
        using var ms = new MemoryStream(44 + pcm.Length * 2);
        using var w = new BinaryWriter(ms);
        int dataBytes = pcm.Length * 2;
        w.Write("RIFF"u8); w.Write(36 + dataBytes); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1);
        w.Write(sampleRate); w.Write(sampleRate * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(dataBytes);
        foreach (short s in pcm) w.Write(s);
        w.Flush();
        return ms.ToArray();
    }

    /// <summary>Root-mean-square level of PCM samples, 0..1 (used to check a sound is not silent).</summary>
    public static float Rms(short[] pcm)
    {
        if (pcm.Length == 0) return 0f;
        double sum = 0;
        foreach (short s in pcm) { double v = s / 32768.0; sum += v * v; }
        return (float)Math.Sqrt(sum / pcm.Length);
    }

    private float Oscillate(Waveform wave, float phase, ref float lp, float freq)
    {
        switch (wave)
        {
            case Waveform.Sine: return MathF.Sin(2f * MathF.PI * phase);
            // Square and saw edges are smoothed (PolyBLEP) so high notes do not fold into harsh hiss.
            case Waveform.Square:
            {
                float dt = freq / SampleRate;
                float sq = (phase < 0.5f ? 1f : -1f) + PolyBlep(phase, dt) - PolyBlep((phase + 0.5f) % 1f, dt);
                return sq * 0.7f;
            }
            case Waveform.Triangle: return 4f * MathF.Abs(phase - 0.5f) - 1f;
            case Waveform.Saw: return (2f * phase - 1f - PolyBlep(phase, freq / SampleRate)) * 0.7f;
            default:
                // Pitched noise: filtered at the voice's frequency, so a slide sweeps its colour.
                float a = 1f - MathF.Exp(-2f * MathF.PI * freq / SampleRate);
                lp += a * (NextNoise() - lp);
                return lp;
        }
    }

    /// <summary>Walks an envelope sample by sample, evaluating it exactly every 8 samples and blending between.</summary>
    private struct EnvelopeCursor
    {
        private const int Span = 8;
        private readonly Envelope _env;
        private readonly float _length, _rate;
        private float _from, _to;
        private int _next;

        public EnvelopeCursor(Envelope env, float length, int rate)
        {
            _env = env; _length = length; _rate = rate;
            _from = _to = 0f; _next = 0;
        }

        public float Next(int i)
        {
            if (i >= _next)
            {
                _from = _env.Level(i / _rate, _length);
                _to = _env.Level((i + Span) / _rate, _length);
                _next = i + Span;
            }
            return _from + (_to - _from) * (1f - (_next - i) / (float)Span);
        }
    }

    private static float PolyBlep(float t, float dt)
    {
        if (dt <= 0f) return 0f;
        if (t < dt) { t /= dt; return t + t - t * t - 1f; }
        if (t > 1f - dt) { t = (t - 1f) / dt; return t * t + t + t + 1f; }
        return 0f;
    }

    private float NextNoise()
    {
        // xorshift32: fast, seeded, and identical on every machine.
        uint x = _noiseState;
        x ^= x << 13; x ^= x >> 17; x ^= x << 5;
        _noiseState = x;
        return (x / (float)uint.MaxValue) * 2f - 1f;
    }

    private void Ensure(int samples)
    {
        if (samples <= _buffer.Length) return;
        int size = _buffer.Length;
        while (size < samples) size *= 2;
        Array.Resize(ref _buffer, size);
    }
}
