using PropHide.Engine;
using static PropHide.Engine.SoundSynth;
using PropHide.Game.Core;

namespace PropHide.Game.Audio;

/// <summary>
/// The game's sounds, synthesised at start-up (no audio files ship): one clip per
/// <see cref="SoundType"/> registered as "Sound/{type}", and the pooled player template
/// "Prefab/AudioSource". Clips are immutable and made once per process, on worker threads
/// started by <see cref="Register"/> so that boot does not wait for them; the first caller that
/// needs a clip waits for that clip only. Every clip comes from its own recipe and seed, so the
/// samples are the same whichever thread makes them.
/// </summary>
public static class SoundRecipes
{
    public const string PathPrefix = "Sound/";
    public const int SampleRate = DefaultSampleRate;

    private static readonly object s_gate = new();
    private static Dictionary<SoundType, TaskCompletionSource<AudioClip>> s_synthesis;

    public static string PathOf(SoundType type) => PathPrefix + type;

    /// <summary>Every sound type but None.</summary>
    public static IEnumerable<SoundType> Types => Enum.GetValues<SoundType>().Where(t => t != SoundType.None);

    /// <summary>The clip of a type (waits for it when it is still being made), or null for None.</summary>
    public static AudioClip Clip(SoundType type)
    {
        StartSynthesis();
        return s_synthesis.TryGetValue(type, out var job) ? job.Task.GetAwaiter().GetResult() : null;
    }

    /// <summary>
    /// Starts making the clips on a few background threads, once per process; each clip is its
    /// own job, so whoever needs one clip waits for that one only. Few threads, so that the boot
    /// on the main thread keeps most of the machine.
    /// </summary>
    public static void StartSynthesis()
    {
        if (Volatile.Read(ref s_synthesis) != null) return;
        lock (s_gate)
        {
            if (s_synthesis != null) return;
            // The long music loop first: it is the one most likely to be waited for. Plain loops,
            // not LINQ: this runs during boot, where each generic query over the enum costs jitting.
            var order = new List<SoundType> { SoundType.XmasBgm };
            foreach (var t in Enum.GetValues<SoundType>())
                if (t != SoundType.None && t != SoundType.XmasBgm) order.Add(t);
            var jobs = new Dictionary<SoundType, TaskCompletionSource<AudioClip>>(order.Count);
            foreach (var t in order) jobs[t] = new TaskCompletionSource<AudioClip>(TaskCreationOptions.RunContinuationsAsynchronously);
            var queue = new System.Collections.Concurrent.ConcurrentQueue<SoundType>(order);
            int workers = Math.Clamp(Environment.ProcessorCount / 4, 1, 3);
            for (int i = 0; i < workers; i++)
                new Thread(() => Work(queue, jobs)) { IsBackground = true, Name = "Sound synthesis" }.Start();
            Volatile.Write(ref s_synthesis, jobs);
        }
    }

    private static void Work(System.Collections.Concurrent.ConcurrentQueue<SoundType> queue, Dictionary<SoundType, TaskCompletionSource<AudioClip>> jobs)
    {
        while (queue.TryDequeue(out var t))
        {
            try { jobs[t].SetResult(Make(t)); }
            catch (Exception e) { jobs[t].SetException(e); }
        }
    }

    /// <summary>Whether every clip is made (then nobody waits for them).</summary>
    public static bool IsSynthesised => Volatile.Read(ref s_synthesis) is { } jobs && jobs.Values.All(j => j.Task.IsCompleted);

    /// <summary>
    /// Types that keep one persistent player: they are stopped or muted by type (alarms, the
    /// revive countdown, the last-ten-seconds tick, the event music), so they must not be pooled.
    /// </summary>
    public static bool IsPersistent(SoundType t)
        => t is SoundType.HideAlarm or SoundType.HideObject or SoundType.HideReviveUI or SoundType.Sec10 or SoundType.XmasBgm;

    /// <summary>
    /// Registers the player template and starts the clips; each clip is registered under its path
    /// by <see cref="Resolve"/> when its sound is first needed.
    /// </summary>
    public static void Register(ResourceLibrary resources)
    {
        StartSynthesis();
        if (!resources.IsRegistered(SoundManager.PlayerTemplatePath))
            resources.Register(SoundManager.PlayerTemplatePath, new Template(SoundManager.PlayerTemplatePath, BuildPlayer));
    }

