/*
 * Checks the JSON files under the Scene folder against the manager classes they fill and appends
 * one readable line per problem to a list the caller passes in. CheckSceneFiles does the main work
 * in two stages: it first compares the files with reflection and the name tables, then, only when
 * a scene is given, tests the values held by the live objects and the sound and effect tables.
 * CheckPayoutPopups stands apart: it needs no scene, because it fills two popup objects of its own
 * from their files. The tables hold class and field names as plain text, so renaming a manager or
 * a field means changing them and the JSON files together.
 */
using PropHide.Game.UI.Popups;
using System.Text.Json;
using PropHide.Engine;
using PropHide.Game.Audio;
using PropHide.Game.Core;
using PropHide.Game.Effects;
using PropHide.Game.Stages;

namespace PropHide.Game.Content;

/// <summary>
/// The files of content/Scene: each names a manager and only values it has, holds what the
/// manager cannot do without, and (once the game has booted) every tuning number is in range.
/// </summary>
internal static class SceneFilesCheck
{
    /// <summary>The tuning values of each manager, whether they come from its scene file or its defaults.</summary>
    internal static readonly Dictionary<string, ContentCheck.Limit[]> SceneLimits = new()
    {
        ["StageManager"] = new ContentCheck.Limit[]
        {
            new("m_stagePlayTime", 0, ContentCheck.MaxSeconds, true), new("m_stagePlayTime02", 0, ContentCheck.MaxSeconds, true), new("m_eventStagePlayTime", 0, ContentCheck.MaxSeconds, true),
            new("m_aiHideNextMoveTime", 0, ContentCheck.MaxSeconds), new("m_aiHideNextMoveTimeMin", 0, ContentCheck.MaxSeconds), new("m_aiHideNextMoveTimeMax", 0, ContentCheck.MaxSeconds),
            new("m_aiSeekerNextFindMoveTime", 0, ContentCheck.MaxSeconds),
            new("m_seekMovementSpeed", 0, ContentCheck.MaxSpeed, true), new("m_seekMovementSpeedTPS", 0, ContentCheck.MaxSpeed, true),
            new("m_seekRotationSpeedTPS", 0, ContentCheck.MaxSpeed, true), new("m_hideMovementSpeed", 0, ContentCheck.MaxSpeed, true),
            new("m_hideStopMaxTimeNoAds", 0, ContentCheck.MaxSeconds, true), new("m_hideStopMaxTimeAds", 0, ContentCheck.MaxSeconds, true),
            new("m_seekHammerSwingTime", 0, 10, true),
            new("m_seekSpeedUpAddValue", 0, ContentCheck.MaxSpeed), new("m_seekRotationUpAddValue", 0, ContentCheck.MaxSpeed),
            new("m_seekHammerAddValue", 0, 10), new("hideSpeedUpAddValue", 0, ContentCheck.MaxSpeed),
            new("m_itemSpeedUpWaitTime", 0, ContentCheck.MaxSeconds), new("m_itemHammerWaitTime", 0, ContentCheck.MaxSeconds), new("m_itemKeyWaitTime", 0, ContentCheck.MaxSeconds),
            new("m_itemSpeedUpMaintainTime", 0, ContentCheck.MaxSeconds), new("m_itemHammerMaintainTime", 0, ContentCheck.MaxSeconds),
            new("m_aiHammerSwingProb", 0, 100), new("m_aiHammerSwingProbB", 0, 100),
            new("m_aiSeekSearchMeRemainTime", 0, ContentCheck.MaxSeconds), new("m_aiSeekSearchMeProb", 0, 100),
            new("joyVecRotMinXValue", -1, 1), new("joyVecRotMaxXValue", -1, 1), new("joyVecRotLerpTime", 0, 1000),
        },
        ["TimeManager"] = new ContentCheck.Limit[]
        {
            new("m_extraTime", 0, ContentCheck.MaxSeconds, true), new("m_extraTimeShowRemainPlayTime", 0, ContentCheck.MaxSeconds), new("m_goldBarShowRemainPlayTime", 0, ContentCheck.MaxSeconds),
            new("interstitialStartTime", 0, 86400), new("minimumInterstitialInterval", 0, 86400),
        },
        ["GameManager"] = new ContentCheck.Limit[]
        {
            new("getGoldValue", 0, ContentCheck.MaxGold), new("getGoldBarValue", 0, ContentCheck.MaxGold), new("getGoldEventValue", 0, ContentCheck.MaxGold),
            new("perfectClearGoldValue", 0, ContentCheck.MaxGold), new("hideCount", 0, 60),
            new("searchPlayerNearProb", 0, 100), new("searchPlayerNearProbB", 0, 100),
        },
        ["CameraFollow"] = new ContentCheck.Limit[]
        {
            // Easing factors are per frame: 1 jumps straight to the goal, 0 would never move.
            new("smoothSpeed", 0, 1, true), new("smoothRotSpeed", 0, 1, true),
            new("fovBase", 0, MaxFov, true), new("fovTPS", 0, MaxFov, true), new("fovSeek", 0, MaxFov, true),
            new("fovHide", 0, MaxFov, true), new("fovCPI", 0, MaxFov, true),
            new("cpiTime", 0, ContentCheck.MaxSeconds, true), new("viewMargin", 0, 50),
        },
        ["EffectManager"] = new ContentCheck.Limit[]
        {
            new("m_catchFreezeTime", 0, 2), new("m_catchShakeTime", 0, 10), new("m_catchShakeAmount", 0, 10), new("m_catchBeatTime", 0, 10),
        },
    };

