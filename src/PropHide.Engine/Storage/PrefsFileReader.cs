using System.Text.Json;

namespace PropHide.Engine;

/// <summary>
/// Reads the members of a saved-store file one by one, so that one bad member or a file cut
/// short costs only what is actually damaged. An editor's UTF-8 byte-order mark is accepted.
/// </summary>
internal static class PrefsFileReader
{
    public enum ValueKind { Int, Float, Text }

    public delegate void Member(string name, ValueKind kind, long intValue, double floatValue, string text);

    /// <summary>Hands every readable member to <paramref name="member"/>; returns what was wrong (empty when nothing).</summary>
    public static List<string> Read(byte[] bytes, Member member)
    {
        var problems = new List<string>();
        ReadOnlySpan<byte> span = bytes;
        if (span.StartsWith("\uFEFF"u8)) span = span[3..];
        var reader = new Utf8JsonReader(span, new JsonReaderOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        int kept = 0;
        try
        {
            if (!reader.Read()) { problems.Add("the file is empty"); return problems; }
            if (reader.TokenType != JsonTokenType.StartObject) { problems.Add("the file is not a JSON object"); return problems; }
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                string name = reader.GetString();
                reader.Read();
                switch (reader.TokenType)
                {
                    case JsonTokenType.Number:
                        if (IsWholeNumber(reader) && reader.TryGetInt64(out var l)) member(name, ValueKind.Int, l, 0, null);
                        else if (reader.TryGetDouble(out var d) && double.IsFinite(d)) member(name, ValueKind.Float, 0, d, null);
                        else if (IsWholeNumber(reader))
                            // Beyond a long: keep it as the largest number of its sign rather than lose it.
                            member(name, ValueKind.Int, reader.ValueSpan[0] == (byte)'-' ? long.MinValue : long.MaxValue, 0, null);
                        else { problems.Add($"'{name}' holds a number out of range; it was dropped"); continue; }
                        break;
                    case JsonTokenType.String:
                        member(name, ValueKind.Text, 0, 0, reader.GetString());
                        break;
                    default:
                        string what = reader.TokenType switch
                        {
                            JsonTokenType.Null => "null",
                            JsonTokenType.True or JsonTokenType.False => "true or false",
                            JsonTokenType.StartArray => "a list",
                            _ => "an object",
                        };
                        reader.Skip();
                        problems.Add($"'{name}' holds {what}, not a number or a text; it was dropped");
                        continue;
                }
                kept++;
            }
            if (reader.TokenType != JsonTokenType.EndObject) throw new JsonException("the file ends inside the object");
            // Anything after the object is damage too, though everything in it was read.
            if (reader.Read()) problems.Add("there is more text after the object; it was ignored");
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            problems.Add($"the file is cut short or garbled at byte {reader.BytesConsumed + (bytes.Length - span.Length)}; {(kept == 1 ? "the one member before it was kept" : $"the {kept} members before it were kept")}");
        }
        return problems;
    }

    private static bool IsWholeNumber(Utf8JsonReader reader) => reader.ValueSpan.IndexOfAny("eE."u8) < 0;
}
