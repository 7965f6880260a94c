/*
 * Checks settings.json, the packaged remote values and the scene value files, adding one line per
 * problem to a shared list instead of stopping at the first. The raw JSON is read first, because
 * unknown, missing and repeated names can be seen only there. Ranges are then tested on objects
 * that hold the values: a fresh GameSettings for the settings, the live managers for the scene
 * files. The tables of limits, required names and borrowed names drive these passes, so a new
 * tuning value is mostly a matter of adding a table entry.
 */
using System.Globalization;
using System.Reflection;
using System.Text.Json;
using PropHide.Engine;
using PropHide.Game.Audio;
using PropHide.Game.Core;
using PropHide.Game.Effects;
using PropHide.Game.Stages;

namespace PropHide.Game.Content;

public static partial class ContentCheck
{
    /// <summary>A number the game reads that must lie within [Min, Max] (above Min when <see cref="AboveMin"/>).</summary>
    private sealed record Limit(string Field, double Min, double Max, bool AboveMin = false);

    /// <summary>
    /// The label used in messages, not the path that is opened; that one is built from the content
    /// root.
    /// </summary>
    private const string SettingsFile = "content/settings.json";

    /// <summary>
    /// Fields are looked up by these strings at run time, and a name that matches no field is
    /// skipped without a message, so rename a field and its entry together. A fourth argument of
    /// true excludes the minimum itself: adVideoSeconds 0 is reported, while adLoadSeconds 0
    /// passes.
    /// </summary>
    private static readonly Limit[] SettingLimits =
    {
        new("adLoadSeconds", 0, 60), new("adFillPercent", 0, 100), new("adVideoSeconds", 0, 120, true),
        new("adInterstitialSeconds", 0, 60), new("adAutoCloseSeconds", 0, 600), new("remoteConfigTimeoutSeconds", 0, 120, true),
    };

    /// <summary>The tuning values of each manager, whether they come from its scene file or its defaults.</summary>
    private static readonly Dictionary<string, Limit[]> SceneLimits = new()
    {
        ["StageManager"] = new Limit[]
        {
            new("m_stagePlayTime", 0, MaxSeconds, true), new("m_stagePlayTime02", 0, MaxSeconds, true), new("m_eventStagePlayTime", 0, MaxSeconds, true),
            new("m_aiHideNextMoveTime", 0, MaxSeconds), new("m_aiHideNextMoveTimeMin", 0, MaxSeconds), new("m_aiHideNextMoveTimeMax", 0, MaxSeconds),
            new("m_aiSeekerNextFindMoveTime", 0, MaxSeconds),
            new("m_seekMovementSpeed", 0, MaxSpeed, true), new("m_seekMovementSpeedTPS", 0, MaxSpeed, true),
            new("m_seekRotationSpeedTPS", 0, MaxSpeed, true), new("m_hideMovementSpeed", 0, MaxSpeed, true),
            new("m_hideStopMaxTimeNoAds", 0, MaxSeconds, true), new("m_hideStopMaxTimeAds", 0, MaxSeconds, true),
            new("m_seekHammerSwingTime", 0, 10, true),
            new("m_seekSpeedUpAddValue", 0, MaxSpeed), new("m_seekRotationUpAddValue", 0, MaxSpeed),
            new("m_seekHammerAddValue", 0, 10), new("hideSpeedUpAddValue", 0, MaxSpeed),
            new("m_itemSpeedUpWaitTime", 0, MaxSeconds), new("m_itemHammerWaitTime", 0, MaxSeconds), new("m_itemKeyWaitTime", 0, MaxSeconds),
            new("m_itemSpeedUpMaintainTime", 0, MaxSeconds), new("m_itemHammerMaintainTime", 0, MaxSeconds),
            new("m_aiHammerSwingProb", 0, 100), new("m_aiHammerSwingProbB", 0, 100),
            new("m_aiSeekSearchMeRemainTime", 0, MaxSeconds), new("m_aiSeekSearchMeProb", 0, 100),
            new("joyVecRotMinXValue", -1, 1), new("joyVecRotMaxXValue", -1, 1), new("joyVecRotLerpTime", 0, 1000),
        },
        ["TimeManager"] = new Limit[]
        {
            new("m_extraTime", 0, MaxSeconds, true), new("m_extraTimeShowRemainPlayTime", 0, MaxSeconds), new("m_goldBarShowRemainPlayTime", 0, MaxSeconds),
            new("interstitialStartTime", 0, 86400), new("minimumInterstitialInterval", 0, 86400),
        },
        ["GameManager"] = new Limit[]
        {
            new("getGoldValue", 0, MaxGold), new("getGoldBarValue", 0, MaxGold), new("getGoldEventValue", 0, MaxGold),
            new("perfectClearGoldValue", 0, MaxGold), new("hideCount", 0, 60),
            new("searchPlayerNearProb", 0, 100), new("searchPlayerNearProbB", 0, 100),
        },
        ["CameraFollow"] = new Limit[]
        {
            // Easing factors are per frame: 1 jumps straight to the goal, 0 would never move.
            new("smoothSpeed", 0, 1, true), new("smoothRotSpeed", 0, 1, true),
            new("fovBase", 0, MaxFov, true), new("fovTPS", 0, MaxFov, true), new("fovSeek", 0, MaxFov, true),
            new("fovHide", 0, MaxFov, true), new("fovCPI", 0, MaxFov, true),
            new("cpiTime", 0, MaxSeconds, true), new("viewMargin", 0, 50),
        },
        ["EffectManager"] = new Limit[]
        {
            new("m_catchFreezeTime", 0, 2), new("m_catchShakeTime", 0, 10), new("m_catchShakeAmount", 0, 10), new("m_catchBeatTime", 0, 10),
        },
    };