    /// <summary>Widest vertical field of view a camera can have, in degrees.</summary>
    internal const double MaxFov = 179;

    /// <summary>
    /// Values the owner reads that only its file gives (its fields start neutral: 0, false, empty),
    /// besides every number of <see cref="SceneLimits"/>, which is required too.
    /// </summary>
    internal static readonly Dictionary<string, string[]> RequiredSceneValues = new()
    {
        ["StageManager"] = new[] { "m_stageList", "m_stageClearGoldValueList", "m_eventStageNoList", "m_stopWarnTime" },
        ["EffectManager"] = new[] { "m_effectList" },
        ["SoundManager"] = new[] { "soundTable" },
        ["GameManager"] = new[]
        {
            "loadWorldScroll", "isSearchPlayer", "isCameraRotation", "originShader", "transparentShader", "occludedShader", "occludedColor",
            "isUDP", "isCPICamera", "isCPITPSCamera", "isDebugMode", "isBTypeTest", "isManualHideShow", "isRandomSelectCloseBtnShow",
            "isPlayerMoveOff", "playerType", "isTestCh", "testCh", "testLoadChs", "testLoadHides",
        },
        ["NotificationManager"] = new[] { "notificationDatas" },
        ["TimeManager"] = Array.Empty<string>(),
        ["StageRotation"] = new[] { "smoothRotSpeed", "rotStart" },
        ["UIKeyBoxOpenPopup"] = new[] { "goldCount", "boxCount", "gridColumns" },
        ["UIRoulettePopup"] = new[] { "multiValues", "multiProb", "fTime", "rotationNum", "EaseType" },
        ["UserDataManager"] = new[] { "RewardIndex" },
        ["CameraFollow"] = new[]
        {
            "offsetStart", "offsetHide", "offsetMove", "offsetMoveTPS", "offsetSeekEndClear", "offsetEndClear", "offsetEndFail", "offsetMoveCPI",
            "rotStart", "rotHide", "rotMove", "rotMoveTPS", "rotEndSeekClear", "rotEndClear", "rotEndFail", "rotMoveCPI",
            "animationCurveCPI",
        },
    };

    /// <summary>Values an owner reads from another owner's file, so its own file must not give them.</summary>
    internal static readonly Dictionary<string, (string from, string[] names)> BorrowedSceneValues = new()
    {
        ["TimeManager"] = ("StageManager", new[] { "m_stagePlayTime", "m_stagePlayTime02", "m_eventStagePlayTime" }),
    };

    /// <summary>Every value the owner's file must give: its list above and every number with a range.</summary>
    internal static IEnumerable<string> RequiredIn(string owner)
    {
        // An owner without an entry in a table simply adds nothing from it, so an unknown name
        // gives an empty sequence rather than an error. TimeManager has an empty list here, so its
        // required names are only the five in its limits.
        if (RequiredSceneValues.TryGetValue(owner, out var names)) foreach (var n in names) yield return n;
        // Nothing removes duplicates: a name put in both tables would be reported twice when it is
        // missing, so a field with a range belongs in SceneLimits alone.
        if (SceneLimits.TryGetValue(owner, out var limits)) foreach (var l in limits) yield return l.Field;
    }

