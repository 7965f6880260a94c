/*
 * Checks the table data under a content root and appends one message per problem to a shared list,
 * so a single run reports as many faults as it can. CheckTableFiles is the entry point:
 * ReadRecords turns each CSV into typed records paired with their file lines, and the rule methods
 * then test ranges, ids and numbering. Characters and hammers must be read before rewards, because
 * reward steps are checked against their ids. A table that comes back as null has already been
 * reported, and its own rules are skipped. The nickname JSON is read and checked separately at the
 * end.
 */
using System.Globalization;
using PropHide.Game.Core;
using PropHide.Game.Tables;

namespace PropHide.Game.Content;

/// <summary>The four CSV tables and the nickname data, read straight from the content folder.</summary>
internal static class TableFilesCheck
{
    /// <summary>
    /// Reads the four CSV tables and the nickname data straight from the content folder, so every
    /// problem is listed (the boot stops at the first), with the file line of each.
    /// </summary>
    internal static void CheckTableFiles(string root, List<string> problems)
    {
        var ch = ReadRecords(root, TableManager.ChTable, TableManager.ChColumns, TableManager.MakeCh, problems);
        var hammers = ReadRecords(root, TableManager.HammerTable, TableManager.HammerColumns, TableManager.MakeHammer, problems);
        var upgrades = ReadRecords(root, TableManager.UpgradeTable, TableManager.UpgradeColumns, TableManager.MakeUpgrade, problems);
        var rewards = ReadRecords(root, TableManager.RewardTable, TableManager.RewardColumns, TableManager.MakeReward, problems);

        if (ch != null)
        {
            string file = TableFile(TableManager.ChTable);
            // Both item tables are reduced to the same tuple shape so that one set of rules serves
            // them; the speeds exist only on characters and are tested in the loop below.
            CheckItems(problems, file, "character", ch.Select(r => (r.line, r.rec.id, r.rec.name, r.rec.image, r.rec.getType, r.rec.price)).ToList());
            foreach (var (line, c) in ch)
            {
                // The range is written as a negated "inside" test so that NaN is reported too:
                // every comparison with NaN is false, whereas "<= 0 or > max" would let it
                // through.
                if (!(c.moveSpeed > 0 && c.moveSpeed <= ContentCheck.MaxSpeed))
                    problems.Add($"{file} line {line}: MoveSpeed {Num(c.moveSpeed)} is outside 0 to {Num(ContentCheck.MaxSpeed)} (exclusive of 0)");
                if (!(c.hammerSpeed > 0 && c.hammerSpeed <= ContentCheck.MaxSpeed))
                    problems.Add($"{file} line {line}: HammerSpeed {Num(c.hammerSpeed)} is outside 0 to {Num(ContentCheck.MaxSpeed)} (exclusive of 0)");
            }
        }
        if (hammers != null)
            CheckItems(problems, TableFile(TableManager.HammerTable), "hammer", hammers.Select(r => (r.line, r.rec.id, r.rec.name, r.rec.image, r.rec.getType, r.rec.price)).ToList());
        if (upgrades != null) CheckUpgrades(problems, upgrades);
        // Either item list may be null here; CheckRewards then skips that lookup instead of
        // blaming each reward for a table that could not be read.
        if (rewards != null) CheckRewards(problems, rewards, ch, hammers);
        CheckNickNames(root, problems);
    }

    internal static string TableFile(string table) => "content/" + table + ".csv";

    /// <summary>
    /// At most three decimals and always a point, whatever the machine's culture: 2.50 gives "2.5"
    /// and 3 gives "3".
    /// </summary>
    internal static string Num(float f) => f.ToString("0.###", CultureInfo.InvariantCulture);

    /// <summary>The records of one table with their lines, or null when the table cannot be used at all.</summary>
    internal static List<(int line, T rec)> ReadRecords<T>(string root, string table, string[] columns, Func<TableRow, T> make, List<string> problems)
    {
        string file = TableFile(table);
        var path = Path.Combine(root, table + ".csv");
        if (!File.Exists(path)) { problems.Add($"{file}: file not found"); return null; }
        byte[] bytes;
        // Only I/O and access failures become a listed problem; any other exception goes up to the
        // caller.
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { problems.Add($"{file}: cannot be read ({e.Message})"); return null; }

        var parsed = CSVReader.ParseBytes(bytes);
        // The header is judged before any row, since without usable columns each row would fail
        // for the same reason.
        var unusable = TableManager.HeaderProblem(file, parsed, columns);
        if (unusable != null) { problems.Add(unusable); return null; }
        // Only repeats of columns the table needs are listed, and reading goes on afterwards.
        foreach (var twice in parsed.Header.GroupBy(h => h).Where(g => g.Count() > 1 && columns.Contains(g.Key)))
            problems.Add($"{file} line 1: column {twice.Key} appears {twice.Count()} times; the last one wins");

        // From here on the result is a list, possibly empty. Callers tell the two apart: null
        // skips a table's rules, while an empty list still runs them and is reported as having no
        // entries.
        var records = new List<(int, T)>();
        for (int i = 0; i < parsed.Rows.Count; i++)
        {
            // The catch sits inside the loop so that one malformed row costs only itself; it is
            // left out of the records and the next row is still read.
            try { records.Add((parsed.RowLines[i], make(new TableRow(file, parsed.RowLines[i], parsed.Rows[i])))); }
            catch (TableFormatException e) { problems.Add(e.Message); }
        }
        foreach (var line in parsed.IgnoredLines)
            problems.Add($"{file} line {line}: ignored: it comes after the blank line {parsed.EndLine}, which ends the table");
        return records;
    }

