using System.Text.Encodings.Web;
using System.Text.Json;

namespace PropHide.Game.Tables;

/// <summary>
/// Prints every loaded table row as one JSON object per line, {"table": "Table_Ch", "row": {...}},
/// the row holding the record's fields by name with their typed values (enums as their numbers).
/// Lets anyone check what the game made of its CSV files.
/// </summary>
public static class TableDump
{
    static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        // Korean names stay readable in the dump.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    public static void Write(TableManager tm, TextWriter w)
    {
        foreach (var row in tm.ChInfoList) Line(w, "Table_Ch", row);
        foreach (var row in tm.HammerInfoList) Line(w, "Table_Hammer", row);
        foreach (var row in tm.UpgradeInfoList) Line(w, "Table_UpGrade", row);
        foreach (var row in tm.RewardInfoList) Line(w, "Table_Reward", row);
        foreach (var name in tm.UserNickNameList) Line(w, "NickName", new TableNickNameInfo { nickName = name });
        w.Flush();
    }

    static void Line<T>(TextWriter w, string table, T row)
    {
        w.Write("{\"table\": ");
        w.Write(JsonSerializer.Serialize(table, Options));
        w.Write(", \"row\": ");
        w.Write(JsonSerializer.Serialize(row, Options));
        w.WriteLine("}");
    }
}