    /// <summary>
    /// Every file of content/Scene names a manager and only values it has, holds the values the
    /// manager cannot do without, and (once the game has booted) every tuning number is in range.
    /// </summary>
    internal static void CheckSceneFiles(string root, Scene scene, List<string> problems)
    {
        // The root is the content folder itself; the "content/" in the messages is only text for
        // the reader.
        var folder = Path.Combine(root, "Scene");
        // Owners whose file was found and matched a manager; the pass after the loop uses it to
        // find files that are absent.
        var present = new HashSet<string>(StringComparer.Ordinal);
        // A missing folder skips the loop, and the later pass then reports each required file as
        // not found. Sorting by ordinal order keeps the report the same on every machine, as the
        // file system promises no order.
        if (Directory.Exists(folder))
            foreach (var path in Directory.GetFiles(folder, "*.json").OrderBy(p => p, StringComparer.Ordinal))
            {
                // The file name alone decides the owner, so StageManager.json is checked against
                // the class StageManager.
                var owner = Path.GetFileNameWithoutExtension(path);
                string file = $"content/Scene/{owner}.json";
                // The name must match exactly, case included, and the namespace must lie below
                // PropHide.Game; the dot at the end of the prefix leaves out types placed directly
                // in it. GameManager serves only to reach the assembly.
                var type = Array.Find(typeof(GameManager).Assembly.GetTypes(), t => t.Name == owner && t.Namespace.StartsWith("PropHide.Game.", StringComparison.Ordinal));
                // A class that is no Behaviour is refused like an unknown name, and its file is
                // not counted as present.
                if (type == null || !typeof(Behaviour).IsAssignableFrom(type)) { problems.Add($"{file}: there is no manager named {owner} to read it"); continue; }
                // Marked before the JSON is read, so a file that exists but cannot be parsed is
                // not also reported as not found.
                present.Add(owner);
                // A null document means there is nothing to inspect; the loop goes on, so one bad
                // file does not hide the problems of the others.
                var doc = ContentCheck.ReadJson(path, file, problems);
                if (doc == null) continue;
                // The document is disposed at the end of the block, so its elements must not be
                // kept beyond it.
                using (doc)
                {
                    // For an owner that borrows nothing the lookup leaves a default tuple, so
                    // names is null in the call below. For TimeManager it holds the three play
                    // time names.
                    BorrowedSceneValues.TryGetValue(owner, out var borrowedHere);
                    ContentCheck.CheckNames(type, doc.RootElement, file, problems, borrowedHere.names);
                    // TryGetProperty throws on anything but an object, so a file whose root is an
                    // array or a number must not reach the lookups.
                    if (doc.RootElement.ValueKind == JsonValueKind.Object)
                    {
                        // Only presence is tested: a property written as null still counts as
                        // given.
                        foreach (var name in RequiredIn(owner))
                            if (!doc.RootElement.TryGetProperty(name, out _))
                                problems.Add($"{file}: {name} is missing");
                        // The reverse of the test above: here finding the name is the problem.
                        // With m_stagePlayTime in TimeManager.json, the message sends the reader
                        // to StageManager.json, so the value has one source.
                        if (BorrowedSceneValues.TryGetValue(owner, out var borrowed))
                            foreach (var name in borrowed.names)
                                if (doc.RootElement.TryGetProperty(name, out _))
                                    problems.Add($"{file}: {name}: {owner} takes it from content/Scene/{borrowed.from}.json; give it there only");
                    }
                }
            }
        // Runs over RequiredSceneValues, so an owner listed only in SceneLimits would not have its
        // file demanded. The message names at most four values: TimeManager needs five, so it
        // shows four and "...", while UIKeyBoxOpenPopup shows its three names without dots.
        foreach (var owner in RequiredSceneValues.Keys)
            if (!present.Contains(owner)) problems.Add($"content/Scene/{owner}.json: file not found ({owner} needs {string.Join(", ", RequiredIn(owner).Take(4))}{(RequiredIn(owner).Count() > 4 ? ", ..." : "")})");
        // Without a scene there are no live managers to read, so the check ends with what the
        // files alone can show.
        if (scene == null) return;

        // Ranges are tested on the live object rather than on the JSON, so they also cover a value
        // that came from a default in the class.
        foreach (var (owner, limits) in SceneLimits)
        {
            // Compares the exact class name, so an instance of a derived class would not be found.
            // An owner with no live object is passed over without a message.
            var live = EngineObject.FindObjectsOfType<Behaviour>(true).FirstOrDefault(b => b.GetType().Name == owner);
            if (live != null) ContentCheck.CheckLimits(live, limits, $"content/Scene/{owner}.json", problems);
        }
        // These two take no owner from the loop; they reach the managers through their singletons
        // and test for an instance themselves.
        CheckTuningPairs(problems);
        CheckSoundAndEffectTables(scene, problems);
    }