    /// <summary>
    /// The clip at a resource path: one registered there, else the game's own clip when the path
    /// names a sound type ("Sound/Gold"), registered on the way; null when there is neither.
    /// </summary>
    public static AudioClip Resolve(ResourceLibrary resources, string path)
    {
        if (path == null) return null;
        if (resources.IsRegistered(path)) return resources.Load<AudioClip>(path);
        if (!path.StartsWith(PathPrefix, StringComparison.Ordinal)
            || !Enum.TryParse<SoundType>(path.AsSpan(PathPrefix.Length), out var t)
            || t == SoundType.None || !Enum.IsDefined(t)
            || PathOf(t) != path) return null;
        var clip = Clip(t);
        resources.Register(path, clip);
        return clip;
    }

    private static GameObject BuildPlayer()
    {
        var go = new GameObject("AudioSource");
        go.AddComponent<AudioSource>();
        go.AddComponent<SoundPlay>();
        return go;
    }

    private static AudioClip Make(SoundType t)
    {
        var synth = new SoundSynth(SampleRate, (uint)(t + 1) * 2654435761u);
        Recipe(t, synth);
        synth.Normalize(0.9f);
        return new AudioClip(t.ToString(), synth.ToPcm16(), SampleRate);
    }

    private static void Recipe(SoundType t, SoundSynth s)
    {
        switch (t)
        {
            case SoundType.Button: // a soft bubbly click
                s.Tone(0, 0.07f, 1300, Waveform.Sine, 1f, Envelope.Pluck(0.05f), 650);
                s.Noise(0, 0.012f, 0.3f, Envelope.Pluck(0.008f), 5000);
                break;
            case SoundType.HideAlarm: // a ringing alarm bell, one second that loops
                for (int i = 0; i < 14; i++) s.Bell(i / 14f, i % 2 == 0 ? 1480 : 1320, 0.09f, 0.8f);
                s.TrimTo(1f);
                break;
            case SoundType.Attack_Fail: // the hammer thuds into a wooden prop
                Thud(s, 0, 1f);
                s.Tone(0, 0.09f, 420, Waveform.Triangle, 0.5f, Envelope.Pluck(0.06f), 300);
                break;
            case SoundType.Attack_Success: // a miss: the hammer whiffs through the air
                s.Noise(0, 0.32f, 1f, new Envelope(0.12f, 0.2f), 500, 3200);
                s.Tone(0, 0.3f, 180, Waveform.Sine, 0.25f, new Envelope(0.1f, 0.2f), 120);
                break;
            case SoundType.Gold: // the classic two-note coin chime
                Coin(s, 0, 1f);
                break;
            case SoundType.GoldBar: // a fuller double chime
                Coin(s, 0, 1f);
                Coin(s, 0.16f, 1f, 5);
                s.Bell(0.32f, Note(96), 0.35f, 0.5f);
                break;
            case SoundType.Item_Key: // a sparkling rising arpeggio
                int[] key = { 84, 88, 91, 96 };
                for (int i = 0; i < key.Length; i++) s.Bell(i * 0.055f, Note(key[i]), 0.3f, 0.8f);
                s.Noise(0.05f, 0.4f, 0.25f, new Envelope(0.05f, 0.3f), 9000);
                break;
            case SoundType.Item_Run: // a zippy speed-up swoop
                s.Tone(0, 0.35f, 300, Waveform.Square, 0.5f, new Envelope(0.01f, 0.3f, 0.2f, 0.05f), 1600);
                s.Tone(0, 0.35f, 600, Waveform.Sine, 0.6f, new Envelope(0.01f, 0.3f, 0.2f, 0.05f), 3200);
                break;
            case SoundType.HideObject: // a soft "bloop" as the disguise settles
                s.Tone(0, 0.3f, 520, Waveform.Sine, 1f, Envelope.Pluck(0.22f), 180);
                break;
            case SoundType.HideReviveUI: // a tense tick-tock for the revive countdown, looping each second
                Tick(s, 0, 1500, 1f);
                Tick(s, 0.5f, 1100, 0.8f);
                s.Tone(0, 0.18f, 70, Waveform.Sine, 0.5f, Envelope.Pluck(0.14f), 55);
                s.TrimTo(1f);
                break;
            case SoundType.Smile: // a cheeky "hee-hee-hee"
                for (int i = 0; i < 3; i++)
                    s.Tone(i * 0.13f, 0.1f, 980 - 60 * i, Waveform.Triangle, 0.9f, new Envelope(0.01f, 0.08f, 0.3f, 0.02f), 820 - 60 * i, 18, 0.04f);
                break;
            case SoundType.Start: // a short trumpet fanfare
                Brass(s, 0, 0.11f, 67); Brass(s, 0.12f, 0.11f, 72); Brass(s, 0.24f, 0.11f, 76);
                Brass(s, 0.36f, 0.55f, 79);
                Brass(s, 0.36f, 0.55f, 72, 0.4f);
                break;
            case SoundType.Start_Count: // a countdown beep
                s.Tone(0, 0.13f, 880, Waveform.Square, 0.8f, new Envelope(0.003f, 0.1f, 0.3f, 0.02f));
                s.Noise(0, 0.01f, 0.3f, Envelope.Pluck(0.008f), 4000);
                break;
            case SoundType.Win: // a bright victory jingle
                int[] win = { 72, 76, 79, 84 };
                for (int i = 0; i < win.Length; i++) Lead(s, i * 0.11f, 0.14f, win[i]);
                foreach (int n in new[] { 84, 88, 91 }) Lead(s, 0.46f, 0.8f, n, 0.6f);
                s.Noise(0.46f, 0.5f, 0.15f, new Envelope(0.01f, 0.4f), 8000);
                break;
            case SoundType.Fail: // the sad trombone: wah, wah, wah, wahhh
                int[] fail = { 55, 54, 53 };
                for (int i = 0; i < fail.Length; i++) Trombone(s, i * 0.38f, 0.34f, fail[i], 0f);
                Trombone(s, 1.14f, 1.0f, 52, 0.03f);
                break;
            case SoundType.Key_Popup: // magic "ta-da": a glittering sweep into a chord
                for (int i = 0; i < 8; i++) s.Bell(i * 0.035f, Note(79 + i * 2), 0.25f, 0.5f);
                foreach (int n in new[] { 84, 88, 91 }) s.Bell(0.32f, Note(n), 0.6f, 0.7f);
                s.Noise(0, 0.8f, 0.2f, new Envelope(0.1f, 0.6f), 9000);
                break;
            case SoundType.XmasBgm: XmasMusic.Render(s); break;
            case SoundType.XmasAttack: // a festive bonk with sleigh bells
                Thud(s, 0, 0.8f);
                Boing(s, 0.02f, 0.6f);
                for (int i = 0; i < 6; i++) XmasMusic.SleighBell(s, 0.05f + i * 0.06f, 0.6f);
                break;
            case SoundType.XmasResult: // "jingle bells!" and a bright chord
                XmasMusic.Fanfare(s);
                break;
            case SoundType.Spin: // the roulette wheel's ratchet, slowing down
                float time = 0f, gap = 0.035f;
                while (time < 3.2f) { Click(s, time, 0.8f); time += gap; gap *= 1.06f; }
                break;
            case SoundType.Rolling: // quick ticks as the gold counter rolls up
                for (int i = 0; i < 20; i++) s.Tone(i * 0.05f, 0.04f, 1500 + 25 * i, Waveform.Square, 0.45f, Envelope.Pluck(0.03f));
                break;
            case SoundType.Sec10: // a clock tick every second for the last ten seconds
                Tick(s, 0, 2000, 1f);
                s.Tone(0, 0.08f, 1000, Waveform.Sine, 0.4f, Envelope.Pluck(0.06f));
                s.TrimTo(1f);
                break;
            case SoundType.GetGoldAds: // a shower of coins landing
                for (int i = 0; i < 12; i++) Coin(s, i * 0.075f, 0.55f + 0.05f * (i % 3), i % 4);
                s.Bell(0.95f, Note(96), 0.45f, 0.6f);
                break;
            case SoundType.NewReward: // a magical unlock: rising arpeggio into a major seventh shimmer
                int[] arp = { 72, 76, 79, 83, 86 };
                for (int i = 0; i < arp.Length; i++) s.Bell(i * 0.09f, Note(arp[i]), 0.5f, 0.7f);
                foreach (int n in new[] { 84, 88, 91, 95 }) s.Tone(0.45f, 0.8f, Note(n), Waveform.Triangle, 0.3f, new Envelope(0.05f, 0.6f, 0.2f, 0.2f), 0, 6, 0.006f);
                s.Noise(0.4f, 0.7f, 0.15f, new Envelope(0.1f, 0.5f), 10000);
                break;
            case SoundType.Attack_Human: // a cartoon bonk on a head
                Thud(s, 0, 0.9f);
                Boing(s, 0.02f, 0.8f);
                break;
        }
    }

