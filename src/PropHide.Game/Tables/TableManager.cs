using PropHide.Engine;
using PropHide.Game.Core;
using PropHide.Game.Data;

namespace PropHide.Game.Tables;

/// <summary>
/// Loads the game tables once at boot (characters, hammers, upgrades, clear rewards, nicknames)
/// and answers lookups for the rest of the run. A table that is missing or has a cell that does
/// not fit its record stops the load with one error naming file and line (<see cref="LoadError"/>);
/// the boot callback is then never called, and the host reports the error.
/// </summary>
public class TableManager : SceneSingleton<TableManager>
{
    public const string ChTable = "Table/Table_Ch";
    public const string HammerTable = "Table/Table_Hammer";
    public const string UpgradeTable = "Table/Table_UpGrade";
    public const string RewardTable = "Table/Table_Reward";
    public const string UserNameTable = "Table/Table_UserName";
    public const string TableDataPath = "Prefab/TableData";

    public List<string> UserNickNameList = new();

    List<TableRewardInfo> rewardInfoList = new();
    List<TableChInfo> chInfoList = new();
    List<TableHammerInfo> hammerInfoList = new();
    List<TableUpgradeInfo> upgradeInfoList = new();

    List<Action> loadList = new();
    int loadCount;
    Action LoadFinish;

    /// <summary>The packaged nickname data; loaded from "Prefab/TableData" when not set beforehand.</summary>
    public TableData tableData;
    int loadModeFlag;

    List<TableChInfo> rewardChInfos = new();
    List<TableHammerInfo> rewardHammerInfos = new();

    public List<TableRewardInfo> RewardInfoList => rewardInfoList;
    public List<TableChInfo> ChInfoList => chInfoList;
    public List<TableHammerInfo> HammerInfoList => hammerInfoList;
    public List<TableUpgradeInfo> UpgradeInfoList => upgradeInfoList;

    /// <summary>The first table problem of the load ("Table/Table_Ch.csv line 5: ..."), or null.</summary>
    public string LoadError { get; private set; }

    /// <summary>The table phase of boot: <paramref name="finish"/> runs once, after the last table is in.</summary>
    public void LoadGameTable(Action finish)
    {
        loadModeFlag = 1;
        LoadError = null;
        if (tableData == null) tableData = LoadTableData();

        LoadFinish = finish;
        loadList.Clear();
        loadList.Add(loadModeFlag == 1 ? LoadNickNameData : LoadUserNickNameTable);
        loadList.Add(LoadRewardTable);
        loadList.Add(LoadChTable);
        loadList.Add(LoadHammerTable);
        loadList.Add(LoadUpgradeTable);
        loadCount = loadList.Count;
        foreach (var step in loadList)
        {
            if (LoadError != null) break; // one clear error is enough; the rest would only repeat it
            step();
        }
    }

    // ---- steps -----------------------------------------------------------------------------------

    void LoadNickNameData()
    {
        if (tableData == null) return; // LoadTableData has reported why
        UserNickNameList.Clear();
        var entries = tableData.nickNameTable ?? Array.Empty<TableNickNameInfo>();
        for (int i = 0; i < entries.Length; i++)
        {
            // An empty list would leave stage set-up waiting for names forever.
            if (string.IsNullOrWhiteSpace(entries[i]?.nickName))
            {
                Fail($"{TableDataPath}.json: nickNameTable[{i}] has no nickName");
                return;
            }
            UserNickNameList.Add(entries[i].nickName);
        }
        if (UserNickNameList.Count == 0)
        {
            Fail($"{TableDataPath}.json: nickNameTable is empty");
            return;
        }
        StepDone();
    }

    /// <summary>The other nickname source: the CSV "Table/Table_UserName", copied into the packaged data.</summary>
    void LoadUserNickNameTable()
    {
        ReadTable(UserNameTable, new[] { "NickName" }, r => r.Text("NickName"), names =>
        {
            tableData ??= new TableData();
            tableData.nickNameTable = new TableNickNameInfo[names.Count];
            UserNickNameList.Clear();
            for (int i = 0; i < names.Count; i++)
            {
                UserNickNameList.Add(names[i]);
                tableData.nickNameTable[i] = new TableNickNameInfo { nickName = names[i] };
            }
            if (loadCount == 1) Log.Info("LoadUserNickNameTable !!!");
        });
    }

    void LoadRewardTable() => ReadTable(RewardTable, RewardColumns, MakeReward, rows => Replace(rewardInfoList, rows));
    void LoadChTable() => ReadTable(ChTable, ChColumns, MakeCh, rows => Replace(chInfoList, rows), mustHaveRows: true);
    void LoadHammerTable() => ReadTable(HammerTable, HammerColumns, MakeHammer, rows => Replace(hammerInfoList, rows), mustHaveRows: true);
    void LoadUpgradeTable() => ReadTable(UpgradeTable, UpgradeColumns, MakeUpgrade, rows => Replace(upgradeInfoList, rows));

