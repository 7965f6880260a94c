using System.Collections;
using System.Globalization;
using System.Numerics;
using PropHide.Engine;
using PropHide.Game.Actors;
using PropHide.Game.Audio;
using PropHide.Game.Content;
using PropHide.Game.Core;
using PropHide.Game.Data;
using PropHide.Game.Effects;
using PropHide.Game.Services;
using PropHide.Game.Tables;
using PropHide.Game.UI;
using PropHide.Game.UI.Markers;

namespace PropHide.Game.Stages;

/// <summary>
/// Placement of the characters when the stage appears, the set-up that turns them into the
/// player's actor, disguised hiders and a seeker once a role is chosen, and the hide countdown.
/// </summary>
public partial class Stage
{
    public const int MaxSlots = 8;
    public const int PropDrawCount = 7;
    public const string DefaultPlayerCh = "Player_01";
    public const string CharacterPathFormat = "Prefab/Character/{0}";

    private static readonly Wait.SecondsWait DisguiseWait = Wait.Seconds(0.15f);
    private static readonly Wait.SecondsWait EventDisguiseWait = Wait.Seconds(0.02f);
    private static readonly Wait.SecondsWait ShortWait = Wait.Seconds(0.1f);
    private static readonly Wait.SecondsWait CountdownLead = Wait.Seconds(0.5f);
    private static readonly Wait.SecondsWait OneSecond = Wait.Seconds(1f);

    private Routine _setup;
    private Routine _countdown;
    private bool _setupStarted;
    private readonly List<int> _propQueue = new();

    /// <summary>True once the actors have their roles (the set-up reached its last steps).</summary>
    public bool IsSetupDone { get; private set; }

    protected internal override void Start() => InitialPlacement();

    /// <summary>The stage's first frame: camera colour, groups, and a character in every slot.</summary>
    private void InitialPlacement()
    {
        var cam = Camera.main;
        if (cam != null) cam.backgroundColor = colorBg;
        stagePlay = false;
        var gm = GameManager.instance;
        m_propGroup?.SetActive(true);
        if (m_itemGroup != null && !gm.IsCPICamera) m_itemGroup.SetActive(true);
        m_itemGoldBarGroup?.SetActive(false);
        m_players.Clear();
        createPlayers.Clear();

        bool testChs = gm.IsTestCh && gm.TestLoadChs.Count > 0;
        if (gm.IsTestCh && gm.TestCh != null) m_players.Add(gm.TestCh);
        else if (!testChs) AddIfLoaded(EquippedCharacterName());
        if (testChs)
        {
            m_players.AddRange(gm.TestLoadChs);
            m_playerCount = m_players.Count;
        }
        else AddAiCharacters();

        for (int k = 0; k < m_players.Count; k++)
        {
            if (k >= m_playerStartPos.Count || m_playerStartPos[k] == null) break;
            var spot = m_playerStartPos[k];
            var ch = Instantiate(m_players[k], spot.position, MathUtil.Euler(0f, 180f, 0f), spot);
            if (ch != null) createPlayers.Add(ch);
        }
    }

    private static string EquippedCharacterName()
    {
        var info = TableManager.instance.GetChInfo(UserDataManager.instance.EquipChId);
        return info != null ? info.name : DefaultPlayerCh;
    }

    private void AddIfLoaded(string chName)
    {
        var t = Resources.Load(string.Format(CultureInfo.InvariantCulture, CharacterPathFormat, chName));
        if (t != null) m_players.Add(t);
        else Log.Warning($"Stage: character template {chName} did not load");
    }

    private void AddAiCharacters()
    {
        if (isEventStage)
        {
            for (int i = 1; i < m_playerCount; i++)
                if (event_Character != null) m_players.Add(event_Character);
            return;
        }
        var rows = TableManager.instance.ChInfoList;
        string chName = "Player_02";
        for (int i = 1; i < m_playerCount; i++)
        {
            // Row 0 is the starter character and never walks about as an extra.
            if (rows.Count > 1)
            {
                var row = rows[GameRng.Range(1, rows.Count - 1)];
                var info = TableManager.instance.GetChInfo(row.id);
                if (info != null) chName = info.name;
            }
            AddIfLoaded(chName);
        }
    }

