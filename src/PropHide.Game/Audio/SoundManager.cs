using PropHide.Engine;
using PropHide.Game.Core;

namespace PropHide.Game.Audio;

/// <summary>
/// Plays sounds by type. A type that does not stop by itself (music, alarms, ticking) keeps one
/// persistent player, so playing it again restarts it and releasing it stops it; one-shot types
/// share a pool of players that come back when their clip ends.
/// </summary>
public class SoundManager : SceneSingleton<SoundManager>
{
    public const string PlayerTemplatePath = "Prefab/AudioSource";

    public GameObject audioSourceObj;
    public List<SoundData> soundDatas = new();
    /// <summary>The table from content, turned into <see cref="soundDatas"/> on first use.</summary>
    public List<SoundEntry> soundTable = new();
    public AudioSource audioSource;
    public Dictionary<SoundType, List<SoundPlay>> m_soundDictionary = new();
    public SoundType soundType;

    private bool _useShippedTable;
    private bool _tableRead;
    private bool _allResolved;
    private readonly HashSet<SoundType> _resolved = new();

    public override void Init()
    {
        base.Init();
        if (IsDuplicate) return;
        // The clips are still being made on workers: a type's entry is filled when it first plays,
        // so boot does not wait for them. A table placed on the manager before wake-up is kept as it is.
        _useShippedTable = soundDatas.Count == 0;
        SoundRecipes.Register(gameObject.scene.Resources);
    }

    /// <summary>The sound table, filled from content on first use.</summary>
    public List<SoundData> SoundDatas
    {
        get { ResolveAll(); return soundDatas; }
    }

    /// <summary>The player now sounding the type, or null (unknown type, no player template).</summary>
    public SoundPlay Play(SoundType type)
    {
        var data = FindData(type);
        if (data == null) return null;
        SoundPlay player = null;
        if (m_soundDictionary.TryGetValue(type, out var list) && list.Count > 0)
        {
            player = list[0];
            if (data.autoStop) list.RemoveAt(0);
        }
        else
        {
            var template = gameObject.scene.Resources.Load(PlayerTemplatePath);
            if (template == null) return null;
            player = Instantiate(template, transform)?.GetComponent<SoundPlay>();
            if (player != null && !data.autoStop && list == null) m_soundDictionary[type] = new List<SoundPlay> { player };
        }
        if (player == null) return null;
        player.Play(data);
        return player;
    }

    /// <summary>Most idle players a one-shot may ask for ahead of play.</summary>
    public const int MaxVoices = 16;

    /// <summary>
    /// Makes every sound of the table and idle players for each (one per voice), so that no first
    /// play of a sound during play builds anything (called while the first stage is set up).
    /// </summary>
    public void WarmPlayers()
    {
        if (_playersWarmed) return;
        _playersWarmed = true;
        ResolveAll();
        var template = gameObject.scene.Resources.Load(PlayerTemplatePath);
        if (template == null) return;
        foreach (var data in soundDatas)
        {
            if (data == null) continue;
            // A looping sound (music, alarms, the clock's last seconds) keeps its one listed player,
            // as its first play would have listed it; a one-shot gets one for each voice.
            // Held to the range --check-content reports on, so an absurd count cannot stall the set-up.
            int want = data.autoStop ? Math.Clamp(data.voices, 1, MaxVoices) : 1;
            int have = m_soundDictionary.TryGetValue(data.soundType, out var idle) ? idle.Count : 0;
            for (; have < want; have++)
            {
                var player = Instantiate(template, transform)?.GetComponent<SoundPlay>();
                if (player == null) break;
                player.soundData = data;
                ReleaseSound(player);
            }
        }
    }

    private bool _playersWarmed;

    /// <summary>Stops the type's first listed player (its persistent one for music and alarms).</summary>
    public void ReleaseSound(SoundType type)
    {
        var first = First(type);
        if (first != null) ReleaseSound(first);
    }

    /// <summary>Returns a player to its type's list and silences it.</summary>
    public void ReleaseSound(SoundPlay player)
    {
        if (player == null || player.IsDestroyed) return;
        var type = player.SoundType;
        if (!m_soundDictionary.TryGetValue(type, out var list)) m_soundDictionary[type] = list = new List<SoundPlay>();
        // A persistent player is already listed; listing it again would grow the list on every stop.
        if (!list.Contains(player)) list.Add(player);
        player.gameObject.SetActive(false);
    }

    public void MuteOnSound(SoundType type) => First(type)?.Mute();

    public void MuteOffSound(SoundType type) => First(type)?.MuteOff();

    public void Stop() => audioSource?.Stop();

    /// <summary>Whether a player of the type is sounding now (for screens and tests).</summary>
    public bool IsPlaying(SoundType type)
    {
        foreach (var s in gameObject.scene.Audio.Playing)
            if (s.gameObject.GetComponent<SoundPlay>() is { } p && p.SoundType == type) return true;
        return false;
    }

    private SoundPlay First(SoundType type)
        => m_soundDictionary.TryGetValue(type, out var list) && list.Count > 0 ? list[0] : null;

    private SoundData FindData(SoundType type)
    {
        for (int i = 0; i < soundDatas.Count; i++)
            if (soundDatas[i] != null && soundDatas[i].soundType == type) return soundDatas[i];
        return Resolve(type);
    }

    /// <summary>Turns the content entry of a type into a playable one (first use of the type).</summary>
    private SoundData Resolve(SoundType type)
    {
        if (!_useShippedTable || type == SoundType.None || !_resolved.Add(type)) return null;
        ReadTable();
        var resources = gameObject.scene.Resources;
        // Content holds each type's clip and settings; a type without an entry stays silent.
        var e = soundTable.Find(x => x != null && x.soundType == type);
        if (e == null) return null;
        var clip = SoundRecipes.Resolve(resources, e.audioClip);
        if (clip == null) { Log.Error($"SoundManager: sound {e.soundType}: no clip is registered under '{e.audioClip}'"); return null; }
        var data = new SoundData { soundType = type, audioClip = clip, volume = e.volume, autoStop = e.autoStop, loop = e.loop, voices = e.voices };
        soundDatas.Add(data);
        return data;
    }

    /// <summary>The table from content, when the boot has not applied it to this manager.</summary>
    private void ReadTable()
    {
        if (_tableRead) return;
        _tableRead = true;
        if (soundTable.Count > 0) return;
        try { SceneValues.ApplyFile(this, gameObject.scene.Resources, nameof(SoundManager)); }
        catch (ContentError e) { Log.Error(e.Message); }
    }

    /// <summary>Every type's entry (waits for the clips still being made).</summary>
    private void ResolveAll()
    {
        if (_allResolved || !_useShippedTable) return;
        _allResolved = true;
        ReadTable();
        var types = soundTable.Count > 0 ? soundTable.Where(e => e != null).Select(e => e.soundType) : SoundRecipes.Types;
        foreach (var t in types.ToList()) if (!_resolved.Contains(t)) Resolve(t);
    }
}
