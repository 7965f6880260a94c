using PropHide.Engine;

namespace PropHide.Game;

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
        ReadTable(UserNameTable, r => r.Text("NickName"), names =>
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

    void LoadRewardTable() => ReadTable(RewardTable, r => new TableRewardInfo
    {
        index = r.Int("Index"),
        itemType = r.Enum<ItemType>("ItemType"),
        id = r.Int("Id"),
        getStep = r.Int("GetStep"),
    }, rows => Replace(rewardInfoList, rows));

    void LoadChTable() => ReadTable(ChTable, r => new TableChInfo
    {
        id = r.Int("Id"),
        name = r.Text("Name"),
        image = r.Text("Image"),
        moveSpeed = r.Float("MoveSpeed"),
        hammerSpeed = r.Float("HammerSpeed"),
        getType = r.Int("GetType"),
        priceType = r.Enum<PriceType>("PriceType"),
        price = r.Int("Price"),
    }, rows => Replace(chInfoList, rows));

    void LoadHammerTable() => ReadTable(HammerTable, r => new TableHammerInfo
    {
        id = r.Int("Id"),
        name = r.Text("Name"),
        image = r.Text("Image"),
        getType = r.Int("GetType"),
        priceType = r.Enum<PriceType>("PriceType"),
        price = r.Int("Price"),
    }, rows => Replace(hammerInfoList, rows));

    void LoadUpgradeTable() => ReadTable(UpgradeTable, r => new TableUpgradeInfo
    {
        upgradeType = r.Enum<UpgradeType>("UpgradeType"),
        level = r.Int("Level"),
        priceType = r.Enum<PriceType>("PriceType"),
        price = r.Int("Price"),
        addValue = r.Float("AddValue"),
    }, rows => Replace(upgradeInfoList, rows));

    /// <summary>Reads one CSV table and turns every row into a record; the whole table or nothing.</summary>
    void ReadTable<T>(string table, Func<TableRow, T> make, Action<List<T>> store)
    {
        var reader = CSVReader.instance;
        if (reader == null)
        {
            Fail($"{table}.csv: the table reader is not available");
            return;
        }
        reader.ReadNew(table, rows =>
        {
            if (rows == null)
            {
                Fail($"{table}.csv: file not found or unreadable");
                return;
            }
            var records = new List<T>(rows.Count);
            try
            {
                for (int i = 0; i < rows.Count; i++)
                    records.Add(make(new TableRow(table + ".csv", i + 2, rows[i])));
            }
            catch (TableFormatException e)
            {
                Fail(e.Message);
                return;
            }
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
