/*
 * Tests sound generation at two levels. The first tests drive the synthesiser directly, checking
 * pitch, loudness, envelopes, seeded noise, trimming and the WAV bytes against numbers that can be
 * worked out by hand. The later ones take the finished clip of each game sound from the recipes
 * and check its loudness, length, uniqueness and, for loops, its ending.
 */
using PropHide.Engine;
using Xunit;
using PropHide.Game.Audio;
using PropHide.Game.Core;

namespace PropHide.Tests.Fx;

public class SoundSynthTests
{
    /// <summary>
    /// A sine changes sign twice a cycle, so 440 Hz over one second gives about 880 crossings.
    /// Normalising to 0.5 puts the peak near half of 32767, about 16384.
    /// </summary>
    [Fact]
    public void ASineHasItsPitchAndTheMixIsNormalised()
    {
        var s = new SoundSynth(22050).Tone(0, 1f, 440, Waveform.Sine, 0.3f, Envelope.Hold).Normalize(0.5f);
        var pcm = s.ToPcm16();
        Assert.Equal(22050, pcm.Length);
        int crossings = 0;
        for (int i = 1; i < pcm.Length; i++) if ((pcm[i - 1] < 0) != (pcm[i] < 0)) crossings++;
        Assert.InRange(crossings, 870, 890);
        Assert.InRange(pcm.Max(v => Math.Abs((int)v)), 16000, 16500);
    }

    [Fact]
    public void EnvelopeRisesDecaysAndIsSilentOutsideTheVoice()
    {
        // Rise 0.1 s, decay 0.2 s, held level 0.5, release 0.1 s, on a voice of one second. At
        // 0.05 s the rise is halfway, at 0.6 s the level is held, and at 0.95 s the release is
        // halfway down from 0.5, near 0.25.
        var env = new Envelope(0.1f, 0.2f, 0.5f, 0.1f);
        Assert.Equal(0f, env.Level(-0.01f, 1f));
        Assert.Equal(0.5f, env.Level(0.05f, 1f), 3);
        Assert.Equal(1f, env.Level(0.1f, 1f), 2);
        Assert.InRange(env.Level(0.6f, 1f), 0.49f, 0.51f);
        Assert.InRange(env.Level(0.95f, 1f), 0.2f, 0.3f);
        Assert.Equal(0f, env.Level(1.01f, 1f));
        Assert.Equal(0f, Envelope.Pluck(0.1f).Level(0.5f, 1f));
    }

    [Fact]
    public void NoiseIsSeededAndTrimCutsExactly()
    {
        // Half a second at 8000 Hz is 4000 samples; trimming to 0.25 s leaves 2000.
        short[] Make(uint seed) => new SoundSynth(8000, seed).Noise(0, 0.5f, 1f, Envelope.Hold, 2000).TrimTo(0.25f).ToPcm16();
        Assert.Equal(Make(5), Make(5));
        Assert.NotEqual(Make(5), Make(6));
        Assert.Equal(2000, Make(5).Length);
    }

    [Fact]
    public void WavImageHasAValidHeader()
    {
        var pcm = new short[] { 0, 1000, -1000, 32767 };
        var wav = SoundSynth.ToWav(pcm, 22050);
        // A 44-byte header and four 16-bit samples. The size at byte 4 leaves out the first 8
        // bytes, byte 40 holds the data length, and the last sample starts at 44 + 6 = 50.
        Assert.Equal(44 + 8, wav.Length);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(wav, 0, 4));
        Assert.Equal("WAVE", System.Text.Encoding.ASCII.GetString(wav, 8, 4));
        Assert.Equal(wav.Length - 8, BitConverter.ToInt32(wav, 4));
        Assert.Equal(22050, BitConverter.ToInt32(wav, 24));
        Assert.Equal(16, BitConverter.ToInt16(wav, 34));
        Assert.Equal(8, BitConverter.ToInt32(wav, 40));
        Assert.Equal(32767, BitConverter.ToInt16(wav, 50));
    }

    [Fact]
    public void EveryGameSoundIsAudibleOfPlausibleLengthAndItsOwn()
    {
        // Maps each digest to the type that first produced it, so a failure can name both sounds.
        var seen = new Dictionary<string, SoundType>();
        foreach (var t in SoundRecipes.Types)
        {
            var clip = SoundRecipes.Clip(t);
            Assert.NotNull(clip);
            Assert.Equal(t.ToString(), clip.name);
            Assert.True(LoudestWindowRms(clip) > 0.15f, $"{t} is too quiet");
            Assert.InRange(clip.Peak(), 28000, 30000);
            Assert.InRange(clip.length, 0.05f, 12f);
            // No two sounds come out the same.
            var digest = Convert.ToBase64String(System.Security.Cryptography.SHA256.HashData(
                System.Runtime.InteropServices.MemoryMarshal.AsBytes(clip.samples.AsSpan())));
            Assert.False(seen.ContainsKey(digest), $"{t} sounds exactly like {seen.GetValueOrDefault(digest)}");
            seen[digest] = t;
        }
    }

    /// <summary>Level of the loudest 20 ms: sparse sounds (ticks, clicks) are judged by their hits.</summary>
    private static float LoudestWindowRms(AudioClip clip)
    {
        // Windows advance by half their width, so a hit cut by one window's edge falls well inside
        // the next. A clip shorter than one window yields 0.
        int w = clip.frequency / 50;
        float best = 0f;
        for (int start = 0; start + w <= clip.samples.Length; start += w / 2)
            best = MathF.Max(best, SoundSynth.Rms(clip.samples.AsSpan(start, w).ToArray()));
        return best;
    }

    [Theory]
    [InlineData(SoundType.HideAlarm, 1f)]
    [InlineData(SoundType.HideReviveUI, 1f)]
    [InlineData(SoundType.Sec10, 1f)]
    [InlineData(SoundType.XmasBgm, 9.6f)]
    public void LoopsHaveAnExactPeriodAndEndQuietly(SoundType t, float seconds)
    {
        var clip = SoundRecipes.Clip(t);
        Assert.Equal(seconds, clip.length, 3);
        // The last few milliseconds are near silence, so the loop point does not click.
        int tail = clip.frequency / 200;
        // The tail is 5 ms long, and 6000 is about 18% of full scale.
        Assert.True(clip.samples.Skip(clip.samples.Length - tail).Max(v => Math.Abs((int)v)) < 6000, $"{t} ends loudly");
    }
}