    // ---- records ---------------------------------------------------------------------------------
    // The columns each record reads; a header without one of them makes the table unusable.

    public static readonly string[] RewardColumns = { "Index", "ItemType", "Id", "GetStep" };
    public static readonly string[] ChColumns = { "Id", "Name", "Image", "MoveSpeed", "HammerSpeed", "GetType", "PriceType", "Price" };
    public static readonly string[] HammerColumns = { "Id", "Name", "Image", "GetType", "PriceType", "Price" };
    public static readonly string[] UpgradeColumns = { "UpgradeType", "Level", "PriceType", "Price", "AddValue" };

    public static TableRewardInfo MakeReward(TableRow r) => new()
    {
        index = r.Int(RewardColumns[0]),
        itemType = r.Enum<ItemType>(RewardColumns[1]),
        id = r.Int(RewardColumns[2]),
        getStep = r.Int(RewardColumns[3]),
    };

    public static TableChInfo MakeCh(TableRow r) => new()
    {
        id = r.Int(ChColumns[0]),
        name = r.Text(ChColumns[1]),
        image = r.Text(ChColumns[2]),
        moveSpeed = r.Float(ChColumns[3]),
        hammerSpeed = r.Float(ChColumns[4]),
        getType = r.Int(ChColumns[5]),
        priceType = r.Enum<PriceType>(ChColumns[6]),
        price = r.Int(ChColumns[7]),
    };

    public static TableHammerInfo MakeHammer(TableRow r) => new()
    {
        id = r.Int(HammerColumns[0]),
        name = r.Text(HammerColumns[1]),
        image = r.Text(HammerColumns[2]),
        getType = r.Int(HammerColumns[3]),
        priceType = r.Enum<PriceType>(HammerColumns[4]),
        price = r.Int(HammerColumns[5]),
    };

    public static TableUpgradeInfo MakeUpgrade(TableRow r) => new()
    {
        upgradeType = r.Enum<UpgradeType>(UpgradeColumns[0]),
        level = r.Int(UpgradeColumns[1]),
        priceType = r.Enum<PriceType>(UpgradeColumns[2]),
        price = r.Int(UpgradeColumns[3]),
        addValue = r.Float(UpgradeColumns[4]),
    };

    /// <summary>
    /// Why a table cannot be used at all (no text, no header, a required column missing), or null.
    /// Such a table would otherwise load as zero rows and the game would play on without it.
    /// </summary>
    public static string HeaderProblem(string file, CsvTable table, string[] columns)
    {
        if (table.Binary) return $"{file}: the file is not a text table (it holds binary data)";
        if (table.Header == null) return $"{file}: the file is empty: it has no header line";
        var missing = columns.Where(c => Array.IndexOf(table.Header, c) < 0).ToList();
        if (missing.Count == 0) return null;
        return $"{file} line 1: the header has no column {string.Join(", ", missing)} (it reads '{Shorten(string.Join(",", table.Header))}')";
    }

    static string Shorten(string text)
    {
        var clean = new string(text.Select(c => char.IsControl(c) ? '?' : c).ToArray());
        return clean.Length <= 60 ? clean : clean[..60] + "...";
    }

    /// <summary>Reads one CSV table and turns every row into a record; the whole table or nothing.</summary>
    void ReadTable<T>(string table, string[] columns, Func<TableRow, T> make, Action<List<T>> store, bool mustHaveRows = false)
    {
        var reader = CSVReader.instance;
        if (reader == null)
        {
            Fail($"{table}.csv: the table reader is not available");
            return;
        }
        string file = table + ".csv";
        reader.ReadTable(table, parsed =>
        {
            if (parsed == null)
            {
                Fail($"{file}: file not found or unreadable");
                return;
            }
            var unusable = HeaderProblem(file, parsed, columns);
            if (unusable != null)
            {
                Fail(unusable);
                return;
            }
            if (mustHaveRows && parsed.Rows.Count == 0)
            {
                Fail($"{file}: the table has no rows; the game needs at least one");
                return;
            }
            var records = new List<T>(parsed.Rows.Count);
            try
            {
                for (int i = 0; i < parsed.Rows.Count; i++)
                    records.Add(make(new TableRow(file, parsed.RowLines[i], parsed.Rows[i])));
            }
            catch (TableFormatException e)
            {
                Fail(e.Message);
                return;
            }
            foreach (var line in parsed.IgnoredLines)
                Log.Warning($"{file} line {line}: ignored, it comes after the blank line {parsed.EndLine} that ends the table");
            store(records);
            StepDone();
        });
    }

