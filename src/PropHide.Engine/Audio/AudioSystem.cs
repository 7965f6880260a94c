namespace PropHide.Engine;

/// <summary>The scene's audio: the master volume and the sources currently sounding.</summary>
public sealed class AudioSystem
{
    private readonly List<AudioSource> _playing = new();
    private float _masterVolume = 1f;

    public IAudioBackend Backend { get; }
    public IReadOnlyList<AudioSource> Playing => _playing;

    public AudioSystem(IAudioBackend backend) => Backend = backend;

    public float masterVolume
    {
        get => _masterVolume;
        set { _masterVolume = Math.Clamp(value, 0f, 1f); Backend.SetMasterVolume(_masterVolume); }
    }

    internal void OnPlay(AudioSource s)
    {
        if (!_playing.Contains(s)) _playing.Add(s);
        Backend.Play(s);
    }

    internal void OnStop(AudioSource s)
    {
        _playing.Remove(s);
        Backend.Stop(s);
    }

    /// <summary>Advances playback; a one-shot sound ends when its clip has run out.</summary>
    internal void Update(float dt)
    {
        for (int i = _playing.Count - 1; i >= 0; i--)
        {
            var s = _playing[i];
            s.playTime += dt;
            if (!s.loop && (s.clip == null || s.playTime >= s.clip.length || !Backend.IsPlaying(s)))
            {
                s.playingFlag = false;
                _playing.RemoveAt(i);
                Backend.Stop(s);
            }
        }
        Backend.Update();
    }
}
