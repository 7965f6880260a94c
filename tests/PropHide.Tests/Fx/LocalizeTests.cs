/*
 * Tests loading text tables and looking up their strings in the right language. World writes
 * tab-separated tables to a temporary folder and makes a scene on that folder the current one;
 * LocalizeMy.Instance belongs to the current scene, so World has to come before any use of it.
 * LoadData then adds a table's rows to localizeData, and GetString picks the language. The last
 * test reads the shipped tables instead and checks that they are complete.
 */
using PropHide.Engine;
using Xunit;
using PropHide.Game.Core;
using PropHide.Game.Text;

namespace PropHide.Tests.Fx;

public class LocalizeTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so every case gets a folder of
    /// its own.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "prophide-text-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Tests that write no table never create the folder, and deleting a missing one would
        // throw.
        if (Directory.Exists(_root)) Directory.Delete(_root, true);
    }

    /// <summary>
    /// Puts each table where the loader looks, under Text with the ending .tsv, then returns a
    /// world on that root.
    /// </summary>
    private FxWorld World(params (string file, string text)[] tables)
    {
        foreach (var (file, text) in tables)
        {
            var path = Path.Combine(_root, "Text", file + ".tsv");
            Directory.CreateDirectory(Path.GetDirectoryName(path));
            File.WriteAllText(path, text);
        }
        return new FxWorld(_root, register: false);
    }

    [Fact]
    public void CellsAreCleanedAndABlankLineEndsTheTable()
    {
        World(("T", "id\tEnglish\tKorean\n" +
                    "a\t\"Two\\nlines\"\t\n" +
                    "b\tback\\slash\t\n" +
                    "\n" +
                    "c\tafter blank\tx\n"));
        var loc = LocalizeMy.Instance;
        loc.LoadData("T");
        // The quotes are dropped and the two characters \n become a real line break, while in row
        // b the lone backslash just disappears.
        Assert.Equal("Two\nlines", loc.GetString("a"));
        Assert.Equal("backslash", loc.GetString("b"));
        Assert.Null(loc.GetString("c"));
        Assert.Equal(2, loc.localizeData.Count);
    }

    [Theory]
    [InlineData("\r\n")]
    [InlineData("\n\r")]
    [InlineData("\r")]
    public void EveryLineBreakKindSplitsRows(string nl)
    {
        // A two-character break must count as one. Read as two, it would leave a blank line after
        // the header, which ends the table before row b.
        World(("T", $"id\tEnglish{nl}a\tA{nl}b\tB{nl}"));
        LocalizeMy.Instance.LoadData("T");
        Assert.Equal("B", LocalizeMy.Instance.GetString("b"));
    }

    [Fact]
    public void FirstLoadedTextWinsWithinAndAcrossTables()
    {
        World(("GameUI_text", "id\tEnglish\nshared\tgame\nshared\tsecond\n"),
              ("GDPR_text", "id\tEnglish\nshared\tconsent\nonly_gdpr\tprivacy\n"));
        var loc = LocalizeMy.Instance;
        loc.LoadData("GameUI_text");
        loc.LoadData("GDPR_text");
        // "shared" occurs three times; the first row of the first loaded table stays, so the order
        // of the LoadData calls decides.
        Assert.Equal("game", loc.GetString("shared"));
        Assert.Equal("privacy", loc.GetString("only_gdpr"));
    }

    [Fact]
    public void MissingShortOrKeylessTablesLoadNothing()
    {
        // One has a header but no rows, NoId lacks the id column, Empty has no content and Missing
        // has no file at all.
        World(("One", "id\tEnglish"), ("NoId", "key\tEnglish\na\tA\n"), ("Empty", ""));
        var loc = LocalizeMy.Instance;
        foreach (var f in new[] { "Missing", "One", "NoId", "Empty" }) loc.LoadData(f);
        Assert.Empty(loc.localizeData);
        // Loading counts as done even when nothing came in.
        Assert.True(loc.loaded);
    }

    [Fact]
    public void UnknownAndRepeatedLanguageColumnsAreLeftOut()
    {
        World(("T", "id\tEnglish\tKlingon\tEnglish\na\tfirst\tqapla\tsecond\n"));
        LocalizeMy.Instance.LoadData("T");
        var data = LocalizeMy.Instance.localizeData["a"].data;
        Assert.Equal(new[] { "English" }, data.Keys);
        Assert.Equal("first", data["English"]);
    }

    // device language, debug mode, debug language -> expected text of a key with English and Korean
    [Theory]
    [InlineData("Korean", false, "Korean", "안녕")]
    [InlineData("English", false, "Korean", "hello")]
    [InlineData("Japanese", false, "Korean", "hello")]
    [InlineData("English", true, "Korean", "안녕")]
    [InlineData("Japanese", true, "Korean", "안녕")]
    [InlineData("Korean", true, "English", "hello")]
    public void LanguageIsTheDevicesOrTheDebugOne(string device, bool debug, string debugLanguage, string expected)
    {
        // The row en_only has no Korean cell, so its English text must come back even when Korean
        // is the chosen language.
        var w = World(("GameUI_text", "id\tEnglish\tKorean\nhi\thello\t안녕\nen_only\tonly English\n"));
        w.Platform.SystemLanguage = device;
        var gm = new GameObject("GameManager").AddComponent<GameManager>();
        gm.IsDebugMode = debug;
        gm.systemLanguage = debugLanguage;
        var loc = LocalizeMy.Instance;
        // Outside debug mode the device language decides, and Japanese, which has no column, falls
        // back to English. In debug mode systemLanguage wins over the device.
        Assert.Equal(expected, loc.GetString("hi"));
        Assert.Equal("only English", loc.GetString("en_only"));
        Assert.Null(loc.GetString("nope"));
    }

    [Fact]
    public void UILocalizeSetsItsTextAndBlanksUnknownKeys()
    {
        World(("GameUI_text", "id\tEnglish\nstage_ui\tStage\n"));
        LocalizeMy.Instance.LoadData("GameUI_text");
        var root = new GameObject("ui");
        UIText Label(string id, bool active)
        {
            var go = new GameObject(id);
            go.transform.SetParent(root.transform);
            go.SetActive(active);
            var t = go.AddComponent<UIText>();
            // A text that is neither result, so the checks can tell a blanked label from an
            // untouched one.
            t.text = "placeholder";
            go.AddComponent<UILocalize>().id = id;
            return t;
        }
        // This label is inactive, so LocalizeAll has to reach inactive children too.
        var known = Label("stage_ui", false);
        var unknown = Label("missing_ui", true);
        // Has no UIText beside it; Localize must get through that without throwing.
        var bare = new GameObject("bare").AddComponent<UILocalize>();
        bare.id = "stage_ui";

        UILocalize.LocalizeAll(root);
        bare.Localize();

        Assert.Equal("Stage", known.text);
        Assert.Equal("", unknown.text);
    }

    [Fact]
    public void InstanceBelongsToItsScene()
    {
        World(("T", "id\tEnglish\na\tA\n"));
        LocalizeMy.Instance.LoadData("T");
        var first = LocalizeMy.Instance;
        // Changing the current scene is enough to get another instance with no rows, so texts do
        // not carry over from one scene to the next.
        Scene.Current = new Scene(1, _root);
        Assert.NotSame(first, LocalizeMy.Instance);
        Assert.Empty(LocalizeMy.Instance.localizeData);
    }

    [Fact]
    public void ShippedTablesHaveEveryKeyInEnglishAndKorean()
    {
        // Created only for its side effect: the constructor makes a scene on the shipped content
        // the current one.
        new FxWorld();
        foreach (var file in new[] { "GameUI_text", "GDPR_text" })
        {
            var rows = LocalizeMy.Parse(Resources.LoadText("Text/" + file), file);
            Assert.NotEmpty(rows);
            foreach (var row in rows)
            {
                Assert.False(string.IsNullOrWhiteSpace(row.GetValueOrDefault("English")), $"{file} {row["id"]} English");
                Assert.False(string.IsNullOrWhiteSpace(row.GetValueOrDefault("Korean")), $"{file} {row["id"]} Korean");
            }
        }
        var game = LocalizeMy.Parse(Resources.LoadText("Text/GameUI_text")).Select(r => r["id"]).ToList();
        var gdpr = LocalizeMy.Parse(Resources.LoadText("Text/GDPR_text")).Select(r => r["id"]).ToList();
        Assert.Equal(game.Count, game.Distinct().Count());
        // With the first text winning, an id in both tables would silently hide the consent text.
        Assert.Empty(game.Intersect(gdpr));
        Assert.Contains("stage_ui", game);
        Assert.Contains("me_ui", game);

        var loc = LocalizeMy.Instance;
        loc.LoadData("GameUI_text");
        loc.LoadData("GDPR_text");
        // Dropped duplicates would make this sum too high, so it also catches an id repeated
        // inside the consent table.
        Assert.Equal(game.Count + gdpr.Count, loc.localizeData.Count);
        // The placeholder has to survive loading, so that the title can still be filled in.
        Assert.Contains("<title_name>", loc.GetString("gdpr_title"));
    }
}
