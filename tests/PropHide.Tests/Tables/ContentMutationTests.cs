/*
 * Runs the content check against copies of the shipped content, each with one planted fault, and
 * passes when the check returns 1 and prints a line naming the file and the fault. One dictionary
 * of cases drives it: its keys are split by reported path into three theory data sets, and each
 * theory hands its key to the same routine. That routine builds a fresh copy on disk, applies the
 * damage, and only then boots a game on the folder and reads the report. Two further tests guard
 * the method itself: the undamaged copy must report nothing, and no case may fall outside the
 * three sets.
 */
using System.Text;
using System.Text.Json.Nodes;
using Xunit;
using PropHide.Game.Content;

namespace PropHide.Tests.Tables;

/// <summary>
/// Damaged copies of the shipped content, one fault each: the content check must report every
/// one on a line that starts with the file it concerns. The copy keeps three stages (two
/// normal, one event) so each check runs in a fraction of a second.
/// </summary>
public class ContentMutationTests
{
    /// <summary>
    /// Report is a path relative to the content folder; the output line must start with it after
    /// "content/". Expect is text that must stand on that same line. Report need not be the damaged
    /// file: deleting Models/Characters/Player_05.json is reported against Table/Table_Ch.csv.
    /// </summary>
    private sealed record Case(string Report, string Expect, Action<Fixture> Damage);

    /// <summary>
    /// The seed is fixed, but cases in two test classes that may run side by side draw from this
    /// one generator, so the bytes a case gets depend on who draws first. Random is not
    /// thread-safe, hence the lock in RandomBytes.
    /// </summary>
    private static readonly Random Noise = new(5);

