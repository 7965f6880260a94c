namespace PropHide.Engine;

/// <summary>Plays nothing; the audio model's own clock decides when a sound has finished.</summary>
public sealed class HeadlessAudioBackend : IAudioBackend
{
    public int PlayCount { get; private set; }
    public float MasterVolume { get; private set; } = 1f;

    public void Play(AudioSource source) => PlayCount++;
    public void Stop(AudioSource source) { }
    public void SetVolume(AudioSource source, float effectiveVolume) { }
    public void SetMasterVolume(float volume) => MasterVolume = volume;
    public bool IsPlaying(AudioSource source) => true;
    public void Update() { }
}
