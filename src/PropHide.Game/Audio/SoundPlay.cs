/*
 * Plays one sound at a time on its object's audio source; a one-shot also starts a timer of the
 * clip's length that hands the player back to SoundManager, which switches it off for reuse.
 */
using PropHide.Engine;
using PropHide.Game.Core;

namespace PropHide.Game.Audio;

/// <summary>One sound player of the pool: plays a <see cref="SoundData"/> on its audio source.</summary>
public class SoundPlay : Behaviour
{
    public SoundData soundData;
    public AudioSource audioSource;

    private Routine _release;
    // Made with the player, so even its first play makes no routine.
    private readonly DelayedStep _releaseTimer;

    public SoundPlay() => _releaseTimer = new DelayedStep(this, ReleaseNow);

    /// <summary>
    /// SoundManager files a released player under this type, so soundData must be set before
    /// release.
    /// </summary>
    public SoundType SoundType => soundData?.soundType ?? SoundType.None;

    public void Play(SoundData data)
    {
        audioSource ??= GetComponent<AudioSource>();
        if (audioSource == null) return;
        gameObject.SetActive(true);
        soundData = data;
        audioSource.mute = false;
        audioSource.clip = data.audioClip;
        audioSource.volume = data.volume;
        audioSource.loop = data.loop;
        audioSource.Play();
        if (!data.autoStop) return;
        // A replay drops the pending timer, which would cut the new sound short: a 2 s clip
        // replayed at 1.5 s would be released after 0.5 s.
        if (_release != null) StopRoutine(_release);
        _release = gameObject.activeInHierarchy ? _releaseTimer.StartAfter(data.audioClip?.length ?? 0f) : null;
    }

    public void Stop() => audioSource?.Stop();
    public void Mute() { if (audioSource != null) audioSource.mute = true; }
    public void MuteOff() { if (audioSource != null) audioSource.mute = false; }

    private void ReleaseNow()
    {
        if (SoundManager.IsInstance()) SoundManager.instance.ReleaseSound(this);
    }
}
