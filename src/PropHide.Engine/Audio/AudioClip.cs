/*
 * Pairs samples with their rate, from which playback length follows.
 */
namespace PropHide.Engine;

/// <summary>A sound as mono 16-bit samples.</summary>
public sealed class AudioClip
{
    public string name { get; }
    public short[] samples { get; }
    public int frequency { get; }
    /// <summary>
    /// The cast avoids integer division: 22050 samples at 44100 last 0.5 seconds, not 0.
    /// </summary>
    public float length => samples.Length / (float)frequency;

    public AudioClip(string name, short[] samples, int frequency = 44100)
    {
        this.name = name;
        // Null becomes empty, so length and Peak need no null check.
        this.samples = samples ?? Array.Empty<short>();
        this.frequency = frequency;
    }

    /// <summary>Peak absolute sample, 0..32767 (0 means silence).</summary>
    public int Peak() { int p = 0; foreach (var s in samples) p = Math.Max(p, Math.Abs((int)s)); return p; }
}
