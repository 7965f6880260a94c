using PropHide.Engine;

namespace PropHide.Game;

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
    public AudioSource audioSource;
    public Dictionary<SoundType, List<SoundPlay>> m_soundDictionary = new();
    public SoundType soundType;

    private bool _contentReady;
    private bool _useShippedTable;

    public override void Init()
    {
        base.Init();
        if (IsDuplicate) return;
        // The clips are still being made on a worker: the table is filled on first use, so boot
        // does not wait for them. A table placed on the manager before wake-up is kept as it is.
        _useShippedTable = soundDatas.Count == 0;
        SoundRecipes.Register(gameObject.scene.Resources);
    }

    /// <summary>The sound table, filled from content on first use.</summary>
    public List<SoundData> SoundDatas
    {
        get { EnsureContent(); return soundDatas; }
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
        EnsureContent();
        for (int i = 0; i < soundDatas.Count; i++)
            if (soundDatas[i] != null && soundDatas[i].soundType == type) return soundDatas[i];
        return null;
    }

    /// <summary>The clips, the player template and the sound table, when the boot has not provided them.</summary>
    private void EnsureContent()
    {
        if (_contentReady || !_useShippedTable) return;
        _contentReady = true;
        if (soundDatas.Count > 0) return;
        var resources = gameObject.scene.Resources;
        SoundRecipes.RegisterClips(resources);
        try { SceneValues.ApplyFile(this, resources, nameof(SoundManager)); }
        catch (ContentError e) { Log.Error(e.Message); }
        if (soundDatas.Count == 0) soundDatas = SoundRecipes.DefaultTable(resources);
    }
}
