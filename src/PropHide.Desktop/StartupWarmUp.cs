using System.Globalization;
using System.Text.Json;
using PropHide.Engine;

namespace PropHide.Desktop;

/// <summary>
/// Runs the runtime's own first-use work that every boot pays (the JSON reader and writer, the
/// relaxed escaper the saved store writes with, number formatting) on a spare core while the main
/// thread starts the game, so the main thread finds it done. It touches no game state and no file
/// the game writes: what it produces is thrown away, and a failure only costs the head start.
/// </summary>
public static class StartupWarmUp
{
    public static void Start()
    {
        if (Environment.ProcessorCount < 2) return;
        new Thread(Run) { IsBackground = true, Name = "Start-up warm-up", Priority = ThreadPriority.BelowNormal }.Start();
    }

    private static void Run()
    {
        try
        {
            using (var doc = ContentJson.Parse("{\"a\": [1, 2.5, -3e2], \"b\": \"text é\", \"c\": {\"d\": true, \"e\": null}} // note", "warm-up"))
                foreach (var p in doc.RootElement.EnumerateObject())
                    if (p.Value.ValueKind == JsonValueKind.Array)
                        foreach (var v in p.Value.EnumerateArray()) { v.GetDouble(); v.TryGetInt32(out _); v.GetSingle(); }
            using var ms = new MemoryStream();
            using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
            {
                w.WriteStartObject();
                w.WriteNumber("i", 42L);
                w.WriteNumber("f", 0.25);
                w.WriteString("s", "텍스트 \"quoted\"");
                w.WriteEndObject();
            }
            _ = 1.5.ToString("R", CultureInfo.InvariantCulture) + 2.25f.ToString("F2", CultureInfo.InvariantCulture)
                + double.Parse("3.75", CultureInfo.InvariantCulture) + int.Parse("-12", CultureInfo.InvariantCulture)
                + float.Parse("0.5", NumberStyles.Float, CultureInfo.InvariantCulture);
            // Free-form JSON (model data) and reflection over fields (scene values are applied so).
            var node = System.Text.Json.Nodes.JsonNode.Parse("{\"k\": [1, {\"x\": \"y\"}]}")!.AsObject();
            foreach (var p in node.ToList()) _ = p.Value?.DeepClone();
            var sample = new Sample();
            foreach (var f in typeof(Sample).GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance))
                f.SetValue(sample, f.FieldType == typeof(float) ? 1f : f.FieldType == typeof(int) ? 2 : f.FieldType == typeof(bool) ? true
                                 : f.FieldType == typeof(string) ? "s" : Enum.ToObject(f.FieldType, 1));
            var words = "b,a,c".Split(',').OrderBy(w => w, StringComparer.Ordinal).ToDictionary(w => w, w => w.Length, StringComparer.Ordinal);
            _ = string.Join(", ", words.Keys) + new HashSet<string>(words.Keys, StringComparer.Ordinal).Count
                + System.Text.Encoding.UTF8.GetString(System.Text.Encoding.UTF8.GetBytes("ü"));
        }
        catch (Exception) { } // only a head start
    }

    private enum SampleKind { A, B }

    private sealed class Sample
    {
        public float f;
        public int i;
        public bool b;
        public string s;
        public SampleKind k;
    }
}