    private static readonly Dictionary<string, Case> Cases = new()
    {
        // Tables: unusable files.
        ["ch empty"] = new("Table/Table_Ch.csv", "the file is empty", f => f.Write("Table/Table_Ch.csv", "")),
        ["ch random bytes"] = new("Table/Table_Ch.csv", "not a text table", f => f.WriteBytes("Table/Table_Ch.csv", RandomBytes(300))),
        ["hammer header without Price"] = new("Table/Table_Hammer.csv", "line 1: the header has no column Price",
            f => f.Replace("Table/Table_Hammer.csv", "PriceType,Price", "PriceType,Cost")),
        // Tables: ids, enums, references.
        ["ch id 0"] = new("Table/Table_Ch.csv", "line 3: Id 0", f => f.Replace("Table/Table_Ch.csv", "\n2,Player_02", "\n0,Player_02")),
        ["ch id negative"] = new("Table/Table_Ch.csv", "line 3: Id -2", f => f.Replace("Table/Table_Ch.csv", "\n2,Player_02", "\n-2,Player_02")),
        ["ch id empty"] = new("Table/Table_Ch.csv", "line 3: column Id", f => f.Replace("Table/Table_Ch.csv", "\n2,Player_02", "\n ,Player_02")),
        ["hammer id repeated"] = new("Table/Table_Hammer.csv", "Id 2 repeats line 3", f => f.Replace("Table/Table_Hammer.csv", "\n3,Hammer_03", "\n2,Hammer_03")),
        ["reward ItemType out of range"] = new("Table/Table_Reward.csv", "line 2: column ItemType: 9", f => f.Replace("Table/Table_Reward.csv", "\n1,2,2,4", "\n1,9,2,4")),
        ["reward gives gold"] = new("Table/Table_Reward.csv", "line 2: ItemType 1", f => f.Replace("Table/Table_Reward.csv", "\n1,2,2,4", "\n1,1,2,4")),
        ["ch GetType out of range"] = new("Table/Table_Ch.csv", "line 3: GetType 7", f => f.Replace("Table/Table_Ch.csv", "\n2,Player_02,Player_02,4.1,1.0,2,", "\n2,Player_02,Player_02,4.1,1.0,7,")),
        ["hammer PriceType out of range"] = new("Table/Table_Hammer.csv", "line 3: column PriceType: 5", f => f.Replace("Table/Table_Hammer.csv", "\n2,Hammer_02,Hammer_02,2,1,", "\n2,Hammer_02,Hammer_02,2,5,")),
        ["upgrade UpgradeType out of range"] = new("Table/Table_UpGrade.csv", "line 2: column UpgradeType: 3", f => f.Replace("Table/Table_UpGrade.csv", "\n1,1,1,100", "\n3,1,1,100")),
        ["reward names a missing character"] = new("Table/Table_Reward.csv", "character 99", f => f.Replace("Table/Table_Reward.csv", "\n1,2,2,4", "\n1,2,99,4")),
        ["reward names a missing hammer"] = new("Table/Table_Reward.csv", "hammer 42", f => f.Replace("Table/Table_Reward.csv", "\n2,3,2,4", "\n2,3,42,4")),
        ["reward rows out of order"] = new("Table/Table_Reward.csv", "line 3: Index 5 on row 2", f => f.Replace("Table/Table_Reward.csv", "\n2,3,2,4", "\n5,3,2,4")),
        ["upgrade level gap"] = new("Table/Table_UpGrade.csv", "UpgradeType Speed has levels", f => f.Replace("Table/Table_UpGrade.csv", "\n1,3,1,220", "\n1,12,1,220")),
        ["upgrade level repeated"] = new("Table/Table_UpGrade.csv", "level 2 repeats", f => f.Replace("Table/Table_UpGrade.csv", "\n2,3,1,220", "\n2,2,1,220")),
        ["ch negative speed"] = new("Table/Table_Ch.csv", "line 2: MoveSpeed -4", f => f.Replace("Table/Table_Ch.csv", "\n1,Player_01,Player_01,4.0,", "\n1,Player_01,Player_01,-4,")),
        ["ch absurd speed"] = new("Table/Table_Ch.csv", "line 2: MoveSpeed 9999", f => f.Replace("Table/Table_Ch.csv", "\n1,Player_01,Player_01,4.0,", "\n1,Player_01,Player_01,9999,")),
        ["upgrade absurd speed"] = new("Table/Table_UpGrade.csv", "line 2: AddValue 500", f => f.Replace("Table/Table_UpGrade.csv", "\n1,1,1,100,0.15", "\n1,1,1,100,500")),
        ["ch blank line drops rows"] = new("Table/Table_Ch.csv", "line 7: ignored", f => f.Replace("Table/Table_Ch.csv", "\n5,Player_05", "\n\n5,Player_05")),
        ["nicknames empty"] = new("Prefab/TableData.json", "nickNameTable is empty", f => f.Write("Prefab/TableData.json", "{\"nickNameTable\": []}")),
        ["too few nicknames"] = new("Prefab/TableData.json", "3 nicknames", f => f.Write("Prefab/TableData.json", "{\"nickNameTable\": [{\"nickName\": \"A\"}, {\"nickName\": \"B\"}, {\"nickName\": \"C\"}]}")),
        // Text tables.
        ["texts empty"] = new("Text/GameUI_text.tsv", "the file is empty", f => f.Write("Text/GameUI_text.tsv", "")),
        ["texts without header"] = new("Text/GameUI_text.tsv", "line 1: the header has no 'id' column", f => f.DropFirstLine("Text/GameUI_text.tsv")),
        ["consent texts binary"] = new("Text/GDPR_text.tsv", "not a text table", f => f.WriteBytes("Text/GDPR_text.tsv", RandomBytes(500))),
        ["texts with an empty Korean cell"] = new("Text/GameUI_text.tsv", "key 'stage_ui' has an empty Korean text", f => f.Replace("Text/GameUI_text.tsv", "stage_ui\tStage\t스테이지", "stage_ui\tStage\t")),
        ["texts lack a key the code uses"] = new("Text/GameUI_text.tsv", "'stage_ui'", f => f.DropLineStarting("Text/GameUI_text.tsv", "stage_ui\t")),
        ["texts lack a key a label switches to"] = new("Text/GameUI_text.tsv", "'countdown_seek_ui'", f => f.DropLineStarting("Text/GameUI_text.tsv", "countdown_seek_ui\t")),
        ["texts lack a label's key"] = new("Text/GameUI_text.tsv", "'tap_to_start_ui'", f => f.DropLineStarting("Text/GameUI_text.tsv", "tap_to_start_ui\t")),
        ["consent texts lack a key"] = new("Text/GDPR_text.tsv", "'gdpr_title'", f => f.DropLineStarting("Text/GDPR_text.tsv", "gdpr_title\t")),
        // Settings.
        ["negative advert load time"] = new("settings.json", "adLoadSeconds is -1", f => f.EditJson("settings.json", j => j["adLoadSeconds"] = -1)),
        ["fill above 100 percent"] = new("settings.json", "adFillPercent is 150", f => f.EditJson("settings.json", j => j["adFillPercent"] = 150)),
        ["advert of no length"] = new("settings.json", "adVideoSeconds is 0", f => f.EditJson("settings.json", j => j["adVideoSeconds"] = 0)),
        ["unknown setting"] = new("settings.json", "adSpeed", f => f.EditJson("settings.json", j => j["adSpeed"] = 2)),
        ["setting given twice"] = new("settings.json", "adFillPercent is given twice", f => f.Replace("settings.json", "\"adFillPercent\": 90,", "\"adFillPercent\": 90, \"adFillPercent\": 80,")),
        ["missing setting"] = new("settings.json", "adAutoCloseSeconds is missing", f => f.EditJson("settings.json", j => j.Remove("adAutoCloseSeconds"))),
        ["negative remote pacing"] = new("RemoteConfig/remote_config.json", "showInterstitialTime is -30", f => f.EditJson("RemoteConfig/remote_config.json", j => j["showInterstitialTime"] = -30)),
        ["remote pacing that is not a number"] = new("RemoteConfig/gameanalytics_remote.json", "InterTimeA is \"soon\"", f => f.EditJson("RemoteConfig/gameanalytics_remote.json", j => j["InterTimeA"] = "soon")),
        // Scene values.
        ["negative clear gold"] = new("Scene/StageManager.json", "m_stageClearGoldValueList[1] is -5", f => f.EditJson("Scene/StageManager.json", j => j["m_stageClearGoldValueList"]![1] = -5)),
        ["overflowing clear gold"] = new("Scene/StageManager.json", "m_stageClearGoldValueList", f => f.EditJson("Scene/StageManager.json", j => j["m_stageClearGoldValueList"]![0] = 99999999999)),
        ["empty stage list"] = new("Scene/StageManager.json", "m_stageList is empty", f => f.EditJson("Scene/StageManager.json", j => j["m_stageList"] = new JsonArray())),
        ["missing event list"] = new("Scene/StageManager.json", "m_eventStageNoList is missing", f => f.EditJson("Scene/StageManager.json", j => j.Remove("m_eventStageNoList"))),
        ["missing tuning number"] = new("Scene/StageManager.json", "m_hideMovementSpeed is missing", f => f.EditJson("Scene/StageManager.json", j => j.Remove("m_hideMovementSpeed"))),
        ["camera that never eases"] = new("Scene/CameraFollow.json", "smoothSpeed is 0", f => f.EditJson("Scene/CameraFollow.json", j => j["smoothSpeed"] = 0)),
        ["camera field of view past a half turn"] = new("Scene/CameraFollow.json", "fovTPS is 200", f => f.EditJson("Scene/CameraFollow.json", j => j["fovTPS"] = 200)),
        ["negative catch freeze"] = new("Scene/EffectManager.json", "m_catchFreezeTime is -0.1", f => f.EditJson("Scene/EffectManager.json", j => j["m_catchFreezeTime"] = -0.1)),
        ["missing catch beat"] = new("Scene/EffectManager.json", "m_catchBeatTime is missing", f => f.EditJson("Scene/EffectManager.json", j => j.Remove("m_catchBeatTime"))),
        ["missing camera angle"] = new("Scene/CameraFollow.json", "rotMoveTPS is missing", f => f.EditJson("Scene/CameraFollow.json", j => j.Remove("rotMoveTPS"))),
        ["play time given to the clock too"] = new("Scene/TimeManager.json", "m_stagePlayTime: TimeManager takes it from content/Scene/StageManager.json", f => f.EditJson("Scene/TimeManager.json", j => j["m_stagePlayTime"] = 20)),
        ["alarm on a pooled player"] = new("Scene/SoundManager.json", "(HideAlarm): autoStop must be false", f => f.EditJson("Scene/SoundManager.json", j => j["soundTable"]![1]!["autoStop"] = true)),
        ["unknown scene value"] = new("Scene/StageManager.json", "m_stageSpeed", f => f.EditJson("Scene/StageManager.json", j => j["m_stageSpeed"] = 3)),
        ["negative seeker speed"] = new("Scene/StageManager.json", "m_seekMovementSpeed is -2", f => f.EditJson("Scene/StageManager.json", j => j["m_seekMovementSpeed"] = -2)),
        ["absurd countdown"] = new("Scene/GameManager.json", "hideCount is 500", f => f.EditJson("Scene/GameManager.json", j => j["hideCount"] = 500)),
        ["a one-shot with no voice"] = new("Scene/SoundManager.json", "(Gold): voices 0 is outside 1 to 16", f => f.EditJson("Scene/SoundManager.json", j => j["soundTable"]![4]!["voices"] = 0)),
        ["a sound type without its entry"] = new("Scene/SoundManager.json", "no entry for Attack_Success", f => f.EditJson("Scene/SoundManager.json", j => j["soundTable"]![3]!.AsObject().Remove("soundType"))),
        ["an effect that never ends"] = new("Scene/EffectManager.json", "duration 0", f => f.EditJson("Scene/EffectManager.json", j => j["m_effectList"]![1]!["duration"] = 0)),
        ["roulette without slots"] = new("Scene/UIRoulettePopup.json", "multiValues is empty", f => f.EditJson("Scene/UIRoulettePopup.json", j => { j["multiValues"] = new JsonArray(); j["multiProb"] = new JsonArray(); })),
        ["roulette weights short"] = new("Scene/UIRoulettePopup.json", "multiProb has 7 weights for 8 slots", f => f.EditJson("Scene/UIRoulettePopup.json", j => j["multiProb"]!.AsArray().RemoveAt(0))),
        ["roulette negative weight"] = new("Scene/UIRoulettePopup.json", "multiProb[2] is -3", f => f.EditJson("Scene/UIRoulettePopup.json", j => j["multiProb"]![2] = -3)),
        ["key boxes fewer than amounts"] = new("Scene/UIKeyBoxOpenPopup.json", "need 9 boxes, boxCount is 6", f => f.EditJson("Scene/UIKeyBoxOpenPopup.json", j => j["boxCount"] = 6)),
        ["scene file for nobody"] = new("Scene/Nobody.json", "no manager named Nobody", f => f.Write("Scene/Nobody.json", "{}")),
        // Stages that could not start.
        ["player count 0"] = new("Stages/Stage_01.json", "m_playerCount is 0", f => f.EditJson("Stages/Stage_01.json", j => j["m_playerCount"] = 0)),
        ["too few spawn spots"] = new("Stages/Stage_02.json", "spawn spots for", f => f.EditJson("Stages/Stage_02.json", j =>
        {
            // Drops spots from the end until there is one fewer than the players: with
            // m_playerCount 5 the loop stops at 4 spots.
            var spots = j["m_playerStartPos"]!.AsArray();
            while (spots.Count >= (int)j["m_playerCount"]!) spots.RemoveAt(spots.Count - 1);
        })),
        ["missing prop model"] = new("Stages/Stage_01.json", "Spaceship", f => f.EditJson("Stages/Stage_01.json", j => j["m_loadProps"]![0]!["prop"] = "Spaceship")),
        ["too few props"] = new("Stages/Stage_02.json", "m_loadProps has 0 advert props", f => f.EditJson("Stages/Stage_02.json", j =>
        {
            // Keeps entry 0 and removes the rest. The expected message then counts 0 advert props,
            // so the first entry is not one of those.
            var props = j["m_loadProps"]!.AsArray();
            while (props.Count > 1) props.RemoveAt(1);
        })),
        ["missing character model"] = new("Table/Table_Ch.csv", "no template 'Prefab/Character/Player_05'", f => f.Delete("Models/Characters/Player_05.json")),
        ["a wall far away"] = new("Stages/Stage_01.json", "wall 0", f => f.EditJson("Stages/Stage_01.json", j => j["walls"]![0]!["to"] = new JsonArray(3000000000, 0))),
        ["a decoy off the floor"] = new("Stages/Stage_02.json", "decoy 0", f => f.EditJson("Stages/Stage_02.json", j => j["decoys"]![0]!["at"] = new JsonArray(-400, 2))),
        ["event stage without its character"] = new("Stages/Stage_03.json", "event_Character", f => f.EditJson("Stages/Stage_03.json", j => j.Remove("event_Character"))),
        // Floor regions the computer's actors cannot follow their rules in.
        ["one floor region"] = new("Stages/Stage_01.json", "one floor region", f => f.EditJson("Stages/Stage_01.json", j =>
        {
            // The clone is needed because a JsonNode can have only one parent; putting the
            // existing region into a new array would throw.
            j["m_stageBoderPoints"] = new JsonArray(j["m_stageBoderPoints"]![0]!.DeepClone());
            // The start list is cut down to region 0 as well, so that no index points at a removed
            // region and the region count stays the only fault.
            j["m_startBorderIndexs"] = new JsonArray(0);
        })),
        ["every region a start region"] = new("Stages/Stage_02.json", "floor regions are start regions", f => f.EditJson("Stages/Stage_02.json", j =>
            j["m_startBorderIndexs"] = new JsonArray(Enumerable.Range(0, j["m_stageBoderPoints"]!.AsArray().Count).Select(i => (JsonNode)i).ToArray()))),
    };