    /// <summary>Rules shared by characters and hammers.</summary>
    internal static void CheckItems(List<string> problems, string file, string what,
        List<(int line, int id, string name, string image, int getType, int price)> rows)
    {
        if (rows.Count == 0) problems.Add($"{file}: there is no {what}; the game needs at least one");
        var seen = new Dictionary<int, int>();
        foreach (var r in rows)
        {
            string at = $"{file} line {r.line}";
            if (r.id < 1) problems.Add($"{at}: Id {r.id}: ids start at 1");
            else if (seen.TryGetValue(r.id, out var first)) problems.Add($"{at}: Id {r.id} repeats line {first}");
            else seen[r.id] = r.line;
            if (string.IsNullOrWhiteSpace(r.name)) problems.Add($"{at}: Name is empty");
            if (string.IsNullOrWhiteSpace(r.image)) problems.Add($"{at}: Image is empty");
            if (r.getType < 1 || r.getType > 3) problems.Add($"{at}: GetType {r.getType} is not 1 (owned from the start), 2 (reward step) or 3 (shop)");
            if (r.price < 0 || r.price > ContentCheck.MaxGold) problems.Add($"{at}: Price {r.price} is outside 0 to {ContentCheck.MaxGold}");
        }
        // The row count guard keeps an empty table to the single problem added above. The GetType
        // rule is tried only when the starting item exists, so at most one of these two messages
        // appears.
        if (rows.Count > 0 && !rows.Exists(r => r.id == ContentCheck.FirstRunItemId))
            problems.Add($"{file}: there is no {what} {ContentCheck.FirstRunItemId}, which a new player starts with");
        else if (rows.Count > 0 && !rows.Exists(r => r.id == ContentCheck.FirstRunItemId && r.getType == 1))
            problems.Add($"{file}: {what} {ContentCheck.FirstRunItemId}, which a new player starts with, must have GetType 1");
    }

    internal static void CheckUpgrades(List<string> problems, List<(int line, TableUpgradeInfo rec)> rows)
    {
        string file = TableFile(TableManager.UpgradeTable);
        foreach (var (line, u) in rows)
        {
            string at = $"{file} line {line}";
            if (u.upgradeType == UpgradeType.None) problems.Add($"{at}: UpgradeType 0 is None; a level belongs to Speed 1 or SeekTime 2");
            if (u.priceType == PriceType.None) problems.Add($"{at}: PriceType 0 is None; a level costs Gold 1 or an advert (Ads 2)");
            if (u.price < 0 || u.price > ContentCheck.MaxGold) problems.Add($"{at}: Price {u.price} is outside 0 to {ContentCheck.MaxGold}");
            // Speed levels are capped by the speed limit; every other type, None included, is
            // measured against the limit in seconds.
            float max = u.upgradeType == UpgradeType.Speed ? ContentCheck.MaxSpeed : ContentCheck.MaxSeconds;
            if (!(u.addValue >= 0 && u.addValue <= max)) problems.Add($"{at}: AddValue {Num(u.addValue)} is outside 0 to {Num(max)}");
        }
        foreach (var type in new[] { UpgradeType.Speed, UpgradeType.SeekTime })
        {
            var track = rows.Where(r => r.rec.upgradeType == type).ToList();
            // Without this continue, an empty track would pass the level checks below, as the loop
            // from 1 to 0 never runs.
            if (track.Count == 0) { problems.Add($"{file}: there is no level of UpgradeType {type} ({(int)type})"); continue; }
            // The shop walks the track by level + 1 from 0, so a gap or a repeat hides the levels above it.
            var levels = track.Select(r => r.rec.level).ToList();
            // As many rows as wanted levels means that finding each of 1 to Count proves there is
            // no gap and no repeat. Levels 1, 2, 4 give Count 3, and the missing 3 is reported;
            // levels 1, 1, 2 fail at 3 as well. The break keeps it to one message per track.
            for (int want = 1; want <= track.Count; want++)
                if (!levels.Contains(want))
                {
                    problems.Add($"{file}: UpgradeType {type} has levels {string.Join(", ", levels.OrderBy(l => l))}; they must be 1 to {track.Count}, each once");
                    break;
                }
            // Names the lines behind a repeat, which the message above cannot show. A level found
            // three times is listed once, with its second and first lines.
            foreach (var twice in track.GroupBy(r => r.rec.level).Where(g => g.Count() > 1))
                problems.Add($"{file} line {twice.Skip(1).First().line}: UpgradeType {type} level {twice.Key} repeats line {twice.First().line}");
        }
    }