    /// <summary>Every sound and effect type has one entry that can play; a missing one is silently never heard or seen.</summary>
    internal static void CheckSoundAndEffectTables(Scene scene, List<string> problems)
    {
        // The instance is tested before it is touched. An empty table is passed over as well, so
        // it does not yield one "no entry" line for every sound type.
        if (SoundManager.IsInstance() && SoundManager.instance.soundTable.Count > 0)
        {
            const string file = "content/Scene/SoundManager.json";
            var table = SoundManager.instance.soundTable;
            for (int i = 0; i < table.Count; i++)
            {
                // The tests on an entry are independent, so one entry can give several lines; only
                // a null entry stops early, since there is nothing in it to read.
                var e = table[i];
                if (e == null) { problems.Add($"{file}: soundTable[{i}] is empty"); continue; }
                if (e.soundType == SoundType.None) problems.Add($"{file}: soundTable[{i}] names no sound type");
                // Written as a negated range so that NaN is caught too: each comparison with NaN
                // is false, which a plain "below 0 or above 1" would let through.
                if (!(e.volume >= 0 && e.volume <= 1)) problems.Add($"{file}: soundTable[{i}] ({e.soundType}): volume {TableFilesCheck.Num(e.volume)} is outside 0 to 1");
                // None is ruled out before IsPersistent is asked, as that entry has already been
                // reported for naming no type.
                if (e.soundType != SoundType.None && SoundRecipes.IsPersistent(e.soundType) && e.autoStop) problems.Add($"{file}: soundTable[{i}] ({e.soundType}): autoStop must be false; the game stops and mutes this sound by type");
                if (e.voices < 1 || e.voices > SoundManager.MaxVoices) problems.Add($"{file}: soundTable[{i}] ({e.soundType}): voices {e.voices} is outside 1 to {SoundManager.MaxVoices}");
                // A persistent sound that loops with autoStop true gets both this line and the one
                // for persistent sounds.
                if (e.loop && e.autoStop) problems.Add($"{file}: soundTable[{i}] ({e.soundType}): a looping sound needs autoStop false, or nothing ever stops it");
                if (!KnownClip(scene.Resources, e.audioClip)) problems.Add($"{file}: soundTable[{i}] ({e.soundType}): no clip '{e.audioClip}'");
            }
            foreach (var type in Enum.GetValues<SoundType>().Where(t => t != SoundType.None))
            {
                // Null entries are skipped here because the loop above only reports them and
                // leaves them in the list. Two entries for one type give n = 2 and the "only the
                // first plays" line.
                int n = table.Count(e => e != null && e.soundType == type);
                if (n == 0) problems.Add($"{file}: soundTable has no entry for {type}; the game would never play it");
                else if (n > 1) problems.Add($"{file}: soundTable has {n} entries for {type}; only the first plays");
            }
        }
        // Same pattern as for sounds: no manager or an empty list means no messages.
        if (EffectManager.IsInstance() && EffectManager.instance.m_effectList.Count > 0)
        {
            const string file = "content/Scene/EffectManager.json";
            var list = EffectManager.instance.m_effectList;
            for (int i = 0; i < list.Count; i++)
            {
                var e = list[i];
                if (e == null) { problems.Add($"{file}: m_effectList[{i}] is empty"); continue; }
                if (e.prefab == null) problems.Add($"{file}: m_effectList[{i}] ({e.effectType}) names no template");
                // A duration of 0 is reported and 60 is accepted; NaN fails the negated test as
                // well.
                if (!(e.duration > 0 && e.duration <= 60)) problems.Add($"{file}: m_effectList[{i}] ({e.effectType}): duration {TableFilesCheck.Num(e.duration)} is outside 0 to 60 (exclusive of 0)");
            }
            // Unlike the sound types, no value is left out, so each member added to EffectType
            // needs an entry in the file.
            foreach (var type in Enum.GetValues<EffectType>())
            {
                int n = list.Count(e => e != null && e.effectType == type);
                if (n == 0) problems.Add($"{file}: m_effectList has no entry for {type}; the game would never show it");
                else if (n > 1) problems.Add($"{file}: m_effectList has {n} entries for {type}; only the first is used");
            }
        }
    }