    // Three groups, so the test runner can check them side by side.
    public static TheoryData<string> TableCases => new(Cases.Where(c => c.Value.Report.StartsWith("Table/") || c.Value.Report.StartsWith("Prefab/")).Select(c => c.Key));
    /// <summary>
    /// settings.json lies in the content root and has no folder prefix to test, so it is matched as
    /// a whole name.
    /// </summary>
    public static TheoryData<string> ValueCases => new(Cases.Where(c => c.Value.Report.StartsWith("Text/") || c.Value.Report.StartsWith("Scene/") || c.Value.Report.StartsWith("RemoteConfig/") || c.Value.Report == "settings.json").Select(c => c.Key));
    /// <summary>
    /// Grouping goes by Report, not by the damaged file: the deleted character model is reported
    /// against Table/Table_Ch.csv and so runs with the table cases, not here.
    /// </summary>
    public static TheoryData<string> StageCases => new(Cases.Where(c => c.Value.Report.StartsWith("Stages/")).Select(c => c.Key));

    /// <summary>
    /// The prefixes of the three groups exclude each other, so equal totals mean that each case
    /// runs exactly once. A new case with a Report under another folder, say "Models/", would
    /// belong to no group and never run; this test then fails until a group takes that prefix in.
    /// </summary>
    [Fact]
    public void EveryCaseIsInAGroup() => Assert.Equal(Cases.Count, TableCases.Count + ValueCases.Count + StageCases.Count);

