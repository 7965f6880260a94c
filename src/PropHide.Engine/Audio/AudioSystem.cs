namespace PropHide.Engine;

/// <summary>The scene's audio: the master volume and the sources currently sounding.</summary>
public sealed class AudioSystem
{
    // Room for many sounds at once, so a crowded moment in play (steps, catches, the clock and the
    // music together) does not grow the list.
    private readonly List<AudioSource> _playing = new(64);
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
        if (IndexOf(s) < 0) _playing.Add(s);
        Backend.Play(s);
    }

    internal void OnStop(AudioSource s)
    {
        int i = IndexOf(s);
        if (i >= 0) _playing.RemoveAt(i);
        Backend.Stop(s);
    }

    // By reference, walked by hand: the list's own search makes its comparer the first time it is asked.
    private int IndexOf(AudioSource s)
    {
        for (int i = 0; i < _playing.Count; i++)
            if (ReferenceEquals(_playing[i], s)) return i;
        return -1;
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