    /// <summary>The role is chosen: log the start and run the set-up (once per stage).</summary>
    public void StageStart(PlayerType type)
    {
        if (_setupStarted) return;
        // Broken content is refused before anything counts the stage as played.
        if (!CheckContentLimits()) return;
        string no = StageNoText;
        Analytics.instance.LogEvent("level_started", ("level", no));
        Analytics.instance.LogEvent(type == PlayerType.Hide ? "StageStartHide" : "StageStartSeek", ("level", no));
        player = null;
        stagePlay = false;
        playerType = type;
        hideCount = GameManager.instance.HideCount;
        var sm = StageManager.instance;
        sm.EndCameraRotation();
        sm.StagePlayCount += 1;
        _setupStarted = true;
        PrepareItemClips();
        PreparePickups();
        UIManager.instance.ShowScreen(ScreenId.Countdown);
        _setup = StartRoutine(SetupRoutine());
        getKey = false;
    }

    /// <summary>An event stage: the player always seeks, every hider is the first prop.</summary>
    public void EventStageStart()
    {
        if (_setupStarted) return;
        if (!CheckContentLimits()) return;
        SoundManager.instance.Play(SoundType.XmasBgm);
        playerType = PlayerType.Seek;
        string no = StageNoText;
        Analytics.instance.LogEvent("level_started", ("level", no));
        Analytics.instance.LogEvent("StageStartSeek", ("StageNo", no));
        player = null;
        stagePlay = false;
        hideCount = 0;
        StageManager.instance.EndCameraRotation();
        _setupStarted = true;
        _setup = StartRoutine(EventSetupRoutine());
        getKey = UserDataManager.instance.KeyStageList.Contains(stageNo);
    }

    /// <summary>The content file the stage was built from ("content/Stages/Stage_07.json"), for messages.</summary>
    public string contentFile;

    internal string StageNoText => StageManager.instance.CurrentStageNo.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The set-up needs enough slots, spots, props and nicknames; broken content gets one clear
    /// error here instead of a set-up that waits forever.
    /// </summary>
    internal bool CheckContentLimits()
    {
        string problem = null;
        int nicknames = TableManager.instance.UserNickNameList.Count;
        if (m_playerCount < 2 || m_playerCount > MaxSlots) problem = $"m_playerCount is {m_playerCount}, it must be 2 to {MaxSlots}";
        else if (m_playerStartPos.Count < m_playerCount) problem = $"{m_playerStartPos.Count} spawn spots for {m_playerCount} slots";
        else if (createPlayers.Count < m_playerCount) problem = $"only {createPlayers.Count} of {m_playerCount} characters could be placed";
        else if (m_loadProps.Count == 0 || m_loadProps.Exists(t => t == null)) problem = "the prop list is empty or has a missing prop";
        else if (!isEventStage && nicknames < m_playerCount) problem = $"{nicknames} nicknames for {m_playerCount} slots";
        if (problem == null) return true;
        ContentFault.Raise($"{contentFile ?? "stage " + stageNo}: stage {stageNo} cannot start: {problem}");
        return false;
    }

    private IEnumerator WaitForTurntable()
    {
        var rot = StageRotation.OfPivot();
        if (rot == null) yield break;
        while (rot.StageRotType != StageRotType.End) yield return null;
        rot.StageRotType = StageRotType.None;
    }

    private IEnumerator SetupRoutine()
    {
        yield return WaitForTurntable();
        var sm = StageManager.instance;
        var gm = GameManager.instance;

        _propQueue.Clear();
        if (playerType == PlayerType.Hide) _propQueue.Add(Math.Clamp(sm.HideSelectIndex, 0, m_loadProps.Count - 1));
        for (int i = 0; i < PropDrawCount; i++) _propQueue.Add(GameRng.Range(0, m_loadProps.Count - 1));
        yield return null;

        var names = CommonFunc.ShuffleIndex(TableManager.instance.UserNickNameList.Count);
        SetSpeeds(!gm.IsCPITPSCamera);

        players = new List<Player>();
        seekIndex = GameRng.Range(1, m_playerCount - 1);
        int slots = createPlayers.Count;
        if (playerType == PlayerType.Seek)
        {
            KeepCharacter(0, NickName(names, 0));
            for (int i = 1; i < slots; i++)
            {
                yield return DisguiseWait;
                Disguise(i, NickName(names, i), PropForSlot(i), true);
            }
        }
        else
        {
            for (int i = 0; i < slots; i++)
            {
                if (i == seekIndex) { KeepCharacter(i, NickName(names, i)); continue; }
                yield return DisguiseWait;
                Disguise(i, NickName(names, i), PropForSlot(i), true);
            }
        }
        yield return ShortWait;

        if (!AssignRoles()) yield break;
        yield return ShortWait;
        var rig = gm.CameraFollow;
        if (rig != null)
            rig.SetType(playerType == PlayerType.Hide || gm.IsCPICamera ? CameraType.Move : CameraType.Hide);
        SetHide();
    }

