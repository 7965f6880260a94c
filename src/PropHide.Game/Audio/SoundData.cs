using PropHide.Engine;
using PropHide.Game.Core;

namespace PropHide.Game.Audio;

/// <summary>One entry of the sound table: the clip of a type and how it plays.</summary>
public class SoundData
{
    public SoundType soundType;
    public AudioClip audioClip;
    public float volume = 1f;
    /// <summary>One-shot: the player goes back to the pool when the clip ends.</summary>
    public bool autoStop = true;
    public bool loop;
    /// <summary>How many of the sound can play at once without a new player being made in play (one-shots only).</summary>
    public int voices = 1;
}

/// <summary>
/// One entry of the shipped sound table as content names it: the clip by its resource path,
/// resolved when the table is first used so that boot need not wait for the clips.
/// </summary>
public class SoundEntry
{
    public SoundType soundType;
    public string audioClip;
    public float volume = 1f;
    public bool autoStop = true;
    public bool loop;
    /// <summary>Idle players made while the first stage is set up: the most of this one-shot that play at once.</summary>
    public int voices = 1;
}