    /// <summary>
    /// The baseline for the planted faults: if the plain copy already had problems, an exit code of
    /// 1 would say nothing about the damage.
    /// </summary>
    [Fact]
    public void TheUndamagedCopyHasNoProblems()
    {
        using var f = new Fixture();
        var (code, text) = f.Check();
        // The whole report serves as the failure message, so a failing run shows which problems
        // were found.
        Assert.True(code == 0, text);
        // The count of 3 comes from the catalogue the fixture writes, which shows that the check
        // read the reduced copy.
        Assert.Contains("no problems (3 stages)", text);
    }

    /// <summary>
    /// Only the key is passed as test data. A Case holds a delegate, which xUnit cannot serialise,
    /// and the runner needs serialisable data to list and run each case as a test of its own.
    /// </summary>
    [Theory]
    [MemberData(nameof(TableCases))]
    public void EveryPlantedTableFaultIsReportedNamingItsFile(string name) => Planted(name);

    /// <summary>
    /// A class of its own because xUnit by default runs the tests of one class one after another
    /// and different classes in parallel. As a nested class it can still call the private Planted.
    /// </summary>
    public class Values
    {
        /// <summary>
        /// MemberData looks in the class that holds the test unless told otherwise, so MemberType
        /// has to point to the outer class.
        /// </summary>
        [Theory]
        [MemberData(nameof(ValueCases), MemberType = typeof(ContentMutationTests))]
        public void EveryPlantedTextSettingOrSceneFaultIsReportedNamingItsFile(string name) => Planted(name);
    }

