using System.Text;
using PropHide.Engine;

namespace PropHide.Tests.Tables;

/// <summary>
/// A throw-away content folder holding a copy of the shipped tables, with files to overwrite or
/// delete per test, and a scene that reads from it.
/// </summary>
public sealed class TableContent : IDisposable
{
    public static readonly string ShippedRoot = Path.Combine(AppContext.BaseDirectory, "content");

    public string Root { get; } = Path.Combine(Path.GetTempPath(), "prophide-tables-" + Guid.NewGuid().ToString("N"));
    public Scene Scene { get; }

    public TableContent(int seed = 7)
    {
        foreach (var rel in new[] { "Table/Table_Ch.csv", "Table/Table_Hammer.csv", "Table/Table_UpGrade.csv", "Table/Table_Reward.csv", "Prefab/TableData.json" })
        {
            var to = Path.Combine(Root, rel);
            Directory.CreateDirectory(Path.GetDirectoryName(to));
            File.Copy(Path.Combine(ShippedRoot, rel), to);
        }
        Scene = new Scene(seed, Root);
        Scene.Current = Scene;
    }

    /// <summary>Writes a file as UTF-8 with byte-order mark, the way the tables ship.</summary>
    public void Write(string rel, string text) => WriteBytes(rel, Utf8Bom(text));

    public void WriteBytes(string rel, byte[] bytes)
    {
        var path = Path.Combine(Root, rel);
        Directory.CreateDirectory(Path.GetDirectoryName(path));
        File.WriteAllBytes(path, bytes);
    }

    public void Delete(string rel) => File.Delete(Path.Combine(Root, rel));

    public static byte[] Utf8Bom(string text) => new byte[] { 0xEF, 0xBB, 0xBF }.Concat(Encoding.UTF8.GetBytes(text)).ToArray();

    public void Dispose()
    {
        if (Scene.Current == Scene) Scene.Current = null;
        try { Directory.Delete(Root, true); } catch (IOException) { }
    }
}
