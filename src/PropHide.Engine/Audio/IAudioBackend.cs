namespace PropHide.Engine;

/// <summary>Where sounds are actually played; the audio model tells it what changed.</summary>
public interface IAudioBackend
{
    void Play(AudioSource source);
    void Stop(AudioSource source);
    void SetVolume(AudioSource source, float effectiveVolume);
    void SetMasterVolume(float volume);
    /// <summary>True while the backend is still playing the source (headless: by clip length).</summary>
    bool IsPlaying(AudioSource source);
    void Update();
}