    // ---- instruments ------------------------------------------------------------------------

    private static void Thud(SoundSynth s, float at, float gain)
    {
        s.Tone(at, 0.28f, 150, Waveform.Sine, gain, Envelope.Pluck(0.2f), 55);
        s.Noise(at, 0.09f, gain * 0.7f, Envelope.Pluck(0.06f), 900, 200);
    }

    private static void Boing(SoundSynth s, float at, float gain)
        => s.Tone(at, 0.42f, 220, Waveform.Triangle, gain, new Envelope(0.01f, 0.38f, 0.1f, 0.03f), 620, 14, 0.06f);

    /// <summary>A coin: a short B5 then a held E6 (a semitone shift per <paramref name="transpose"/> step).</summary>
    private static void Coin(SoundSynth s, float at, float gain, int transpose = 0)
    {
        s.Tone(at, 0.07f, Note(83 + transpose), Waveform.Square, gain * 0.5f, new Envelope(0.002f, 0.05f, 0.6f, 0.01f));
        s.Tone(at + 0.07f, 0.35f, Note(88 + transpose), Waveform.Square, gain * 0.5f, Envelope.Pluck(0.28f));
        s.Bell(at + 0.07f, Note(88 + transpose), 0.3f, gain * 0.5f);
    }

    private static void Tick(SoundSynth s, float at, float freq, float gain)
    {
        s.Tone(at, 0.04f, freq, Waveform.Triangle, gain, Envelope.Pluck(0.025f), freq * 0.8f);
        s.Noise(at, 0.012f, gain * 0.5f, Envelope.Pluck(0.008f), 6000);
    }

