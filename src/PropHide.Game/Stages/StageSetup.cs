/*
 * Takes a stage from placed characters to running play through routines that it starts on the
 * Stage, whose lists and flags hold nearly all the state. InitialPlacement must come first,
 * because it fills createPlayers, which the content check counts and the set-up then replaces slot
 * by slot. StageStart or EventStageStart checks the content, ends the camera turn and starts a
 * set-up routine. That routine waits for the turntable, builds the players list, assigns roles and
 * calls SetHide, whose countdown ends in BeginPlay. ChangeCharacter only has an effect while
 * createPlayers is still filled.
 */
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
/// A stage's set-up: placement of the characters when the stage appears, the turn of them into
/// the player's actor, disguised hiders and a seeker once a role is chosen, and the hide
/// countdown that starts play.
/// </summary>
public sealed class StageSetup
{
    private readonly Stage _stage;

    public StageSetup(Stage stage) => _stage = stage;

    /// <summary>
    /// Spaces the disguises out so that they appear one after another: with 8 slots there are 7
    /// disguises, so about 1.05 s in all. The event wait below brings the same 7 down to about 0.14
    /// s.
    /// </summary>
    private static readonly Wait.SecondsWait DisguiseWait = Wait.Seconds(0.15f);
    private static readonly Wait.SecondsWait EventDisguiseWait = Wait.Seconds(0.02f);
    internal const float ShortWaitSeconds = 0.1f;
    internal static readonly Wait.SecondsWait ShortWait = Wait.Seconds(ShortWaitSeconds);
    private static readonly Wait.SecondsWait CountdownLead = Wait.Seconds(0.5f);
    private static readonly Wait.SecondsWait OneSecond = Wait.Seconds(1f);

    private Routine _setup;
    /// <summary>
    /// Kept so that SetHide can stop a countdown that is still running before it starts another;
    /// two at once would both lower hideCount.
    /// </summary>
    private Routine _countdown;
    /// <summary>
    /// Set only after the content check has passed, so a refused start can be tried again, while a
    /// second call after a good start does nothing.
    /// </summary>
    private bool _setupStarted;
    /// <summary>
    /// Indexes into m_loadProps. The head belongs to the next slot to be disguised: PropForSlot
    /// reads it and Disguise removes it.
    /// </summary>
    private readonly List<int> _propQueue = new();

    /// <summary>True once the actors have their roles (the set-up reached its last steps).</summary>
    public bool IsSetupDone { get; private set; }

    /// <summary>The stage's first frame: camera colour, groups, and a character in every slot.</summary>
    public void InitialPlacement()
    {
        var cam = Camera.main;
        if (cam != null) cam.backgroundColor = _stage.colorBg;
        _stage.stagePlay = false;
        var gm = GameManager.instance;
        _stage.m_propGroup?.SetActive(true);
        if (_stage.m_itemGroup != null && !gm.IsCPICamera) _stage.m_itemGroup.SetActive(true);
        _stage.m_itemGoldBarGroup?.SetActive(false);
        _stage.m_players.Clear();
        _stage.createPlayers.Clear();

        // A filled test list replaces both the equipped character and the extras. If a single test
        // character is set as well, it goes in front of that list and takes slot 0.
        bool testChs = gm.IsTestCh && gm.TestLoadChs.Count > 0;
        if (gm.IsTestCh && gm.TestCh != null) _stage.m_players.Add(gm.TestCh);
        else if (!testChs) AddIfLoaded(EquippedCharacterName());
        if (testChs)
        {
            _stage.m_players.AddRange(gm.TestLoadChs);
            // The slot count follows the test list, because the content check, the seeker draw and
            // the HUD all read m_playerCount.
            _stage.m_playerCount = _stage.m_players.Count;
        }
        else AddAiCharacters();

        for (int k = 0; k < _stage.m_players.Count; k++)
        {
            // Stops at the first missing spot instead of skipping it, so no character is placed
            // beyond a gap. The shortfall shows up later, when CheckContentLimits compares
            // createPlayers with m_playerCount.
            if (k >= _stage.m_playerStartPos.Count || _stage.m_playerStartPos[k] == null) break;
            var spot = _stage.m_playerStartPos[k];
            var ch = EngineObject.Instantiate(_stage.m_players[k], spot.position, MathUtil.Euler(0f, 180f, 0f), spot);
            if (ch != null) _stage.createPlayers.Add(ch);
        }
    }

