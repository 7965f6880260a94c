/*
 * Runs the program's headless mode inside the test process and judges it by exit code, standard
 * output and standard error. Tests with accepted options go through Args, which points at a
 * private data folder and the shipped content, and Run, which parses and executes. Tests that need
 * damaged content copy the shipped folder with CopyDir, break one file and call HeadlessRunner
 * themselves. Exit code 0 means the run succeeded; 2 is expected when a table, a stage file or the
 * requested stage number stops it.
 */
using System.Text;
using System.Text.Json;
using PropHide.Desktop;
using Xunit;
using PropHide.Game.Core;

namespace PropHide.Tests.Core;

/// <summary>The executable's headless options, run in-process with captured output.</summary>
public class ExecutableTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so no case sees another's saved
    /// data or edited content; Dispose then deletes the folder.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("prophide-exe").FullName;
    public void Dispose() => Directory.Delete(_dir, true);

    /// <summary>
    /// Works only for arguments that parse without error, as the assertion demands; refused
    /// arguments are tested on GameOptions.Parse directly.
    /// </summary>
    private static (int code, string stdout, string stderr) Run(params string[] args)
    {
        var options = GameOptions.Parse(args, out var error);
        Assert.Null(error);
        var o = new StringWriter();
        var e = new StringWriter();
        int code = options.DumpTables ? HeadlessRunner.DumpTables(options, o, e) : HeadlessRunner.Run(options, o, e);
        return (code, o.ToString(), e.ToString());
    }

    private string[] Args(params string[] more) => new[] { "--headless", "--data-dir", Path.Combine(_dir, "data"), "--content", TestGame.ShippedContent }.Concat(more).ToArray();

    [Fact]
    public void FreshRunBootsAndReportsStatusAndProgressCarriesOver()
    {
        var (code, stdout, stderr) = Run(Args("--seconds", "5", "--status"));
        Assert.Equal(0, code);
        // Parsing the whole of standard output as one document also proves that no log text is
        // mixed in, since anything after the JSON would make Parse throw.
        using var status = JsonDocument.Parse(stdout.Trim());
        var root = status.RootElement;
        Assert.True(root.GetProperty("bootComplete").GetBoolean(), stderr);
        Assert.Equal(0, root.GetProperty("keys").GetInt32());
        Assert.Equal(1, root.GetProperty("equipChId").GetInt32());
        Assert.Equal(1, root.GetProperty("equipHammerId").GetInt32());
        Assert.Equal(12, root.GetProperty("tables").GetProperty("Table_Ch").GetInt32());
        Assert.Equal(40, root.GetProperty("tables").GetProperty("NickName").GetInt32());
        Assert.Equal(0, root.GetProperty("errors").GetArrayLength());
        int gold = root.GetProperty("gold").GetInt32();
        Assert.True(gold >= 100);
        Assert.True(File.Exists(Path.Combine(_dir, "data", "prefs.json")));

        // Uses the same data folder, so this run starts from the prefs.json the first one left.
        // Gold may grow between the runs but must not drop, as it would if progress were lost.
        var (code2, stdout2, _) = Run(Args("--seconds", "1", "--status"));
        Assert.Equal(0, code2);
        using var again = JsonDocument.Parse(stdout2.Trim());
        Assert.True(again.RootElement.GetProperty("gold").GetInt32() >= gold);
    }

    [Fact]
    public void DumpTablesPrintsOneTypedJsonObjectPerRow()
    {
        var (code, stdout, _) = Run(Args("--dump-tables"));
        Assert.Equal(0, code);
        var lines = stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Each line is parsed by itself, so a row spread over two lines would fail here before any
        // count is compared.
        var byTable = lines.Select(l => JsonDocument.Parse(l).RootElement).GroupBy(r => r.GetProperty("table").GetString()).ToDictionary(g => g.Key, g => g.ToList());
        Assert.Equal(12, byTable["Table_Ch"].Count);
        Assert.Equal(8, byTable["Table_Hammer"].Count);
        Assert.Equal(40, byTable["NickName"].Count);
        var first = byTable["Table_Ch"][0].GetProperty("row");
        Assert.Equal(JsonValueKind.Number, first.GetProperty("id").ValueKind);
        Assert.Equal(JsonValueKind.Number, first.GetProperty("moveSpeed").ValueKind);
    }

    [Fact]
    public void ABrokenTableStopsBootWithOneErrorNamingFileAndLine()
    {
        var content = Path.Combine(_dir, "content");
        CopyDir(TestGame.ShippedContent, content);
        var file = Path.Combine(content, "Table", "Table_Ch.csv");
        var lines = File.ReadAllLines(file, Encoding.UTF8);
        var cells = lines[3].Split(',');
        // Looks the column up by its header, so the test does not depend on column order. A
        // missing header gives -1, and the indexing below then throws instead of leaving the table
        // unbroken.
        int speedColumn = Array.FindIndex(lines[0].TrimStart('\uFEFF').Split(','), h => h.Trim() == "MoveSpeed");
        cells[speedColumn] = "fast";
        lines[3] = string.Join(",", cells);
        File.WriteAllLines(file, lines, new UTF8Encoding(true));
        var options = GameOptions.Parse(new[] { "--headless", "--seconds", "5", "--status", "--data-dir", Path.Combine(_dir, "data"), "--content", content }, out _);
        var o = new StringWriter();
        var e = new StringWriter();
        int code = HeadlessRunner.Run(options, o, e);
        Assert.Equal(2, code);
        // Once on the console, however many places report it.
        Assert.Single(e.ToString().Split('\n'), l => l.Contains("Table_Ch.csv line 4"));
        using var status = JsonDocument.Parse(o.ToString().Trim());
        var errors = status.RootElement.GetProperty("errors");
        Assert.Equal(1, errors.GetArrayLength());
        Assert.Contains("MoveSpeed", errors[0].GetString());
    }

    [Fact]
    public void AStageThatCannotStartEndsAHeadlessRunWithOneClearError()
    {
        var content = Path.Combine(_dir, "content");
        CopyDir(TestGame.ShippedContent, content);
        var file = Path.Combine(content, "Stages", "Stage_01.json");
        var stage = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(file))!.AsObject();
        // The loop below leaves one start position fewer than there are players: for a count of 8
        // it removes from the end until 7 remain. The file stays valid JSON, so the failure comes
        // from starting the stage and not from reading the text.
        var spots = stage["m_playerStartPos"]!.AsArray();
        while (spots.Count >= (int)stage["m_playerCount"]!) spots.RemoveAt(spots.Count - 1);
        File.WriteAllText(file, stage.ToJsonString());
        var options = GameOptions.Parse(new[] { "--headless", "--bot", "--stage", "1", "--seconds", "120", "--data-dir", Path.Combine(_dir, "data"), "--content", content }, out _);
        var o = new StringWriter();
        var e = new StringWriter();
        int code = HeadlessRunner.Run(options, o, e);
        Assert.Equal(2, code);
        const string message = "content/Stages/Stage_01.json: stage 1 cannot start: ";
        // Single fails on two matches as well as on none, so the same error reported twice would
        // break the test.
        Assert.Single(e.ToString().Split('\n'), l => l.Contains(message));
    }

    [Fact]
    public void BootTimesPrintsEachStepOnceInOrderEndingWithBootComplete()
    {
        var (code, stdout, stderr) = Run(Args("--seconds", "4", "--boot-times"));
        Assert.Equal(0, code);
        // Timings go to standard error; without --status nothing may appear on standard output.
        Assert.Equal("", stdout);
        var line = Assert.Single(stderr.Split('\n'), l => l.StartsWith("boot-times: main-utc-ticks ", StringComparison.Ordinal));
        // Skip(1) drops the leading tick entry before the first separator. Step names may contain
        // spaces, so the last space divides name from time: "first stage 812.5" becomes "first
        // stage" and 812.5. The invariant culture keeps the point a decimal point on every
        // machine.
        var steps = line.Split(" | ").Skip(1).Select(p => (name: p[..p.LastIndexOf(' ')], ms: double.Parse(p[(p.LastIndexOf(' ') + 1)..], System.Globalization.CultureInfo.InvariantCulture))).ToList();
        Assert.Equal(new[] { "data folder", "store", "settings", "layers", "models" }, steps.Take(5).Select(s => s.name));
        Assert.Equal(new[] { "scene built", "tables", "managers loaded", "first stage", "boot complete" }, steps.TakeLast(5).Select(s => s.name));
        // Comparing the times with their own sorted copy proves that they never decrease; two
        // equal neighbours still pass.
        Assert.Equal(steps.Select(s => s.ms).Order(), steps.Select(s => s.ms));
    }

    [Fact]
    public void AStageBeyondTheCatalogueIsAnOptionError()
    {
        // Run asserts that parsing succeeds, so 25 is accepted as a number and refused only later,
        // by the runner, which names the valid range.
        var (code, _, stderr) = Run(Args("--stage", "25", "--seconds", "5"));
        Assert.Equal(2, code);
        var line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("--stage 25", line);
        Assert.Contains("1 to 24", line);
    }

    /// <summary>
    /// The cases cover a missing value, text that is no number, an unknown option, blank paths,
    /// zero threads and numbers out of range: 99999999999 does not fit in 32 bits, and 1e400 is
    /// beyond the largest double.
    /// </summary>
    [Theory]
    [InlineData("--seconds")]
    [InlineData("--seed", "x")]
    [InlineData("--autostart", "run")]
    [InlineData("--what")]
    [InlineData("--seed", "99999999999")]
    [InlineData("--stage", "-99999999999")]
    [InlineData("--data-dir", "")]
    [InlineData("--content", " ")]
    [InlineData("--seconds", "NaN")]
    [InlineData("--seconds", "1e400")]
    [InlineData("--seconds", "-Infinity")]
    [InlineData("--threads", "0")]
    public void BadArgumentsAreRefusedInOneLine(params string[] args)
    {
        GameOptions.Parse(args, out var error);
        Assert.NotNull(error);
        Assert.DoesNotContain('\n', error);
        Assert.Contains(args[0], error);
    }

    /// <summary>
    /// Folders are created before files because File.Copy does not create them. Replace swaps each
    /// occurrence of the source text in a path, so the source path must occur in it only as the
    /// prefix.
    /// </summary>
    private static void CopyDir(string from, string to)
    {
        foreach (var d in Directory.GetDirectories(from, "*", SearchOption.AllDirectories)) Directory.CreateDirectory(d.Replace(from, to));
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from, "*", SearchOption.AllDirectories)) File.Copy(f, f.Replace(from, to), true);
    }
}
