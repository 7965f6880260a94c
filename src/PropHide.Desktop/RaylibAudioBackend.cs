using Raylib_cs;
using PropHide.Engine;

namespace PropHide.Desktop;

/// <summary>
/// Plays the audio model through raylib. Each clip becomes one Sound; each source plays its own
/// alias of it, so one clip can sound from several sources at once. Without an audio device the
/// game goes on silently and the model's own clock decides when a sound has ended.
/// </summary>
internal sealed class RaylibAudioBackend : IAudioBackend, IDisposable
{
    private readonly Dictionary<AudioClip, Sound> _sounds = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<AudioSource, (AudioClip clip, Sound alias)> _voices = new(ReferenceEqualityComparer.Instance);
    private readonly List<AudioSource> _looping = new();
    private readonly List<AudioSource> _scratch = new();
    private float _master = 1f;
    private int _updates;

    public bool DeviceReady { get; }

    public RaylibAudioBackend()
    {
        // With no sound card and no sound server the only device that opens is a null one, and
        // its mixing thread never waits on hardware: it would spin a core for nothing. Then the
        // game stays silent and the audio model alone keeps the sounds' state.
        // PROPHIDE_AUDIO_DEVICE=1 opens whatever device there is (to exercise raylib's sounds).
        if (!RealDeviceLikely() && Environment.GetEnvironmentVariable("PROPHIDE_AUDIO_DEVICE") != "1")
        {
            Log.Warning("No sound card or sound server: the game runs silently.");
            return;
        }
        Raylib.InitAudioDevice();
        DeviceReady = Raylib.IsAudioDeviceReady();
        if (!DeviceReady) Log.Warning("No audio device: the game runs silently.");
    }

    /// <summary>A sound card the kernel knows, or a PulseAudio / PipeWire server to play through.</summary>
    internal static bool RealDeviceLikely()
    {
        try
        {
            if (File.Exists("/proc/asound/cards") && !File.ReadAllText("/proc/asound/cards").Contains("no soundcards")) return true;
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))) return true;
        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        return !string.IsNullOrEmpty(runtime)
            && (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0")));
    }

    public void Play(AudioSource source)
    {
        if (!DeviceReady || source.clip == null) return;
        var voice = Voice(source);
        if (voice == null) return;
        Raylib.SetSoundVolume(voice.Value, source.EffectiveVolume);
        Raylib.PlaySound(voice.Value);
        if (source.loop && !_looping.Contains(source)) _looping.Add(source);
    }

    public void Stop(AudioSource source)
    {
        _looping.Remove(source);
        if (DeviceReady && _voices.TryGetValue(source, out var v)) Raylib.StopSound(v.alias);
    }

    public void SetVolume(AudioSource source, float effectiveVolume)
    {
        if (DeviceReady && _voices.TryGetValue(source, out var v)) Raylib.SetSoundVolume(v.alias, effectiveVolume);
    }

    public void SetMasterVolume(float volume)
    {
        _master = volume;
        if (DeviceReady) Raylib.SetMasterVolume(volume);
    }

    public bool IsPlaying(AudioSource source)
        => !DeviceReady || !_voices.TryGetValue(source, out var v) || Raylib.IsSoundPlaying(v.alias);

    /// <summary>Restarts looping sounds that ran out (raylib sounds do not loop) and drops dead voices.</summary>
    public void Update()
    {
        if (!DeviceReady) return;
        for (int i = _looping.Count - 1; i >= 0; i--)
        {
            var s = _looping[i];
            if (s.IsDestroyed || !s.isPlaying || !s.loop) { _looping.RemoveAt(i); continue; }
            if (_voices.TryGetValue(s, out var v) && !Raylib.IsSoundPlaying(v.alias)) Raylib.PlaySound(v.alias);
        }
        if (++_updates % 600 != 0) return;
        _scratch.Clear();
        foreach (var s in _voices.Keys) if (s.IsDestroyed) _scratch.Add(s);
        foreach (var s in _scratch) { Raylib.UnloadSoundAlias(_voices[s].alias); _voices.Remove(s); }
    }

    private Sound? Voice(AudioSource source)
    {
        var clip = source.clip;
        if (_voices.TryGetValue(source, out var v))
        {
            if (ReferenceEquals(v.clip, clip)) return v.alias;
            Raylib.StopSound(v.alias);
            Raylib.UnloadSoundAlias(v.alias);
            _voices.Remove(source);
        }
        if (!_sounds.TryGetValue(clip, out var sound))
        {
            if (clip.samples.Length == 0) return null;
            var wave = Raylib.LoadWaveFromMemory(".wav", SoundSynth.ToWav(clip.samples, clip.frequency));
            sound = Raylib.LoadSoundFromWave(wave);
            Raylib.UnloadWave(wave);
            if (!Raylib.IsSoundValid(sound)) { Log.Warning($"Sound '{clip.name}' could not be loaded."); return null; }
            _sounds[clip] = sound;
        }
        var alias = Raylib.LoadSoundAlias(sound);
        _voices[source] = (clip, alias);
        return alias;
    }

    public void Dispose()
    {
        if (!DeviceReady) return;
        foreach (var v in _voices.Values) Raylib.UnloadSoundAlias(v.alias);
        foreach (var s in _sounds.Values) Raylib.UnloadSound(s);
        _voices.Clear();
        _sounds.Clear();
        Raylib.CloseAudioDevice();
    }
}