    private static string EquippedCharacterName()
    {
        var info = TableManager.instance.GetChInfo(UserDataManager.instance.EquipChId);
        return info != null ? info.name : Stage.DefaultPlayerCh;
    }

    /// <summary>
    /// A template that does not load leaves no empty entry in m_players, so the list is shorter and
    /// later characters move up one slot.
    /// </summary>
    private void AddIfLoaded(string chName)
    {
        var t = Resources.Load(string.Format(CultureInfo.InvariantCulture, Stage.CharacterPathFormat, chName));
        if (t != null) _stage.m_players.Add(t);
        else Log.Warning($"Stage: character template {chName} did not load");
    }

    private void AddAiCharacters()
    {
        if (_stage.isEventStage)
        {
            // Counting starts at 1 because slot 0 is the player's: an m_playerCount of 8 adds 7
            // extras.
            for (int i = 1; i < _stage.m_playerCount; i++)
                if (_stage.event_Character != null) _stage.m_players.Add(_stage.event_Character);
            return;
        }
        var rows = TableManager.instance.ChInfoList;
        // Used when the table has no row beyond the starter. Once a row has been found, chName
        // keeps the last good name, so a failed lookup repeats the previous extra.
        string chName = "Player_02";
        for (int i = 1; i < _stage.m_playerCount; i++)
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
        string no = _stage.StageNoText;
        Analytics.instance.LogEvent("level_started", "level", no);
        Analytics.instance.LogEvent(type == PlayerType.Hide ? "StageStartHide" : "StageStartSeek", "level", no);
        _stage.player = null;
        _stage.stagePlay = false;
        _stage.playerType = type;
        // The countdown lowers this copy, so it has to be filled again from the game's setting at
        // each start.
        _stage.hideCount = GameManager.instance.HideCount;
        var sm = StageManager.instance;
        sm.EndCameraRotation();
        sm.StagePlayCount += 1;
        _setupStarted = true;
        _stage.PrepareItemClips();
        _stage.PreparePickups();
        SoundManager.instance.WarmPlayers();
        EffectManager.instance.PrepareCatchMoment();
        if (type == PlayerType.Hide) UIManager.instance.Markers?.PrepareAlarm();
        UIManager.instance.ShowScreen(ScreenId.Countdown);
        _setup = _stage.StartRoutine(SetupRoutine());
        _stage.getKey = false;
    }

    /// <summary>An event stage: the player always seeks, every hider is the first prop.</summary>
    public void EventStageStart()
    {
        if (_setupStarted) return;
        if (!CheckContentLimits()) return;
        SoundManager.instance.Play(SoundType.XmasBgm);
        _stage.playerType = PlayerType.Seek;
        string no = _stage.StageNoText;
        Analytics.instance.LogEvent("level_started", "level", no);
        Analytics.instance.LogEvent("StageStartSeek", "StageNo", no);
        _stage.player = null;
        _stage.stagePlay = false;
        _stage.hideCount = 0;
        StageManager.instance.EndCameraRotation();
        _setupStarted = true;
        // As for any stage: the coins' and pickups' clips are bound and the sound players made
        // now, so the first coin taken in play builds nothing.
        _stage.PrepareItemClips();
        _stage.PreparePickups();
        SoundManager.instance.WarmPlayers();
        EffectManager.instance.PrepareCatchMoment();
        _setup = _stage.StartRoutine(EventSetupRoutine());
        _stage.getKey = UserDataManager.instance.KeyStageList.Contains(_stage.stageNo);
    }