    /// <summary>
    /// Separate for the same reason as Values: the stage cases need not wait for the other two
    /// groups.
    /// </summary>
    public class Stages
    {
        [Theory]
        [MemberData(nameof(StageCases), MemberType = typeof(ContentMutationTests))]
        public void EveryPlantedStageFaultIsReportedNamingItsFile(string name) => Planted(name);
    }

    /// <summary>
    /// Plants the named fault in a fresh copy and looks for its report; all three theories end
    /// here.
    /// </summary>
    private static void Planted(string name)
    {
        var c = Cases[name];
        // Each case gets its own folder, so damage cannot carry over to another case or collide
        // with one running at the same time. The using removes the folder even when an assertion
        // fails.
        using var f = new Fixture();
        // Some damage steps assert that the text they change is present; if the shipped files have
        // moved on, the test fails here, before the check runs.
        c.Damage(f);
        var (code, text) = f.Check();
        // The undamaged copy gives 0, so 1 means the check finished and found problems. An
        // exception during boot or the check would fail the test before this line.
        Assert.Equal(1, code);
        // StringWriter ends lines with the platform's line break, so on Windows a "\r" is left
        // over after splitting at "\n".
        var lines = text.Split('\n').Select(l => l.TrimEnd('\r'));
        Assert.True(lines.Any(l => l.StartsWith("content/" + c.Report, StringComparison.Ordinal) && l.Contains(c.Expect, StringComparison.Ordinal)),
            $"no line of content/{c.Report} says \"{c.Expect}\":\n{text}");
    }