    /// <summary>A clip registered under the path, or one the game makes itself ("Sound/Gold").</summary>
    internal static bool KnownClip(ResourceLibrary resources, string path)
    {
        // Covers a table entry that gives no clip at all, before the path is used as a key.
        if (string.IsNullOrEmpty(path)) return false;
        if (resources.IsRegistered(path)) return true;
        // "Sound/Gold" gives "Gold"; a path outside "Sound/" gives null and is refused below.
        var name = path.StartsWith("Sound/", StringComparison.Ordinal) ? path["Sound/".Length..] : null;
        // Enum.TryParse also accepts digits and surrounding spaces, so its success is not enough.
        // IsDefined refuses numbers that belong to no member, and comparing with PathOf demands
        // the exact path the recipe uses.
        return name != null && Enum.TryParse<SoundType>(name, out var t) && Enum.IsDefined(t) && t != SoundType.None && SoundRecipes.PathOf(t) == path;
    }

    /// <summary>Values that must agree with each other.</summary>
    internal static void CheckTuningPairs(List<string> problems)
    {
        // Each value may be within its own range while the pair is crossed: joyVecRotMinXValue 0.5
        // and joyVecRotMaxXValue -0.5 both lie within -1 to 1, yet leave no room between them.
        // Equal values pass.
        if (StageManager.IsInstance())
        {
            var sm = StageManager.instance;
            if (sm.m_aiHideNextMoveTimeMin > sm.m_aiHideNextMoveTimeMax)
                problems.Add($"content/Scene/StageManager.json: m_aiHideNextMoveTimeMin {TableFilesCheck.Num(sm.m_aiHideNextMoveTimeMin)} is above m_aiHideNextMoveTimeMax {TableFilesCheck.Num(sm.m_aiHideNextMoveTimeMax)}");
            if (sm.joyVecRotMinXValue > sm.joyVecRotMaxXValue)
                problems.Add($"content/Scene/StageManager.json: joyVecRotMinXValue {TableFilesCheck.Num(sm.joyVecRotMinXValue)} is above joyVecRotMaxXValue {TableFilesCheck.Num(sm.joyVecRotMaxXValue)}");
        }
    }

    /// <summary>The payout popups' values: a wheel that can spin, gold amounts that fit the boxes.</summary>
    internal static void CheckPayoutPopups(string root, List<string> problems)
    {
        // The popups are built here just to receive the values, so this check does not depend on a
        // booted game.
        var resources = new ResourceLibrary(root);
        var wheel = new UIRoulettePopup();
        var boxes = new UIKeyBoxOpenPopup();
        try
        {
            // Both files are applied before any test, so a ContentError from either one skips the
            // checks of both popups.
            SceneValues.ApplyFile(wheel, resources, nameof(UIRoulettePopup));
            SceneValues.ApplyFile(boxes, resources, nameof(UIKeyBoxOpenPopup));
        }
        catch (ContentError) { return; } // reported with the scene files
        const string wheelFile = "content/Scene/UIRoulettePopup.json";
        // The popup class judges its own wheel, and each problem it returns only gets the file
        // name put in front.
        foreach (var p in UIRoulettePopup.WheelProblems(wheel.multiValues, wheel.multiProb)) problems.Add($"{wheelFile}: {p}");
        // 0 fails and 60 passes; the negated form also reports NaN.
        if (!(wheel.fTime > 0f && wheel.fTime <= 60f)) problems.Add($"{wheelFile}: fTime {wheel.fTime} is not between 0 and 60 seconds");
        if (wheel.rotationNum < 0 || wheel.rotationNum > 100) problems.Add($"{wheelFile}: rotationNum {wheel.rotationNum} is not between 0 and 100");

        const string boxFile = "content/Scene/UIKeyBoxOpenPopup.json";
        // Bounds are inclusive. The test against goldCount further down adds one for the prize:
        // with 8 amounts, a boxCount of 9 passes and 8 does not.
        if (boxes.boxCount < 1 || boxes.boxCount > 30) problems.Add($"{boxFile}: boxCount {boxes.boxCount} is not between 1 and 30");
        if (boxes.gridColumns < 1 || boxes.gridColumns > 10) problems.Add($"{boxFile}: gridColumns {boxes.gridColumns} is not between 1 and 10");
        // One box per gold amount plus the prize: more amounts than that could never be found.
        if (boxes.goldCount.Count + 1 > boxes.boxCount)
            problems.Add($"{boxFile}: {boxes.goldCount.Count} gold amounts and a prize need {boxes.goldCount.Count + 1} boxes, boxCount is {boxes.boxCount}");
        // Each amount is tested by itself, so the message can name its index; 0 and MaxGold are
        // both accepted.
        for (int i = 0; i < boxes.goldCount.Count; i++)
            if (boxes.goldCount[i] < 0 || boxes.goldCount[i] > ContentCheck.MaxGold) problems.Add($"{boxFile}: goldCount[{i}] {boxes.goldCount[i]} is not between 0 and {ContentCheck.MaxGold}");
    }
}