    /// <summary>
    /// The set-up needs enough slots, spots, props and nicknames; broken content gets one clear
    /// error here instead of a set-up that waits forever.
    /// </summary>
    public bool CheckContentLimits()
    {
        // Only the first problem found is reported. The minimum of 2 leaves at least slot 1 for
        // the computer's seeker, and a non-empty prop list keeps the clamp and the index 0 used in
        // the set-up valid. Event stages skip the nickname test because their actors get empty
        // names.
        string problem = null;
        int nicknames = TableManager.instance.UserNickNameList.Count;
        if (_stage.m_playerCount < 2 || _stage.m_playerCount > Stage.MaxSlots) problem = $"m_playerCount is {_stage.m_playerCount}, it must be 2 to {Stage.MaxSlots}";
        else if (_stage.m_playerStartPos.Count < _stage.m_playerCount) problem = $"{_stage.m_playerStartPos.Count} spawn spots for {_stage.m_playerCount} slots";
        else if (_stage.createPlayers.Count < _stage.m_playerCount) problem = $"only {_stage.createPlayers.Count} of {_stage.m_playerCount} characters could be placed";
        else if (_stage.m_loadProps.Count == 0 || _stage.m_loadProps.Exists(t => t == null)) problem = "the prop list is empty or has a missing prop";
        else if (!_stage.isEventStage && nicknames < _stage.m_playerCount) problem = $"{nicknames} nicknames for {_stage.m_playerCount} slots";
        if (problem == null) return true;
        ContentFault.Raise($"{_stage.contentFile ?? "stage " + _stage.stageNo}: stage {_stage.stageNo} cannot start: {problem}");
        return false;
    }

    /// <summary>
    /// Holds the set-up until StageRotation reports End, which it does once the pivot has eased
    /// back to its start angle. With no turntable on the pivot the set-up goes on at once.
    /// </summary>
    private IEnumerator WaitForTurntable()
    {
        var rot = StageRotation.OfPivot();
        if (rot == null) yield break;
        while (rot.StageRotType != StageRotType.End) yield return null;
        // Resetting the state uses up the End, so a later wait cannot pass on a stale one.
        rot.StageRotType = StageRotType.None;
    }