    /// <summary>
    /// Needs n of at least 1, because one byte is always overwritten.
    /// </summary>
    private static byte[] RandomBytes(int n)
    {
        var b = new byte[n];
        lock (Noise) Noise.NextBytes(b);
        // Puts a zero byte in the middle, at index 150 for 300 bytes, so that the result holds one
        // whatever the generator gave and cannot pass for plain text by chance.
        b[n / 2] = 0;
        return b;
    }

    /// <summary>The shipped content with stages 1, 2 and 6 (as 3, the event stage) and a catalogue of those three.</summary>
    public sealed class Fixture : IDisposable
    {
        /// <summary>
        /// Set before the constructor body runs. The system adds a unique suffix to the prefix, so
        /// fixtures alive at the same time never share a folder.
        /// </summary>
        public string Dir { get; } = Directory.CreateTempSubdirectory("prophide-mutant").FullName;

        /// <summary>
        /// Copies the folders, then all files but the stages, then three stages under new numbers,
        /// and last rewrites the catalogue to match them.
        /// </summary>
        public Fixture()
        {
            var src = TestGame.ShippedContent;
            // The folders come first because File.Copy does not create a missing target folder.
            foreach (var d in Directory.GetDirectories(src, "*", SearchOption.AllDirectories))
                Directory.CreateDirectory(Path.Combine(Dir, Path.GetRelativePath(src, d)));
            foreach (var file in Directory.GetFiles(src, "*", SearchOption.AllDirectories))
            {
                // Forward slashes on every platform, so that the prefix test on the next line also
                // works on Windows.
                var rel = Path.GetRelativePath(src, file).Replace('\\', '/');
                // Stage files are held back here; the three that are wanted follow below. Anything
                // else in the Stages folder is still copied.
                if (rel.StartsWith("Stages/Stage_", StringComparison.Ordinal)) continue;
                File.Copy(file, Path.Combine(Dir, rel));
            }
            // Each pair is the shipped number and the number in the copy. The format pads to two
            // digits, so (6, 3) copies Stage_06.json to Stage_03.json and the copy is numbered 1
            // to 3 without a gap.
            foreach (var (from, to) in new[] { (1, 1), (2, 2), (6, 3) })
                File.Copy(Path.Combine(src, "Stages", $"Stage_{from:00}.json"), Path.Combine(Dir, "Stages", $"Stage_{to:00}.json"));
            // The catalogue has to change along with the files, or it would still describe the
            // shipped set of stages.
            EditJson("Scene/StageManager.json", j =>
            {
                j["m_stageList"] = new JsonArray("Prefab/Stage/Stage_1", "Prefab/Stage/Stage_2", "Prefab/Stage/Stage_3");
                // One amount for each of the three stages; the clear-gold cases overwrite entries
                // 1 and 0.
                j["m_stageClearGoldValueList"] = new JsonArray(100, 105, 110);
                // Stage numbers count from 1, so 3 means the last entry, which is the shipped
                // stage 6.
                j["m_eventStageNoList"] = new JsonArray(3);
            });
        }