    static void Replace<T>(List<T> list, List<T> rows)
    {
        list.Clear();
        list.AddRange(rows);
    }

    void StepDone()
    {
        loadCount--;
        if (loadCount == 0) LoadFinish?.Invoke();
    }

    void Fail(string message)
    {
        if (LoadError != null) return;
        LoadError = message;
        Log.Error(message);
    }

    /// <summary>The packaged nickname data: a registered object, else content/Prefab/TableData.json.</summary>
    TableData LoadTableData()
    {
        var registered = Resources.Load<TableData>(TableDataPath);
        if (registered != null) return registered;

        var library = Scene.Current?.Resources;
        var file = library?.FindFile(TableDataPath, ".json");
        if (file == null)
        {
            Fail($"{TableDataPath}.json: file not found");
            return null;
        }
        try
        {
            return TableData.FromJson(File.ReadAllText(file), TableDataPath + ".json");
        }
        catch (TableFormatException e)
        {
            Fail(e.Message);
        }
        catch (IOException e)
        {
            Fail($"{TableDataPath}.json: {e.Message}");
        }
        return null;
    }

    // ---- lookups ---------------------------------------------------------------------------------

    /// <summary>The character with this id (the last one when ids repeat), or null.</summary>
    public TableChInfo GetChInfo(int id)
    {
        TableChInfo found = null;
        foreach (var row in chInfoList) if (row.id == id) found = row;
        return found;
    }

    /// <summary>The hammer with this id (the last one when ids repeat), or null.</summary>
    public TableHammerInfo GetHammerInfo(int id)
    {
        TableHammerInfo found = null;
        foreach (var row in hammerInfoList) if (row.id == id) found = row;
        return found;
    }

    /// <summary>The reward entry with this index (the last one when indices repeat), or null.</summary>
    public TableRewardInfo GetRewardInfo(int index)
    {
        TableRewardInfo found = null;
        foreach (var row in rewardInfoList) if (row.index == index) found = row;
        return found;
    }

    /// <summary>A random character the player can still be given (not a starter, not owned), or null.</summary>
    public TableChInfo GetRewardChInfo()
    {
        rewardChInfos.Clear();
        var owned = UserDataManager.instance?.ChList;
        foreach (var row in chInfoList)
            if (row.getType != 1 && (owned == null || !owned.Contains(row.id))) rewardChInfos.Add(row);
        return rewardChInfos.Count == 0 ? null : rewardChInfos[GameRng.Range(0, rewardChInfos.Count - 1)];
    }

    /// <summary>A random hammer the player can still be given (not a starter, not owned), or null.</summary>
    public TableHammerInfo GetRewardHammerInfo()
    {
        rewardHammerInfos.Clear();
        var owned = UserDataManager.instance?.HammerList;
        foreach (var row in hammerInfoList)
            if (row.getType != 1 && (owned == null || !owned.Contains(row.id))) rewardHammerInfos.Add(row);
        return rewardHammerInfos.Count == 0 ? null : rewardHammerInfos[GameRng.Range(0, rewardHammerInfos.Count - 1)];
    }

    /// <summary>The row of the player's bought level of this upgrade, or null (level 0, or no such row).</summary>
    public TableUpgradeInfo GetCurrentUpgradeInfo(UpgradeType type) => FindUpgrade(type, 0);

    /// <summary>The row of the level after the player's, or null when the track is at its top.</summary>
    public TableUpgradeInfo GetNextUpgradeInfo(UpgradeType type) => FindUpgrade(type, 1);

    TableUpgradeInfo FindUpgrade(UpgradeType type, int ahead)
    {
        var user = UserDataManager.instance;
        int level;
        if (type == UpgradeType.Speed) level = user?.SpeedLevel ?? 0;
        else if (type == UpgradeType.SeekTime) level = user?.TimeLevel ?? 0;
        else return null;

        foreach (var row in upgradeInfoList)
            if (row.upgradeType == type && row.level == level + ahead) return row;
        return null;
    }

    /// <summary>The nickname at a 0-based position of the list; null (logged) outside it.</summary>
    public string GetNickNameIndex(int index)
    {
        if (index >= 0 && index < UserNickNameList.Count) return UserNickNameList[index];
        Log.Error($"GetNickNameIndex: {index} is outside the {UserNickNameList.Count} nicknames");
        return null;
    }

    /// <summary>Rows per table, by the names the status line and the dump use.</summary>
    public Dictionary<string, int> RowCounts() => new()
    {
        ["Table_Ch"] = chInfoList.Count,
        ["Table_Hammer"] = hammerInfoList.Count,
        ["Table_UpGrade"] = upgradeInfoList.Count,
        ["Table_Reward"] = rewardInfoList.Count,
        ["NickName"] = UserNickNameList.Count,
    };
}
