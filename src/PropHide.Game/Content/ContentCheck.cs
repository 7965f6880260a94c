using System.Globalization;
using PropHide.Engine;
using PropHide.Game.Core;
using PropHide.Game.Stages;
using PropHide.Game.Tables;

namespace PropHide.Game.Content;

/// <summary>
/// The content check behind --check-content: after boot, every stage against the limits the
/// stage set-up relies on (slots, spawn spots, nicknames, floor regions, walkable and connected
/// spots, the prop dealing), every template path the game loads and every picture the tables
/// name. One line per problem, then a summary; 0 only when nothing is wrong.
/// </summary>
public static partial class ContentCheck
{
    /// <summary>Fastest sensible move speed (units per second); a stage is about 20 units across.</summary>
    public const float MaxSpeed = 30f;
    /// <summary>Largest sensible price, gold amount or clear reward.</summary>
    public const int MaxGold = 1_000_000;
    /// <summary>Longest sensible span of play time, in seconds.</summary>
    public const float MaxSeconds = 3600f;
    /// <summary>The first-run character and hammer (saved data starts with them equipped).</summary>
    public const int FirstRunItemId = 1;

    /// <summary>Fixed template paths the game loads by name.</summary>
    public static readonly string[] FixedTemplates =
    {
        "Prefab/Item/Item_SpeedUp", "Prefab/Item/Item_HammerTime", "Prefab/Item/Item_Key",
        "Prefab/Item/Item_Gold", "Prefab/Item/Item_GoldBar", "Prefab/Item/Item_Liquid", "Prefab/Item/Item_StepLiquid",
        "Prefab/Effect/SmileEffect", "Prefab/Effect/Emotion_Question", "Prefab/Effect/Emotion_Exclamation",
    };

    /// <summary>Placeholder pictures of the reward steps.</summary>
    public static readonly string[] FixedPictures = { "Image/Character/Player_00", "Image/Hammer/Hammer_00" };

    public static int Run(GameHost host, TextWriter output)
    {
        var problems = new List<string>();
        int stageCount = 0;
        var root = host.Scene?.Resources.ContentRoot ?? Path.GetFullPath(host.Options.ContentDir ?? GameHost.DefaultContentDir());
        // The scene is built once the content has registered; the tables come in over the first frames.
        bool built = host.Scene != null && LoadingManager.IsInstance();
        if (built)
        {
            Scene.Current = host.Scene;
            WaitForTables(host);
        }
        bool booted = built && host.FatalError == null;

        // The files are read on their own, so one broken file does not hide the problems of the others.
        if (Directory.Exists(root))
        {
            SettingsCheck.CheckSettings(root, host.Scene?.Resources, problems);
            SceneFilesCheck.CheckSceneFiles(root, booted ? host.Scene : null, problems);
            SceneFilesCheck.CheckPayoutPopups(root, problems);
            TableFilesCheck.CheckTableFiles(root, problems);
            TextTablesCheck.CheckTextTables(root, built ? host.Scene : null, problems);
        }
        if (host.FatalError != null || !built)
        {
            var fatal = host.FatalError ?? "the game did not start, so its content could not be checked";
            if (!problems.Exists(p => SameProblem(p, fatal))) problems.Insert(0, fatal);
        }
        if (built) stageCount = CheckAll(host.Scene, problems);

        foreach (var p in problems) output.WriteLine(p);
        output.WriteLine(problems.Count == 0
            ? $"content check: no problems ({stageCount} stages)"
            : $"content check: {problems.Count} problem{(problems.Count == 1 ? "" : "s")} ({stageCount} stages)");
        return problems.Count == 0 ? 0 : 1;
    }

    /// <summary>The boot names table files from the content root ("Table/..."); the check from the project ("content/Table/...").</summary>
    private static bool SameProblem(string listed, string fatal) => listed == fatal || listed == "content/" + fatal;

    /// <summary>Steps the boot until the tables and nicknames are read (they arrive over a few frames).</summary>
    private static void WaitForTables(GameHost host)
    {
        for (int i = 0; i < 600 && host.FatalError == null; i++)
        {
            if (TableManager.IsInstance() && TableManager.instance.ChInfoList.Count > 0 && TableManager.instance.UserNickNameList.Count > 0) return;
            host.Frame(GameHost.FixedStep);
        }
    }

    private static int CheckAll(Scene scene, List<string> problems)
    {
        var res = scene.Resources;
        problems.AddRange(ModelTemplates.Check(res));
        // The stage files as the boot parsed them to register the stages: a broken one stops the
        // boot, so the check comes here only when every file has been read.
        var stages = new List<StageContentFile>(StageContent.RegisteredFiles(res) ?? Array.Empty<StageContentFile>());
        CheckCatalogue(stages, problems);
        ClearLiveStage();
        foreach (var s in stages) StageFilesCheck.CheckStage(s, problems);
        CheckTables(problems);
        foreach (var t in FixedTemplates)
            if (Resources.Load(t) == null) problems.Add($"template '{t}': nothing is registered under this path");
        return stages.Count;
    }

