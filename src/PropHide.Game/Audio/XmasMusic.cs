using PropHide.Engine;
using static PropHide.Engine.SoundSynth;

namespace PropHide.Game.Audio;

/// <summary>
/// The Christmas event music: the chorus of "Jingle Bells" (a 19th-century tune, free to use) on
/// a glockenspiel-like lead with a plucked bass and sleigh bells, exactly eight bars so it loops
/// without a seam.
/// </summary>
public static class XmasMusic
{
    public const float Beat = 0.3f;
    public const int Bars = 8;
    public static float LoopSeconds => Bars * 4 * Beat;

    // (MIDI note, beats) for the chorus in C major.
    private static readonly (int note, float beats)[] Melody =
    {
        (76, 1), (76, 1), (76, 2),
        (76, 1), (76, 1), (76, 2),
        (76, 1), (79, 1), (72, 1.5f), (74, 0.5f),
        (76, 4),
        (77, 1), (77, 1), (77, 1.5f), (77, 0.5f),
        (77, 1), (76, 1), (76, 1), (76, 0.5f), (76, 0.5f),
        (76, 1), (74, 1), (74, 1), (76, 1),
        (74, 2), (79, 2),
    };

    // One root per bar, played on beats 1 and 3.
    private static readonly int[] BassRoots = { 48, 48, 48, 48, 53, 48, 55, 55 };

    public static void Render(SoundSynth s)
    {
        float t = 0f;
        foreach (var (note, beats) in Melody)
        {
            float len = beats * Beat;
            // Notes stay inside their slot so the last one ends exactly at the loop point.
            float hold = len * 0.92f;
            s.Tone(t, hold, Note(note), Waveform.Square, 0.28f, new Envelope(0.005f, 0.12f, 0.35f, 0.04f));
            s.Tone(t, hold, Note(note + 12), Waveform.Sine, 0.35f, new Envelope(0.003f, MathF.Min(0.4f, hold), 0f, 0.02f));
            t += len;
        }
        for (int bar = 0; bar < Bars; bar++)
            for (int half = 0; half < 2; half++)
            {
                float at = (bar * 4 + half * 2) * Beat;
                s.Tone(at, 2 * Beat * 0.9f, Note(BassRoots[bar]), Waveform.Triangle, 0.55f, new Envelope(0.005f, 0.3f, 0.2f, 0.05f));
            }
        for (int i = 0; i < Bars * 8; i++) SleighBell(s, i * Beat / 2f, i % 2 == 0 ? 0.35f : 0.22f);
        s.TrimTo(LoopSeconds);
    }

    /// <summary>One shake of sleigh bells: a bright noise burst with a high ring.</summary>
    public static void SleighBell(SoundSynth s, float at, float gain)
    {
        s.Noise(at, 0.07f, gain, Envelope.Pluck(0.05f), 7500);
        s.Tone(at, 0.06f, 5200, Waveform.Sine, gain * 0.25f, Envelope.Pluck(0.04f), 5000);
    }

    /// <summary>"Jingle bells, jingle bells" quickly, ending on a bright chord: the event is over.</summary>
    public static void Fanfare(SoundSynth s)
    {
        (int n, float b)[] phrase = { (76, 0.5f), (76, 0.5f), (76, 1), (76, 0.5f), (76, 0.5f), (76, 1), (76, 0.5f), (79, 0.5f), (72, 0.75f), (74, 0.25f) };
        const float beat = 0.2f;
        float t = 0f;
        foreach (var (n, b) in phrase)
        {
            s.Tone(t, b * beat * 0.9f, Note(n), Waveform.Square, 0.35f, new Envelope(0.004f, 0.1f, 0.4f, 0.03f));
            s.Bell(t, Note(n + 12), 0.25f, 0.35f);
            t += b * beat;
        }
        foreach (int n in new[] { 72, 76, 79, 84 }) s.Tone(t, 0.8f, Note(n), Waveform.Triangle, 0.35f, new Envelope(0.01f, 0.5f, 0.3f, 0.2f));
        s.Bell(t, Note(88), 0.6f, 0.5f);
        for (int i = 0; i < 12; i++) SleighBell(s, i * 0.1f, 0.3f);
    }
}