    private IEnumerator EventSetupRoutine()
    {
        yield return WaitForTurntable();
        // The player always seeks here: seeker speeds as on any stage (no presentation exception).
        SetSpeeds(true);
        players = new List<Player>();
        KeepCharacter(0, "");
        for (int i = 1; i < createPlayers.Count; i++)
        {
            yield return EventDisguiseWait;
            Disguise(i, "", m_loadProps[0], false);
        }
        yield return ShortWait;
        if (!AssignRoles()) yield break;
        yield return ShortWait;
        SetHide();
    }

    private static string NickName(List<int> permutation, int slot)
        => slot < permutation.Count ? TableManager.instance.GetNickNameIndex(permutation[slot]) ?? "" : "";

    private Template PropForSlot(int slot)
    {
        var gm = GameManager.instance;
        if (playerType == PlayerType.Seek && gm.IsCPICamera && gm.TestLoadHides.Count > 0
            && slot - 1 < gm.TestLoadHides.Count && gm.TestLoadHides[slot - 1] != null)
            return gm.TestLoadHides[slot - 1];
        return m_loadProps[_propQueue.Count > 0 ? _propQueue[0] : 0];
    }

    /// <summary>Seeker speeds from the equipped character plus the Speed upgrade; the hider's bonus.</summary>
    private void SetSpeeds(bool seekerSpeeds)
    {
        var sm = StageManager.instance;
        var ch = TableManager.instance.GetChInfo(UserDataManager.instance.EquipChId);
        var upgrade = TableManager.instance.GetCurrentUpgradeInfo(UpgradeType.Speed);
        float bonus = ch != null && upgrade != null ? upgrade.addValue : 0f;
        sm.HideSpeedAddValue = bonus;
        // Without a table row the seeker keeps the catalogue's own speeds.
        if (seekerSpeeds && ch != null) sm.SeekMovementSpeed = sm.SeekMovementSpeedTPS = ch.moveSpeed + bonus;
    }

    private void KeepCharacter(int slot, string nickName)
    {
        var p = createPlayers[slot].GetComponent<Player>();
        if (p == null) { Log.Error($"Stage: the character in slot {slot} has no actor"); return; }
        p.PlayerIndex = slot;
        p.PlayerName = nickName;
        players.Add(p);
    }

    private void Disguise(int slot, string nickName, Template prop, bool withEffect)
    {
        var ch = createPlayers[slot];
        var go = Instantiate(prop, ch.transform.parent);
        var p = go?.GetComponent<Player>();
        if (p == null)
        {
            Log.Error($"Stage: prop {prop?.name} has no actor");
            if (go != null) Destroy(go);
            return;
        }
        go.transform.localPosition = Vector3.Zero;
        p.PlayerIndex = slot;
        p.PlayerName = nickName;
        players.Add(p);
        if (withEffect) EffectManager.instance.CreateEffect(go.transform, EffectType.CreateHide, go.transform.position, false, false, 0f);
        ch.GetComponent<Player>()?.SetEmptyPlayer(p);
        Destroy(ch);
        if (_propQueue.Count > 0) _propQueue.RemoveAt(0);
        catchCount += 1;
    }

