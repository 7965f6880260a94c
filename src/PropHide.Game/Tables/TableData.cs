/*
 * Turns the nickname JSON into the records that TableManager copies into its name list at boot.
 * FromJson parses the text, checks the outer shape, then walks the entries in order; the first
 * problem ends the read with a TableFormatException, which TableManager records as its load error.
 * Blank or absent names and an empty list pass here and are refused later by LoadNickNameData.
 */
using System.Text.Json;

namespace PropHide.Game.Tables;

/// <summary>One nickname given to AI actors.</summary>
public class TableNickNameInfo
{
    public string nickName;
}

/// <summary>The packaged nickname data, "Prefab/TableData" (content/Prefab/TableData.json).</summary>
public class TableData
{
    public TableNickNameInfo[] nickNameTable = Array.Empty<TableNickNameInfo>();

    /// <summary>
    /// Reads {"nickNameTable": [{"nickName": "..."}, ...]}. Read by hand rather than through the
    /// serializer, which costs tens of milliseconds to warm up at boot.
    /// </summary>
    public static TableData FromJson(string json, string file)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            var message = e.Message;
            int cut = message.IndexOf(". ", StringComparison.Ordinal);
            throw new TableFormatException($"{file} line {(e.LineNumber ?? 0) + 1}: {(cut < 0 ? message : message[..(cut + 1)])}");
        }
        // GetString makes separate strings, so the records stay valid after the document is
        // disposed.
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("nickNameTable", out var list) || list.ValueKind != JsonValueKind.Array)
                throw new TableFormatException($"{file}: expected an object with a nickNameTable list");

            var entries = new TableNickNameInfo[list.GetArrayLength()];
            int i = 0;
            foreach (var item in list.EnumerateArray())
            {
                // Stays null when the object has no nickName; an explicit JSON null is refused as
                // not a text.
                string name = null;
                if (item.ValueKind == JsonValueKind.Object && item.TryGetProperty("nickName", out var n))
                {
                    if (n.ValueKind != JsonValueKind.String) throw new TableFormatException($"{file}: nickNameTable[{i}].nickName is not a text");
                    name = n.GetString();
                }
                else if (item.ValueKind != JsonValueKind.Object)
                    throw new TableFormatException($"{file}: nickNameTable[{i}] is not an object");
                entries[i++] = new TableNickNameInfo { nickName = name };
            }
            return new TableData { nickNameTable = entries };
        }
    }
}