    internal static void CheckRewards(List<string> problems, List<(int line, TableRewardInfo rec)> rows,
        List<(int line, TableChInfo rec)> ch, List<(int line, TableHammerInfo rec)> hammers)
    {
        string file = TableFile(TableManager.RewardTable);
        if (rows.Count == 0) problems.Add($"{file}: the reward track has no step");
        var seen = new Dictionary<int, int>();
        int position = 0;
        foreach (var (line, r) in rows)
        {
            string at = $"{file} line {line}";
            // Counted before the tests, so the first row is position 1 and a correct Index equals
            // it.
            position++;
            if (r.index < 1) problems.Add($"{at}: Index {r.index}: indices start at 1");
            else if (seen.TryGetValue(r.index, out var first)) problems.Add($"{at}: Index {r.index} repeats line {first}");
            // The saved reward cursor counts rows while the reward screen looks rows up by Index.
            else if (r.index != position) problems.Add($"{at}: Index {r.index} on row {position}: the rows must be numbered 1, 2, 3 ... in file order");
            // TryAdd keeps the first line on which an Index was seen, even when that row was out
            // of place. Indices 1, 3, 3 report row 2 as misnumbered and row 3 as a repeat of row
            // 2's line.
            if (r.index >= 1) seen.TryAdd(r.index, line);
            if (r.getStep < 1 || r.getStep > 1000) problems.Add($"{at}: GetStep {r.getStep} is outside 1 to 1000");
            if (r.itemType == ItemType.Ch)
            {
                if (ch != null && !ch.Exists(c => c.rec.id == r.id)) problems.Add($"{at}: the reward names character {r.id}, which {TableFile(TableManager.ChTable)} does not have");
            }
            else if (r.itemType == ItemType.Hammer)
            {
                if (hammers != null && !hammers.Exists(h => h.rec.id == r.id)) problems.Add($"{at}: the reward names hammer {r.id}, which {TableFile(TableManager.HammerTable)} does not have");
            }
            else problems.Add($"{at}: ItemType {(int)r.itemType} ({r.itemType}): a reward step gives a character (2) or a hammer (3)");
        }
    }

    internal static void CheckNickNames(string root, List<string> problems)
    {
        string rel = TableManager.TableDataPath + ".json", file = "content/" + rel;
        var path = Path.Combine(root, rel);
        if (!File.Exists(path)) { problems.Add($"{file}: file not found"); return; }
        TableData data;
        try { data = TableData.FromJson(File.ReadAllText(path), file); }
        catch (TableFormatException e) { problems.Add(e.Message); return; }
        catch (IOException e) { problems.Add($"{file}: {e.Message}"); return; }
        if (data.nickNameTable.Length == 0) problems.Add($"{file}: nickNameTable is empty");
        // A null array entry counts as a missing nickname, thanks to the null-conditional access.
        for (int i = 0; i < data.nickNameTable.Length; i++)
            if (string.IsNullOrWhiteSpace(data.nickNameTable[i]?.nickName)) problems.Add($"{file}: nickNameTable[{i}] has no nickName");
        // Blank entries are filtered out first, since they were listed above and would otherwise
        // also group together as repeats. Names are compared exactly, so "Ann" and "ann" are
        // different.
        foreach (var twice in data.nickNameTable.Where(n => !string.IsNullOrWhiteSpace(n?.nickName)).GroupBy(n => n.nickName).Where(g => g.Count() > 1))
            problems.Add($"{file}: nickname '{twice.Key}' appears {twice.Count()} times; two actors of one stage could share it");
        // Zero is excluded because the empty table already has its own message. MaxSlots is 8
        // (seven prop draws plus one), so 1 to 7 entries are reported here.
        if (data.nickNameTable.Length is > 0 and < StageFilesCheck.MaxSlots)
            problems.Add($"{file}: {data.nickNameTable.Length} nicknames; a stage of {StageFilesCheck.MaxSlots} slots needs {StageFilesCheck.MaxSlots}");
    }
}