    private bool AssignRoles()
    {
        createPlayers.Clear();
        if (players.Count == 0 || players[0] == null)
        {
            Log.Error($"Stage {stageNo}: no actor in slot 0");
            return false;
        }
        player = players[0];
        var gm = GameManager.instance;
        var ui = UIManager.instance;
        var rig = gm.CameraFollow;
        if (playerType == PlayerType.Seek)
        {
            player.SetPlayer(PlayerType.Seek, false);
            for (int i = 1; i < players.Count; i++) players[i].SetPlayer(PlayerType.Hide, true);
            if (rig != null)
            {
                if (gm.IsCPICamera && players.Count > 1) { rig.target = players[1].transform; rig.SetType(CameraType.Move); }
                else rig.target = players[0].transform;
                if (isEventStage) rig.SetType(CameraType.Move);
            }
        }
        else
        {
            player.SetPlayer(PlayerType.Hide, false);
            for (int i = 1; i < players.Count; i++)
            {
                bool seeker = players[i].PlayerIndex == seekIndex;
                players[i].SetPlayer(seeker ? PlayerType.Seek : PlayerType.Hide, true);
                if (seeker) playerAI = players[i];
            }
            if (rig != null) { rig.target = players[0].transform; rig.SetType(CameraType.Move); }
            ui.StageSeekStart();
            AddSeekerIndicator();
        }
        if (player.GetComponent<PlayerMovement>() == null) player.gameObject.AddComponent<PlayerMovement>();
        foreach (var p in players) ui.SetPlayerInfoAlert(p);
        IsSetupDone = true;
        return true;
    }

    /// <summary>The computer's seeker gets the off-screen arrow while the player hides.</summary>
    private void AddSeekerIndicator()
    {
        if (playerAI == null) return;
        var indicator = playerAI.GetComponent<AddTargetInticatorCanvas>() ?? playerAI.gameObject.AddComponent<AddTargetInticatorCanvas>();
        indicator.SetTarget();
    }

    /// <summary>Seekers take their counting pose, everyone else goes to hide; the countdown starts.</summary>
    public void SetHide()
    {
        foreach (var p in players)
        {
            if (!IsAlive(p)) continue;
            if (p.PlayerType == PlayerType.Seek) p.AISeek?.SeekCount();
            else p.Hide();
        }
        StopRoutine(_countdown);
        _countdown = StartRoutine(isEventStage ? EventCountdown() : HideCountdown());
    }

    private IEnumerator HideCountdown()
    {
        yield return CountdownLead;
        var text = UIManager.instance.UITextManager;
        do
        {
            text.SetHideCount(true, hideCount);
            SoundManager.instance.Play(SoundType.Start_Count);
            yield return OneSecond;
            hideCount -= 1;
        } while (hideCount > 0);

        var ui = UIManager.instance;
        ui.SetPlayers(m_playerCount);
        text.SetHideCount(false, 0);
        var rig = GameManager.instance.CameraFollow;
        if (playerType == PlayerType.Seek)
        {
            players[0].SeekStart();
            ui.StageSeekStart();
            rig?.SetType(CameraType.Move);
            if (isStartSpeedUpItem) players[0].AISeek?.ItemHammerScaleUp();
        }
        else playerAI?.SeekStart();
        ItemSpeedUpShow();
        isStartSpeedUpItem = false;
        if (!getKey) ItemKeyShow();
        BeginPlay();
    }

    private IEnumerator EventCountdown()
    {
        yield return CountdownLead;
        var ui = UIManager.instance;
        ui.UITextManager.SetHideCount(false, 0);
        players[0].SeekStart();
        ui.StageSeekStart();
        BeginPlay();
    }

    private void BeginPlay()
    {
        stagePlay = true;
        var ui = UIManager.instance;
        ui.PlayTimeStart();
        SoundManager.instance.Play(SoundType.Start);
        ui.SetSeekerCameraMode(playerType == PlayerType.Seek);
    }

    /// <summary>Swaps the character in slot 0 for the newly equipped one before play.</summary>
    public void ChangeCharacter()
    {
        if (createPlayers.Count == 0 || m_playerStartPos.Count == 0) return;
        var info = TableManager.instance.GetChInfo(UserDataManager.instance.EquipChId);
        if (info == null) return;
        var t = Resources.Load(string.Format(CultureInfo.InvariantCulture, CharacterPathFormat, info.name));
        if (t == null) return;
        var spot = m_playerStartPos[0];
        var turn = createPlayers.Count > 1 && createPlayers[1] != null ? createPlayers[1].transform.rotation : MathUtil.Euler(0f, 180f, 0f);
        var ch = Instantiate(t, spot.position, turn, spot);
        if (ch == null) return;
        if (createPlayers[0] != null) Destroy(createPlayers[0]);
        createPlayers[0] = ch;
        if (m_players.Count > 0) m_players[0] = t;
    }
}
