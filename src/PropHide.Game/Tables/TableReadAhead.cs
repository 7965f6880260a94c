using PropHide.Engine;

namespace PropHide.Game.Tables;

/// <summary>
/// Reads and parses the game's CSV tables on a worker from the start of the boot, so the table
/// phase of the first frame finds them parsed. Each table is handed over once; a table that
/// could not be read ahead (missing, unreadable) is read again by the table reader, which then
/// reports it as it always does.
/// </summary>
public sealed class TableReadAhead
{
    private const string PathPrefix = "Table/ReadAhead/";

    /// <summary>The tables the table phase reads, as resource paths.</summary>
    public static readonly string[] Tables = { TableManager.RewardTable, TableManager.ChTable, TableManager.HammerTable, TableManager.UpgradeTable };

    private readonly Task<CsvTable> _table;

    private TableReadAhead(Task<CsvTable> table) => _table = table;

    /// <summary>Starts reading every table of the content folder; each waits in the resources to be taken.</summary>
    public static void Start(ResourceLibrary resources)
    {
        var root = resources.ContentRoot;
        var all = Task.Run(() =>
        {
            var files = new ResourceLibrary(root);
            var parsed = new CsvTable[Tables.Length];
            for (int i = 0; i < Tables.Length; i++)
            {
                try
                {
                    var path = files.FindFile(Tables[i], ".csv");
                    if (path != null) parsed[i] = CSVReader.ParseBytes(CSVReader.ReadShared(path));
                }
                catch (Exception) { } // read again, and reported, by the table phase
            }
            return parsed;
        });
        for (int i = 0; i < Tables.Length; i++)
        {
            int index = i;
            resources.Register(PathPrefix + Tables[i], new TableReadAhead(all.ContinueWith(t => t.Result[index], TaskContinuationOptions.ExecuteSynchronously)));
        }
    }

    /// <summary>The table read ahead for <paramref name="file"/> ("Table/Table_Ch"), once; null when there is none.</summary>
    public static CsvTable Take(ResourceLibrary resources, string file)
    {
        if (resources?.Load<TableReadAhead>(PathPrefix + file) is not { } ahead) return null;
        resources.Register(PathPrefix + file, null);
        return ahead._table.GetAwaiter().GetResult();
    }
}