    /// <summary>Widest vertical field of view a camera can have, in degrees.</summary>
    private const double MaxFov = 179;

    /// <summary>
    /// Values the owner reads that only its file gives (its fields start neutral: 0, false, empty),
    /// besides every number of <see cref="SceneLimits"/>, which is required too.
    /// </summary>
    private static readonly Dictionary<string, string[]> RequiredSceneValues = new()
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
    private static readonly Dictionary<string, (string from, string[] names)> BorrowedSceneValues = new()
    {
        ["TimeManager"] = ("StageManager", new[] { "m_stagePlayTime", "m_stagePlayTime02", "m_eventStagePlayTime" }),
    };

    /// <summary>Every value the owner's file must give: its list above and every number with a range.</summary>
    private static IEnumerable<string> RequiredIn(string owner)
    {
        // The listed names come first, then the ranged numbers, and the missing-file message
        // relies on that order when it quotes the first few. An owner found in neither table
        // yields nothing.
        if (RequiredSceneValues.TryGetValue(owner, out var names)) foreach (var n in names) yield return n;
        if (SceneLimits.TryGetValue(owner, out var limits)) foreach (var l in limits) yield return l.Field;
    }

    /// <summary>
    /// Lets content files carry comments and trailing commas, which strict JSON refuses.
    /// </summary>
    private static readonly JsonDocumentOptions JsonOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>settings.json: readable, every member known and present, numbers in range.</summary>
    private static void CheckSettings(string root, ResourceLibrary resources, List<string> problems)
    {
        // The checks run from the file's shape to its values: presence, syntax, names, then
        // ranges. An early return marks a stage whose failure would make the later ones
        // meaningless.
        var path = Path.Combine(root, "settings.json");
        if (!File.Exists(path)) { problems.Add($"{SettingsFile}: file not found"); return; }
        var settings = new GameSettings();
        // A null document means ReadJson has already listed the reason, so nothing is added here.
        var doc = ReadJson(path, SettingsFile, problems);
        if (doc == null) return;
        using (doc)
        {
            // False comes back only for a root that is not an object, on which TryGetProperty
            // would throw. Unknown or repeated names are listed but do not stop the check.
            if (!CheckNames(typeof(GameSettings), doc.RootElement, SettingsFile, problems)) return;
            // The public fields of GameSettings are themselves the list of required members, so
            // adding a field there makes settings.json incomplete until it gives a value.
            foreach (var field in typeof(GameSettings).GetFields(BindingFlags.Public | BindingFlags.Instance))
                if (!doc.RootElement.TryGetProperty(field.Name, out _))
                    problems.Add($"{SettingsFile}: {field.Name} is missing");
            // If a value cannot be applied, the range checks are skipped, since settings may then
            // not hold what the file says.
            try { SceneValues.Apply(settings, doc.RootElement, SettingsFile, resources); }
            catch (ContentError e) { problems.Add(e.Message); return; }
        }
        CheckLimits(settings, SettingLimits, SettingsFile, problems);
        if (!GameSettings.IsValidKey(settings.savedDataKey))
            problems.Add($"{SettingsFile}: savedDataKey must be 32 printable ASCII characters");
        // Fields are chosen by the ending "Url", so a new address field is covered if it keeps
        // that ending. Empty text passes. The scheme test is needed because an absolute address
        // may also be ftp or file, and both are reported.
        foreach (var field in typeof(GameSettings).GetFields(BindingFlags.Public | BindingFlags.Instance))
            if (field.Name.EndsWith("Url", StringComparison.Ordinal) && field.GetValue(settings) is string url && url.Length > 0
                && !(Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)))
                problems.Add($"{SettingsFile}: {field.Name} '{url}' is not an http or https address");
        // The packaged file is examined only when no address is set. NeedContentFile lists its own
        // problem and returns false, and the && then keeps CheckRemoteValues from opening a path
        // that is empty or missing.
        if (settings.remoteConfigUrl.Length == 0 && NeedContentFile(root, settings.remoteConfigFile, "remoteConfigFile", problems))
            CheckRemoteValues(root, settings.remoteConfigFile, problems);
        // The second service follows the same rule with its own address and file, so one can be
        // checked while the other is skipped.
        if (settings.gameAnalyticsRemoteConfigUrl.Length == 0 && NeedContentFile(root, settings.gameAnalyticsRemoteConfigFile, "gameAnalyticsRemoteConfigFile", problems))
            CheckRemoteValues(root, settings.gameAnalyticsRemoteConfigFile, problems);
    }

    /// <summary>The interstitial pacing values the two remote services deliver, and their ranges.</summary>
    private static readonly Dictionary<string, (double min, double max)> RemoteLimits = new()
    {
        ["showInterstitialTime"] = (0, 86400), ["normalInterstitialRefreshTime"] = (0, 86400), ["minInterstitialLevel"] = (0, 10000),
        ["InterTimeA"] = (0, 86400), ["InterTimeB"] = (0, 86400),
    };

    /// <summary>A packaged remote-values file: known names, numbers (or numbers as text) in range.</summary>
    private static void CheckRemoteValues(string root, string rel, List<string> problems)
    {
        // Messages name the file from the project folder, while the file is opened relative to the
        // content root.
        string file = "content/" + rel;
        var doc = ReadJson(Path.Combine(root, rel), file, problems);
        if (doc == null) return;
        using (doc)
        {
            // EnumerateObject throws on anything but an object, so the kind is tested first.
            if (doc.RootElement.ValueKind != JsonValueKind.Object) { problems.Add($"{file}: expected a JSON object of values"); return; }
            // Only members that are present are judged; unlike settings.json, a remote file may
            // leave values out.
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                // A member whose name starts with "//" is a note in the file and is not checked.
                if (p.Name.StartsWith("//", StringComparison.Ordinal)) continue;
                if (!RemoteLimits.TryGetValue(p.Name, out var range)) { problems.Add($"{file}: {p.Name}: the game reads no remote value of this name"); continue; }
                // Starts as NaN so that a member that is neither number nor text, such as true or
                // null, fails the range test below.
                double v = double.NaN;
                // Text is parsed too: "120" counts as 120. A failed TryParse sets v to 0, which
                // lies inside these ranges, so v is put back to NaN; otherwise "abc" would pass as
                // 0.
                if (p.Value.ValueKind == JsonValueKind.Number) v = p.Value.GetDouble();
                else if (p.Value.ValueKind == JsonValueKind.String && !double.TryParse(p.Value.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out v)) v = double.NaN;
                // Written as a negated "inside" test because NaN makes both comparisons false and
                // is therefore reported; testing for "outside" would let it through. Both ends of
                // the range are allowed.
                if (!(v >= range.min && v <= range.max))
                    problems.Add($"{file}: {p.Name} is {p.Value.GetRawText()}; it must be a number from {range.min.ToString(CultureInfo.InvariantCulture)} to {range.max.ToString(CultureInfo.InvariantCulture)}");
            }
        }
    }

    private static bool NeedContentFile(string root, string rel, string name, List<string> problems)
    {
        // The shape of the path is tested before the disk is asked, so a path refused by
        // IsSafeRelative is never looked up. Each failing branch adds exactly one problem and
        // falls through to false.
        if (string.IsNullOrEmpty(rel) || !ResourceLibrary.IsSafeRelative(rel)) problems.Add($"{SettingsFile}: {name} '{rel}' is not a file inside content/");
        else if (!File.Exists(Path.Combine(root, rel))) problems.Add($"{SettingsFile}: {name}: content/{rel} does not exist");
        else return true;
        return false;
    }

    /// <summary>
    /// Every file of content/Scene names a manager and only values it has, holds the values the
    /// manager cannot do without, and (once the game has booted) every tuning number is in range.
    /// </summary>
    private static void CheckSceneFiles(string root, Scene scene, List<string> problems)
    {
        var folder = Path.Combine(root, "Scene");
        // Collects owners whose file was found, for the missing-file pass after the loop. If the
        // folder does not exist the set stays empty and each required owner is reported.
        var present = new HashSet<string>(StringComparer.Ordinal);
        // Sorted by ordinal comparison so the problems come out in the same order whatever order
        // the file system returns.
        if (Directory.Exists(folder))
            foreach (var path in Directory.GetFiles(folder, "*.json").OrderBy(p => p, StringComparer.Ordinal))
            {
                var owner = Path.GetFileNameWithoutExtension(path);
                string file = $"content/Scene/{owner}.json";
                // The file name must equal the simple name of a type in a namespace below
                // PropHide.Game, and that type must derive from Behaviour. Letter case counts.
                var type = Array.Find(typeof(GameManager).Assembly.GetTypes(), t => t.Name == owner && t.Namespace.StartsWith("PropHide.Game.", StringComparison.Ordinal));
                if (type == null || !typeof(Behaviour).IsAssignableFrom(type)) { problems.Add($"{file}: there is no manager named {owner} to read it"); continue; }
                // Recorded before the file is parsed, so a file with broken JSON gets its syntax
                // problem but is not also called missing.
                present.Add(owner);
                var doc = ReadJson(path, file, problems);
                if (doc == null) continue;
                using (doc)
                {
                    // For an owner that borrows nothing, the failed lookup leaves a default tuple
                    // whose names is null, which CheckNames takes as no borrowed names.
                    BorrowedSceneValues.TryGetValue(owner, out var borrowedHere);
                    // The result is not needed, as the object test that follows guards the lookups
                    // by name.
                    CheckNames(type, doc.RootElement, file, problems, borrowedHere.names);
                    if (doc.RootElement.ValueKind == JsonValueKind.Object)
                    {
                        // Only presence counts here: a member given as null is found by
                        // TryGetProperty and is not called missing.
                        foreach (var name in RequiredIn(owner))
                            if (!doc.RootElement.TryGetProperty(name, out _))
                                problems.Add($"{file}: {name} is missing");
                        // CheckNames passed over these names, so this is their one report. For
                        // example, m_stagePlayTime in TimeManager.json is sent back to
                        // StageManager.json.
                        if (BorrowedSceneValues.TryGetValue(owner, out var borrowed))
                            foreach (var name in borrowed.names)
                                if (doc.RootElement.TryGetProperty(name, out _))
                                    problems.Add($"{file}: {name}: {owner} takes it from content/Scene/{borrowed.from}.json; give it there only");
                    }
                }
            }
        // TimeManager has an empty list in RequiredSceneValues, yet its key alone makes the file
        // mandatory. At most four names are quoted: TimeManager has five ranged numbers, so its
        // message ends with "...".
        foreach (var owner in RequiredSceneValues.Keys)
            if (!present.Contains(owner)) problems.Add($"content/Scene/{owner}.json: file not found ({owner} needs {string.Join(", ", RequiredIn(owner).Take(4))}{(RequiredIn(owner).Count() > 4 ? ", ..." : "")})");
        // Without a scene there are no live managers to read, so the check ends with what the
        // files alone can show.
        if (scene == null) return;

        foreach (var (owner, limits) in SceneLimits)
        {
            // The live object is tested rather than the JSON, so a number left at its default is
            // checked as well. An owner with no live object is skipped.
            var live = EngineObject.FindObjectsOfType<Behaviour>(true).FirstOrDefault(b => b.GetType().Name == owner);
            if (live != null) CheckLimits(live, limits, $"content/Scene/{owner}.json", problems);
        }
        CheckTuningPairs(problems);
        CheckSoundAndEffectTables(scene, problems);
    }

    /// <summary>Every sound and effect type has one entry that can play; a missing one is silently never heard or seen.</summary>
    private static void CheckSoundAndEffectTables(Scene scene, List<string> problems)
    {
        // An empty table is passed over whole; going on would add one "no entry" line for each
        // sound type.
        if (SoundManager.IsInstance() && SoundManager.instance.soundTable.Count > 0)
        {
            const string file = "content/Scene/SoundManager.json";
            var table = SoundManager.instance.soundTable;
            for (int i = 0; i < table.Count; i++)
            {
                var e = table[i];
                // An empty slot must be left here, because the tests below read its members.
                if (e == null) { problems.Add($"{file}: soundTable[{i}] is empty"); continue; }
                // An entry without a type still goes on to the volume, loop and clip tests, so its
                // other problems show in the same run.
                if (e.soundType == SoundType.None) problems.Add($"{file}: soundTable[{i}] names no sound type");
                if (!(e.volume >= 0 && e.volume <= 1)) problems.Add($"{file}: soundTable[{i}] ({e.soundType}): volume {Num(e.volume)} is outside 0 to 1");
                // The None test comes first so that SoundRecipes is asked only about real sounds.
                // A looping persistent sound with autoStop true gets this line and the next one.
                if (e.soundType != SoundType.None && SoundRecipes.IsPersistent(e.soundType) && e.autoStop) problems.Add($"{file}: soundTable[{i}] ({e.soundType}): autoStop must be false; the game stops and mutes this sound by type");
                if (e.loop && e.autoStop) problems.Add($"{file}: soundTable[{i}] ({e.soundType}): a looping sound needs autoStop false, or nothing ever stops it");
                if (!KnownClip(scene.Resources, e.audioClip)) problems.Add($"{file}: soundTable[{i}] ({e.soundType}): no clip '{e.audioClip}'");
            }
            foreach (var type in Enum.GetValues<SoundType>().Where(t => t != SoundType.None))
            {
                // Empty slots are excluded, so they neither count as entries nor break the
                // comparison. Two entries for one type give a single line with n = 2.
                int n = table.Count(e => e != null && e.soundType == type);
                if (n == 0) problems.Add($"{file}: soundTable has no entry for {type}; the game would never play it");
                else if (n > 1) problems.Add($"{file}: soundTable has {n} entries for {type}; only the first plays");
            }
        }
        // Follows the pattern of the sound table: an empty list is skipped, then the entries are
        // tested, then the types are counted.
        if (EffectManager.IsInstance() && EffectManager.instance.m_effectList.Count > 0)
        {
            const string file = "content/Scene/EffectManager.json";
            var list = EffectManager.instance.m_effectList;
            for (int i = 0; i < list.Count; i++)
            {
                var e = list[i];
                if (e == null) { problems.Add($"{file}: m_effectList[{i}] is empty"); continue; }
                if (e.prefab == null) problems.Add($"{file}: m_effectList[{i}] ({e.effectType}) names no template");
                // The negation also reports NaN. A duration of 0 is refused and 60 is accepted.
                if (!(e.duration > 0 && e.duration <= 60)) problems.Add($"{file}: m_effectList[{i}] ({e.effectType}): duration {Num(e.duration)} is outside 0 to 60 (exclusive of 0)");
            }
            // Unlike SoundType, no member is left out here, so each defined effect type needs an
            // entry.
            foreach (var type in Enum.GetValues<EffectType>())
            {
                int n = list.Count(e => e != null && e.effectType == type);
                if (n == 0) problems.Add($"{file}: m_effectList has no entry for {type}; the game would never show it");
                else if (n > 1) problems.Add($"{file}: m_effectList has {n} entries for {type}; only the first is used");
            }
        }
    }

    /// <summary>A clip registered under the path, or one the game makes itself ("Sound/Gold").</summary>
    private static bool KnownClip(ResourceLibrary resources, string path)
    {
        // An empty path is never a known clip, so an entry that names no clip is reported.
        if (string.IsNullOrEmpty(path)) return false;
        if (resources.IsRegistered(path)) return true;
        // Keeps the part after the prefix, so "Sound/Gold" gives "Gold"; a path without the prefix
        // gives null and is refused.
        var name = path.StartsWith("Sound/", StringComparison.Ordinal) ? path["Sound/".Length..] : null;
        // Enum.TryParse also accepts digits, so "Sound/3" could parse. IsDefined drops numbers
        // that match no member, and comparing PathOf with the given path drops spellings that are
        // not the sound's own path.
        return name != null && Enum.TryParse<SoundType>(name, out var t) && Enum.IsDefined(t) && t != SoundType.None && SoundRecipes.PathOf(t) == path;
    }

    /// <summary>Values that must agree with each other.</summary>
    private static void CheckTuningPairs(List<string> problems)
    {
        if (StageManager.IsInstance())
        {
            var sm = StageManager.instance;
            // Both values can lie in their own range and still contradict each other: a minimum of
            // 3 with a maximum of 2 passes CheckLimits and is caught here. Equal values are
            // allowed.
            if (sm.m_aiHideNextMoveTimeMin > sm.m_aiHideNextMoveTimeMax)
                problems.Add($"content/Scene/StageManager.json: m_aiHideNextMoveTimeMin {Num(sm.m_aiHideNextMoveTimeMin)} is above m_aiHideNextMoveTimeMax {Num(sm.m_aiHideNextMoveTimeMax)}");
            // The range of -1 to 1 does not order the two: 0.5 as minimum with -0.5 as maximum is
            // reported.
            if (sm.joyVecRotMinXValue > sm.joyVecRotMaxXValue)
                problems.Add($"content/Scene/StageManager.json: joyVecRotMinXValue {Num(sm.joyVecRotMinXValue)} is above joyVecRotMaxXValue {Num(sm.joyVecRotMaxXValue)}");
        }
    }

    /// <summary>
    /// Returns a document the caller must dispose, or null once the reason has been added to the
    /// problems.
    /// </summary>
    private static JsonDocument ReadJson(string path, string file, List<string> problems)
    {
        try { return JsonDocument.Parse(File.ReadAllText(path), JsonOptions); }
        catch (JsonException e) { problems.Add($"{file}: line {(e.LineNumber ?? 0) + 1}: {e.Message}"); }
        catch (IOException e) { problems.Add($"{file}: {e.Message}"); }
        return null;
    }

    /// <summary>Every member names a value the owner has; false when the file is not an object.</summary>
    private static bool CheckNames(Type owner, JsonElement root, string file, List<string> problems, string[] borrowed = null)
    {
        // A caller may go on to look up members only after true, because enumerating another kind
        // of value throws.
        if (root.ValueKind != JsonValueKind.Object) { problems.Add($"{file}: expected a JSON object of values"); return false; }
        // Holds only names that matched a field, so an unknown name given twice is reported as
        // unknown both times, and repeated "//" notes are fine.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var p in root.EnumerateObject())
        {
            if (p.Name.StartsWith("//", StringComparison.Ordinal)) continue;
            if (borrowed != null && Array.IndexOf(borrowed, p.Name) >= 0) continue; // reported as borrowed
            // Add returns false from the second appearance on, so a name given three times yields
            // two lines.
            if (SceneValues.FindField(owner, p.Name) == null) problems.Add($"{file}: {p.Name}: {owner.Name} has no value named '{p.Name}'");
            else if (!seen.Add(p.Name)) problems.Add($"{file}: {p.Name} is given twice; the later one wins");
        }
        return true;
    }

    private static void CheckLimits(object target, Limit[] limits, string file, List<string> problems)
    {
        // The target may be any object whose fields the limits name, which lets the settings and
        // the managers share this loop.
        foreach (var l in limits)
        {
            var field = SceneValues.FindField(target.GetType(), l.Field);
            // A limit whose field does not exist on the target is skipped silently.
            if (field == null) continue;
            // Converting to double lets int and float fields share one comparison.
            double v = Convert.ToDouble(field.GetValue(target), CultureInfo.InvariantCulture);
            // With AboveMin the lower end is open: for a range of 0 to 10, 0 fails and 10 passes.
            // Without it both ends pass. NaN is ruled out explicitly.
            bool ok = !double.IsNaN(v) && (l.AboveMin ? v > l.Min : v >= l.Min) && v <= l.Max;
            if (!ok)
                problems.Add($"{file}: {l.Field} is {v.ToString("0.###", CultureInfo.InvariantCulture)}; it must be {(l.AboveMin ? "above" : "at least")} {l.Min.ToString(CultureInfo.InvariantCulture)} and at most {l.Max.ToString(CultureInfo.InvariantCulture)}");
        }
    }
}