        /// <summary>
        /// Boots a game on the folder as it is at this moment and returns the exit code with the
        /// printed report, so all damage must be done before the call. The game is disposed on
        /// return, ahead of the fixture deleting the folder it reads.
        /// </summary>
        public (int code, string text) Check()
        {
            using var game = new TestGame(contentDir: Dir, boot: false);
            game.Host.Boot();
            var output = new StringWriter();
            int code = ContentCheck.Run(game.Host, output);
            return (code, output.ToString());
        }

        private string PathOf(string rel) => Path.Combine(Dir, rel);

        /// <summary>Writes text the way the tables ship: UTF-8 with a byte-order mark.</summary>
        public void Write(string rel, string text) => File.WriteAllText(PathOf(rel), text, new UTF8Encoding(true));

        /// <summary>
        /// Writes the bytes exactly as given, without a byte-order mark, for files that are not
        /// meant to be text.
        /// </summary>
        public void WriteBytes(string rel, byte[] bytes) => File.WriteAllBytes(PathOf(rel), bytes);

        /// <summary>
        /// File.Delete does not complain about an absent file, so a mistyped path shows only later,
        /// when the check returns 0 instead of 1.
        /// </summary>
        public void Delete(string rel) => File.Delete(PathOf(rel));

        /// <summary>Replaces text that must be there (so a change to the shipped files fails here, not silently).</summary>
        public void Replace(string rel, string from, string to)
        {
            // Line ends are unified first, so patterns with "\n" match whether the file has CR LF
            // or LF; the file is written back with LF. Reading drops the byte-order mark and Write
            // puts one back.
            var text = File.ReadAllText(PathOf(rel)).Replace("\r\n", "\n");
            Assert.Contains(from, text);
            // All occurrences are replaced, so the pattern has to be long enough to occur once if
            // the copy is to hold a single fault.
            Write(rel, text.Replace(from, to));
        }

        public void DropFirstLine(string rel) => Write(rel, string.Join("\n", File.ReadAllLines(PathOf(rel)).Skip(1)) + "\n");

        /// <summary>
        /// Callers include the tab after the key, so that "stage_ui\t" cannot also match a longer
        /// key with the same beginning.
        /// </summary>
        public void DropLineStarting(string rel, string start)
        {
            var lines = File.ReadAllLines(PathOf(rel)).ToList();
            // Exactly one line must go: 0 means the shipped file no longer has the key, 2 or more
            // that the given start is too loose.
            Assert.Equal(1, lines.RemoveAll(l => l.StartsWith(start, StringComparison.Ordinal)));
            Write(rel, string.Join("\n", lines) + "\n");
        }

        /// <summary>
        /// Parses the file, lets the caller change the tree and writes it back. A JsonObject cannot
        /// hold one name twice, so the "setting given twice" case works on the text with Replace
        /// instead.
        /// </summary>
        public void EditJson(string rel, Action<JsonObject> edit)
        {
            // Comments and trailing commas are errors to the parser by default, so both are
            // allowed explicitly; neither is written back.
            var node = JsonNode.Parse(File.ReadAllText(PathOf(rel)), documentOptions: new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true })!.AsObject();
            edit(node);
            // The output is compact, so line numbers of the shipped file do not survive an edit.
            File.WriteAllText(PathOf(rel), node.ToJsonString());
        }

        public void Dispose()
        {
            // An IOException, for example from a file still in use, must not turn a passed test
            // into a failed one; the folder then stays behind in the temp directory. Other
            // exceptions still surface.
            try { Directory.Delete(Dir, true); } catch (IOException) { }
        }
    }
}