    private static void Click(SoundSynth s, float at, float gain)
    {
        // A plastic clack: a noise snap with a short resonant body, like a wheel's pointer flap.
        s.Noise(at, 0.02f, gain, Envelope.Pluck(0.014f), 3000);
        s.Tone(at, 0.03f, 1700, Waveform.Triangle, gain * 0.7f, Envelope.Pluck(0.022f), 1300);
    }

    private static void Brass(SoundSynth s, float at, float len, int midi, float gain = 0.8f)
    {
        s.Tone(at, len, Note(midi), Waveform.Saw, gain, new Envelope(0.02f, 0.1f, 0.7f, 0.04f), 0, 5.5f, 0.008f);
        s.Tone(at, len, Note(midi) * 2f, Waveform.Sine, gain * 0.3f, new Envelope(0.02f, 0.1f, 0.6f, 0.04f));
    }

    private static void Lead(SoundSynth s, float at, float len, int midi, float gain = 0.8f)
    {
        s.Tone(at, len, Note(midi), Waveform.Square, gain * 0.5f, new Envelope(0.005f, 0.1f, 0.5f, 0.05f));
        s.Bell(at, Note(midi), len, gain * 0.5f);
    }

    private static void Trombone(SoundSynth s, float at, float len, int midi, float bend)
    {
        float f = Note(midi);
        var env = new Envelope(0.04f, 0.15f, 0.8f, 0.08f);
        s.Tone(at, len, f, Waveform.Saw, 0.8f, env, f * (1f - bend), len > 0.5f ? 5f : 0f, len > 0.5f ? 0.02f : 0f);
        s.Tone(at, len, f * 0.5f, Waveform.Triangle, 0.5f, env, f * 0.5f * (1f - bend));
    }
}
