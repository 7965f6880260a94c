/*
 * Keeps one emitter's playback state and reports changes to its scene's AudioSystem, which
 * advances playTime and clears playingFlag when a one-shot ends. Activation, deactivation and
 * destruction go through the same Play and Stop.
 */
namespace PropHide.Engine;

/// <summary>A sound emitter: plays its clip once or looping; stops when its object is deactivated.</summary>
public sealed class AudioSource : Component
{
    public AudioClip clip;
    public bool loop;
    public bool playOnAwake;
    private float _volume = 1f;
    private bool _mute;
    internal bool playingFlag;
    internal float playTime;

    public bool isPlaying => playingFlag;
    public float time => playTime;

    public float volume { get => _volume; set { _volume = Math.Clamp(value, 0f, 1f); PushVolume(); } }
    public bool mute { get => _mute; set { _mute = value; PushVolume(); } }

    public float EffectiveVolume => _mute ? 0f : _volume;

    public void Play()
    {
        if (clip == null || IsDestroyed || !gameObject.activeInHierarchy) return;
        // Playing a source that already sounds restarts its clock; OnPlay does not list it twice.
        playTime = 0f;
        playingFlag = true;
        gameObject.scene.Audio.OnPlay(this);
    }

    public void Stop()
    {
        // Deactivation followed by destruction therefore reports only one stop.
        if (!playingFlag) return;
        playingFlag = false;
        gameObject.scene.Audio.OnStop(this);
    }

    /// <summary>
    /// Muting leaves _volume untouched, so unmuting sends the earlier level again.
    /// </summary>
    private void PushVolume() { if (playingFlag) gameObject.scene.Audio.Backend.SetVolume(this, EffectiveVolume); }

    internal override void InternalAwake() { }

    internal override void InternalActiveChanged(bool active)
    {
        if (active && playOnAwake && !playingFlag) Play();
        else if (!active) Stop();
    }

    internal override void InternalDestroy() => Stop();
}
