using PropHide.Engine;

namespace PropHide.Game;

/// <summary>One entry of the sound table: the clip of a type and how it plays.</summary>
public class SoundData
{
    public SoundType soundType;
    public AudioClip audioClip;
    public float volume = 1f;
    /// <summary>One-shot: the player goes back to the pool when the clip ends.</summary>
    public bool autoStop = true;
    public bool loop;
}