    private static void CheckCatalogue(List<StageContentFile> stages, List<string> problems)
    {
        const string file = "content/Scene/StageManager.json";
        if (!StageManager.IsInstance()) { problems.Add($"{file}: there is no stage catalogue"); return; }
        var sm = StageManager.instance;
        if (sm.m_stageList.Count == 0) problems.Add($"{file}: m_stageList is empty");
        for (int i = 0; i < sm.m_stageList.Count; i++)
        {
            if (sm.m_stageList[i] == null) { problems.Add($"{file}: m_stageList[{i}] names no template"); continue; }
            int n = i + 1;
            var s = stages.Find(x => x.TemplatePath == sm.m_stageList[i].path);
            if (s == null) continue;
            if (s.isEventStage != sm.IsEventStage(n))
                problems.Add(s.isEventStage
                    ? $"{file}: stage {n} ({s.file}) is an event stage but {n} is not in m_eventStageNoList"
                    : $"{file}: m_eventStageNoList names {n}, but {s.file} is not an event stage");
        }
        if (sm.m_stageClearGoldValueList.Count < sm.m_stageList.Count)
            problems.Add($"{file}: m_stageClearGoldValueList has {sm.m_stageClearGoldValueList.Count} entries for {sm.m_stageList.Count} stages");
        for (int i = 0; i < sm.m_stageClearGoldValueList.Count; i++)
            if (sm.m_stageClearGoldValueList[i] < 0 || sm.m_stageClearGoldValueList[i] > MaxGold)
                problems.Add($"{file}: m_stageClearGoldValueList[{i}] is {sm.m_stageClearGoldValueList[i]}; clear gold is 0 to {MaxGold}");
        foreach (var twice in sm.m_eventStageNoList.GroupBy(n => n).Where(g => g.Count() > 1))
            problems.Add($"{file}: m_eventStageNoList names stage {twice.Key} {twice.Count()} times");
        if (sm.m_testPlayStageNo < 0 || sm.m_testPlayStageNo > sm.m_stageList.Count)
            problems.Add($"{file}: m_testPlayStageNo {sm.m_testPlayStageNo} names no stage (0 is off, else 1 to {sm.m_stageList.Count})");
        foreach (var n in sm.m_eventStageNoList)
            if (n < 1 || n > sm.m_stageList.Count) problems.Add($"{file}: m_eventStageNoList names stage {n}, which is not in m_stageList");
        if (sm.m_stageListB != null)
            for (int i = 0; i < sm.m_stageListB.Count; i++)
                if (sm.m_stageListB[i] == null) problems.Add($"{file}: m_stageListB[{i}] names no template");
        foreach (var s in stages)
            if (!sm.m_stageList.Exists(t => t != null && t.path == s.TemplatePath))
                problems.Add($"{s.file}: stage {s.number} is not in the catalogue (m_stageList of {file})");
    }

    /// <summary>The check builds each stage at the origin; a stage the boot already built would be in the way.</summary>
    private static void ClearLiveStage()
    {
        if (!StageManager.IsInstance() || StageManager.instance.tr_Stage == null) return;
        var tr = StageManager.instance.tr_Stage;
        for (int i = tr.childCount - 1; i >= 0; i--) EngineObject.DestroyImmediate(tr.GetChild(i).gameObject);
        StageManager.instance.currentStage = null;
    }

    private static void CheckTables(List<string> problems)
    {
        var tm = TableManager.instance;
        foreach (var ch in tm.ChInfoList)
        {
            string where = $"content/{TableManager.ChTable}.csv: character {ch.id.ToString(CultureInfo.InvariantCulture)}";
            Need(problems, where, ModelTemplates.CharacterPath + ch.name);
            Picture(problems, where, "Image/Character/" + ch.image);
        }
        foreach (var h in tm.HammerInfoList)
        {
            string where = $"content/{TableManager.HammerTable}.csv: hammer {h.id.ToString(CultureInfo.InvariantCulture)}";
            Need(problems, where, ModelTemplates.HammerPath + h.name);
            Picture(problems, where, "Image/Hammer/" + h.image);
        }
        foreach (var p in FixedPictures) Picture(problems, "reward steps", p);
    }

    private static void Need(List<string> problems, string where, string path)
    {
        if (Resources.Load(path) == null) problems.Add($"{where}: no template '{path}'");
    }

    private static void Picture(List<string> problems, string where, string path)
    {
        if (Resources.Load<Sprite>(path) == null) problems.Add($"{where}: no picture '{path}'");
    }
}