    private IEnumerator SetupRoutine()
    {
        yield return WaitForTurntable();
        var sm = StageManager.instance;
        var gm = GameManager.instance;

        _propQueue.Clear();
        // A hiding player's chosen prop goes in first. Slot 0 is the first to be disguised in that
        // role, as the seeker is drawn from slot 1 up, so the player gets it. The clamp keeps the
        // index inside the list: with 5 props, an index of 9 becomes 4.
        if (_stage.playerType == PlayerType.Hide) _propQueue.Add(Math.Clamp(sm.HideSelectIndex, 0, _stage.m_loadProps.Count - 1));
        for (int i = 0; i < Stage.PropDrawCount; i++) _propQueue.Add(GameRng.Range(0, _stage.m_loadProps.Count - 1));
        yield return null;

        var names = CommonFunc.ShuffleIndex(TableManager.instance.UserNickNameList.Count);
        SetSpeeds(!gm.IsCPITPSCamera);

        _stage.players = new List<Player>();
        // Slot 0 is left out because it is the player's. The draw is made for both roles, but it
        // is only used when the player hides.
        _stage.seekIndex = GameRng.Range(1, _stage.m_playerCount - 1);
        int slots = _stage.createPlayers.Count;
        if (_stage.playerType == PlayerType.Seek)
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
                // The seeker keeps its character and costs no wait; it also takes nothing from the
                // prop queue.
                if (i == _stage.seekIndex) { KeepCharacter(i, NickName(names, i)); continue; }
                yield return DisguiseWait;
                Disguise(i, NickName(names, i), PropForSlot(i), true);
            }
        }
        yield return ShortWait;

        // Without a first actor the routine ends here: the countdown never starts and IsSetupDone
        // stays false.
        if (!AssignRoles()) yield break;
        yield return ShortWait;
        // A seeking player gets the Hide camera for the length of the countdown; HideCountdown
        // switches it to Move when the seeker is released. A hiding player, or the CPI camera, has
        // Move from now on.
        var rig = gm.CameraFollow;
        if (rig != null)
            rig.SetType(_stage.playerType == PlayerType.Hide || gm.IsCPICamera ? CameraType.Move : CameraType.Hide);
        SetHide();
    }

    private IEnumerator EventSetupRoutine()
    {
        yield return WaitForTurntable();
        // The player always seeks here: seeker speeds as on any stage (no presentation exception).
        SetSpeeds(true);
        _stage.players = new List<Player>();
        KeepCharacter(0, "");
        for (int i = 1; i < _stage.createPlayers.Count; i++)
        {
            yield return EventDisguiseWait;
            Disguise(i, "", _stage.m_loadProps[0], false);
        }
        yield return ShortWait;
        if (!AssignRoles()) yield break;
        yield return ShortWait;
        SetHide();
    }

    /// <summary>
    /// The slot picks an entry of the shuffled list, and that entry picks the nickname row. A slot
    /// past the end, or a row without a name, gives an empty string.
    /// </summary>
    private static string NickName(List<int> permutation, int slot)
        => slot < permutation.Count ? TableManager.instance.GetNickNameIndex(permutation[slot]) ?? "" : "";

    /// <summary>
    /// Test hiders apply only when the player seeks under the CPI camera. They are shifted by one
    /// because slot 0 is the seeker, so slot 1 takes entry 0. Otherwise the queue's head is used,
    /// or the first prop once the queue is empty.
    /// </summary>
    private Template PropForSlot(int slot)
    {
        var gm = GameManager.instance;
        if (_stage.playerType == PlayerType.Seek && gm.IsCPICamera && gm.TestLoadHides.Count > 0
            && slot - 1 < gm.TestLoadHides.Count && gm.TestLoadHides[slot - 1] != null)
            return gm.TestLoadHides[slot - 1];
        return _stage.m_loadProps[_propQueue.Count > 0 ? _propQueue[0] : 0];
    }

    /// <summary>Seeker speeds from the equipped character plus the Speed upgrade; the hider's bonus.</summary>
    private void SetSpeeds(bool seekerSpeeds)
    {
        var sm = StageManager.instance;
        var ch = TableManager.instance.GetChInfo(UserDataManager.instance.EquipChId);
        var upgrade = TableManager.instance.GetCurrentUpgradeInfo(UpgradeType.Speed);
        // The upgrade counts only when the equipped character has a table row. For example, a
        // moveSpeed of 5 and an addValue of 0.5 give both seeker speeds 5.5 and the hider's bonus
        // 0.5.
        float bonus = ch != null && upgrade != null ? upgrade.addValue : 0f;
        sm.HideSpeedAddValue = bonus;
        // Without a table row the seeker keeps the catalogue's own speeds.
        if (seekerSpeeds && ch != null) sm.SeekMovementSpeed = sm.SeekMovementSpeedTPS = ch.moveSpeed + bonus;
    }

    /// <summary>
    /// A character without an actor is logged and not added, so a position in players can differ
    /// from the slot number. PlayerIndex keeps the real slot.
    /// </summary>
    private void KeepCharacter(int slot, string nickName)
    {
        var p = _stage.createPlayers[slot].GetComponent<Player>();
        if (p == null) { Log.Error($"Stage: the character in slot {slot} has no actor"); return; }
        p.PlayerIndex = slot;
        p.PlayerName = nickName;
        _stage.players.Add(p);
    }

    /// <summary>
    /// Swaps a slot's character for a prop under the same parent, the start spot. The old character
    /// is destroyed only after the prop's actor is known to exist; on failure it stays, and neither
    /// the queue nor catchCount changes.
    /// </summary>
    private void Disguise(int slot, string nickName, Template prop, bool withEffect)
    {
        var ch = _stage.createPlayers[slot];
        var go = EngineObject.Instantiate(prop, ch.transform.parent);
        var p = go?.GetComponent<Player>();
        if (p == null)
        {
            Log.Error($"Stage: prop {prop?.name} has no actor");
            if (go != null) EngineObject.Destroy(go);
            return;
        }
        go.transform.localPosition = Vector3.Zero;
        p.PlayerIndex = slot;
        p.PlayerName = nickName;
        _stage.players.Add(p);
        if (withEffect) EffectManager.instance.CreateEffect(go.transform, EffectType.CreateHide, go.transform.position, false, false, 0f);
        // Must run before the Destroy below, while the old character's actor can still be reached
        // and told which actor replaces it.
        ch.GetComponent<Player>()?.SetEmptyPlayer(p);
        EngineObject.Destroy(ch);
        if (_propQueue.Count > 0) _propQueue.RemoveAt(0);
        // Counts one for each disguised actor, including the player's own when hiding: 8 slots
        // give 7 in either role.
        _stage.catchCount += 1;
    }

    private bool AssignRoles()
    {
        // The placed characters are now either in players or destroyed, so the list is dropped. An
        // empty list also makes ChangeCharacter return at once from here on.
        _stage.createPlayers.Clear();
        if (_stage.players.Count == 0 || _stage.players[0] == null)
        {
            Log.Error($"Stage {_stage.stageNo}: no actor in slot 0");
            return false;
        }
        _stage.player = _stage.players[0];
        var gm = GameManager.instance;
        var ui = UIManager.instance;
        var rig = gm.CameraFollow;
        if (_stage.playerType == PlayerType.Seek)
        {
            _stage.player.SetPlayer(PlayerType.Seek, false);
            for (int i = 1; i < _stage.players.Count; i++) _stage.players[i].SetPlayer(PlayerType.Hide, true);
            if (rig != null)
            {
                if (gm.IsCPICamera && _stage.players.Count > 1) { rig.target = _stage.players[1].transform; rig.SetType(CameraType.Move); }
                else rig.target = _stage.players[0].transform;
                // Set here because EventCountdown, unlike HideCountdown, does not touch the
                // camera.
                if (_stage.isEventStage) rig.SetType(CameraType.Move);
            }
        }
        else
        {
            _stage.player.SetPlayer(PlayerType.Hide, false);
            for (int i = 1; i < _stage.players.Count; i++)
            {
                // Compares the stored slot, not i: if slot 1 produced no actor, slot 2 sits at
                // position 1 of the list.
                bool seeker = _stage.players[i].PlayerIndex == _stage.seekIndex;
                _stage.players[i].SetPlayer(seeker ? PlayerType.Seek : PlayerType.Hide, true);
                if (seeker) _stage.playerAI = _stage.players[i];
            }
            if (rig != null) { rig.target = _stage.players[0].transform; rig.SetType(CameraType.Move); }
            ui.StageSeekStart();
            AddSeekerIndicator();
        }
        // Only the player's own actor gets the movement component, and the test prevents a second
        // one when the actor already carries it.
        if (_stage.player.GetComponent<PlayerMovement>() == null) _stage.player.gameObject.AddComponent<PlayerMovement>();
        foreach (var p in _stage.players) ui.SetPlayerInfoAlert(p);
        // Set last, once every actor has its role. StageStatus reports caught as 0 until then.
        IsSetupDone = true;
        return true;
    }

    /// <summary>The computer's seeker gets the off-screen arrow while the player hides.</summary>
    private void AddSeekerIndicator()
    {
        // Stays null when the slot drawn for the seeker gave no actor; there is then nothing to
        // point at.
        if (_stage.playerAI == null) return;
        var indicator = _stage.playerAI.GetComponent<AddTargetInticatorCanvas>() ?? _stage.playerAI.gameObject.AddComponent<AddTargetInticatorCanvas>();
        indicator.SetTarget();
    }

    /// <summary>Seekers take their counting pose, everyone else goes to hide; the countdown starts.</summary>
    public void SetHide()
    {
        foreach (var p in _stage.players)
        {
            // Short waits lie between building the list and this call, so an actor may have been
            // destroyed in the meantime.
            if (!EngineObject.IsAlive(p)) continue;
            if (p.PlayerType == PlayerType.Seek) p.AISeek?.SeekCount();
            else p.Hide();
        }
        _stage.StopRoutine(_countdown);
        _countdown = _stage.StartRoutine(_stage.isEventStage ? EventCountdown() : HideCountdown());
    }

    /// <summary>
    /// Shows each number for one second after a half-second lead: a hideCount of 5 shows 5, 4, 3,
    /// 2, 1 and releases the seeker after about 5.5 s. The test comes at the end of the loop, so
    /// one number is shown even when hideCount starts at 0.
    /// </summary>
    private IEnumerator HideCountdown()
    {
        yield return CountdownLead;
        var text = UIManager.instance.UITextManager;
        do
        {
            text.SetHideCount(true, _stage.hideCount);
            SoundManager.instance.Play(SoundType.Start_Count);
            yield return OneSecond;
            _stage.hideCount -= 1;
        } while (_stage.hideCount > 0);

        var ui = UIManager.instance;
        ui.SetPlayers(_stage.m_playerCount);
        text.SetHideCount(false, 0);
        var rig = GameManager.instance.CameraFollow;
        if (_stage.playerType == PlayerType.Seek)
        {
            _stage.players[0].SeekStart();
            ui.StageSeekStart();
            rig?.SetType(CameraType.Move);
            if (_stage.isStartSpeedUpItem) _stage.players[0].AISeek?.ItemHammerScaleUp();
        }
        else _stage.playerAI?.SeekStart();
        _stage.ItemSpeedUpShow();
        // Cleared only after the hammer test above has read it, so the item is spent on this one
        // start.
        _stage.isStartSpeedUpItem = false;
        if (!_stage.getKey) _stage.ItemKeyShow();
        BeginPlay();
    }

    /// <summary>
    /// No numbers are counted: after the half-second lead the player seeks at once.
    /// </summary>
    private IEnumerator EventCountdown()
    {
        yield return CountdownLead;
        var ui = UIManager.instance;
        ui.UITextManager.SetHideCount(false, 0);
        _stage.players[0].SeekStart();
        ui.StageSeekStart();
        BeginPlay();
    }

    /// <summary>
    /// The shared last step of both countdowns. stagePlay stays false through the whole set-up and
    /// turns true only here, before the clock is started.
    /// </summary>
    private void BeginPlay()
    {
        _stage.stagePlay = true;
        var ui = UIManager.instance;
        ui.PlayTimeStart();
        SoundManager.instance.Play(SoundType.Start);
        ui.SetSeekerCameraMode(_stage.playerType == PlayerType.Seek);
    }

    /// <summary>Swaps the character in slot 0 for the newly equipped one before play.</summary>
    public void ChangeCharacter()
    {
        if (_stage.createPlayers.Count == 0 || _stage.m_playerStartPos.Count == 0) return;
        var info = TableManager.instance.GetChInfo(UserDataManager.instance.EquipChId);
        if (info == null) return;
        var t = Resources.Load(string.Format(CultureInfo.InvariantCulture, Stage.CharacterPathFormat, info.name));
        if (t == null) return;
        var spot = _stage.m_playerStartPos[0];
        // Copies the neighbour's current rotation so that the new character faces the same way as
        // the others; without a neighbour it uses the 180 degrees of the first placement.
        var turn = _stage.createPlayers.Count > 1 && _stage.createPlayers[1] != null ? _stage.createPlayers[1].transform.rotation : MathUtil.Euler(0f, 180f, 0f);
        var ch = EngineObject.Instantiate(t, spot.position, turn, spot);
        if (ch == null) return;
        // The old character goes only after the new one exists, so a failed load or placement
        // leaves slot 0 as it was.
        if (_stage.createPlayers[0] != null) EngineObject.Destroy(_stage.createPlayers[0]);
        _stage.createPlayers[0] = ch;
        // Keeps the template list in step with the character now standing in slot 0.
        if (_stage.m_players.Count > 0) _stage.m_players[0] = t;
    }
}
