using System.Text;
using System.Text.Json;
using CsCheck;
using PropHide.Engine;
using Xunit;
using PropHide.Game.Actors;
using PropHide.Game.Core;
using PropHide.Game.Data;
using PropHide.Game.Stages;
using PropHide.Game.Tables;
using PropHide.Game.Text;

namespace PropHide.Tests.Fuzz;

/// <summary>
/// Every parser of outside input, fed damaged copies of real files: it may refuse the input only
/// with its own clear error, never with any other exception, and never hang. A few hundred cases
/// each keep the suite fast; PROPHIDE_FUZZ_ITER=100000 runs a long session.
/// </summary>
public class ParserFuzzTests
{
    // Parsers log their warnings; each fuzzing thread gets a scene whose log goes nowhere.
    private static readonly ThreadLocal<Scene> QuietScene = new(() => new Scene(1, TestGame.ShippedContent, new Logger(null)));

    /// <summary>Runs the parse with a time limit; only the allowed exception types may come out.</summary>
    private static void Refuses(Action parse, params Type[] allowed)
    {
        var task = Task.Run(() =>
        {
            Scene.Current = QuietScene.Value;
            try { parse(); return null; }
            catch (Exception e) { return e; }
        });
        if (!task.Wait(TimeSpan.FromSeconds(10))) throw new TimeoutException("the parser did not finish within 10 s");
        var error = task.Result;
        if (error != null && !allowed.Any(t => t.IsInstanceOfType(error)))
            throw new InvalidOperationException($"{error.GetType().Name} escaped the parser: {error.Message}", error);
    }

    private static void Fuzz(Gen<byte[]> inputs, Action<byte[]> parse, params Type[] allowed)
        => inputs.Sample(b => Refuses(() => parse(b), allowed), iter: Mutations.Iterations, threads: 1);

    [Fact]
    public void Csv_tables()
        => Fuzz(Mutations.Of(Mutations.File("Table", "Table_Ch.csv"), Mutations.File("Table", "Table_Reward.csv"), Mutations.File("Table", "Table_UpGrade.csv")),
                b => CSVReader.Parse(CSVReader.Decode(b)));

    [Fact]
    public void Text_tables()
        => Fuzz(Mutations.Of(Mutations.File("Text", "GameUI_text.tsv"), Mutations.File("Text", "GDPR_text.tsv")),
                b => LocalizeMy.Parse(Mutations.Text(b), "fuzz"), typeof(FormatException));

    [Fact]
    public void Stage_files()
        => Fuzz(Mutations.Of(Mutations.File("Stages", "Stage_01.json"), Mutations.File("Stages", "Stage_22.json")),
                b => StageContentLoader.Parse(Mutations.Text(b), 1, "Stage_fuzz.json"), typeof(ContentError));

    [Fact]
    public void Model_files()
        => Fuzz(Mutations.Of(Mutations.File("Models", "Props", "Chair.json"), Mutations.File("Models", "Characters", "Player_01.json")),
                b => new ModelLoader(WithPoses(new ResourceLibrary(TestGame.ShippedContent))).Parse(Mutations.Text(b), "fuzz.json", "Fuzz"), typeof(ContentError));

    private static ResourceLibrary WithPoses(ResourceLibrary resources)
    {
        HumanoidPoses.Register(resources);
        return resources;
    }

    [Fact]
    public void Settings_and_scene_values()
        => Fuzz(Mutations.Of(Mutations.File("settings.json"), Mutations.File("Scene", "GameManager.json"), Mutations.File("Scene", "StageManager.json")),
                b =>
                {
                    using var doc = ContentJson.Parse(Mutations.Text(b), "settings.json");
                    SceneValues.Apply(new GameSettings(), doc.RootElement, "settings.json");
                    SceneValues.Apply(new GameManager(), doc.RootElement, "GameManager.json");
                }, typeof(ContentError));

    [Fact]
    public void Remote_config()
        => Fuzz(Mutations.Of(Mutations.File("RemoteConfig", "remote_config.json"), Mutations.File("RemoteConfig", "gameanalytics_remote.json")),
                b => RemoteConfigResponse.Parse(Mutations.Text(b)), typeof(JsonException));

    private const string Key = "Test-Key_0123456789abcdefghijklm";

    [Fact]
    public void Saved_records_and_the_store_file()
    {
        var dir = Directory.CreateTempSubdirectory("prophide-fuzz").FullName;
        try
        {
            var record = new UserData { playStage = 7, gold = 1234, key = 2 };
            byte[] plain = Encoding.UTF8.GetBytes(SavedRecordStore.ToJson(record));
            byte[] cipher = Encoding.ASCII.GetBytes(AES256Cipher.AES_encrypt(SavedRecordStore.ToJson(record), Key));
            var prefsFile = Path.Combine(dir, "prefs.json");
            byte[] storeText = Encoding.UTF8.GetBytes(JsonSerializer.Serialize(new Dictionary<string, object>
                { ["GameData"] = Encoding.ASCII.GetString(cipher), ["Sound"] = 1, ["Vibrate"] = 0 }));

            // A damaged record (before or after encryption) reads as damaged, never as an exception.
            Fuzz(Mutations.Of(plain), b => Read(AES256Cipher.AES_encrypt(Mutations.Text(b), Key), dir));
            Fuzz(Mutations.Of(cipher), b => Read(Encoding.Latin1.GetString(b), dir));
            // A damaged store file opens (set aside or read as far as it goes).
            Fuzz(Mutations.Of(storeText), b =>
            {
                File.WriteAllBytes(prefsFile, b);
                _ = new PrefsStore(prefsFile).GetInt("Sound", 1);
            });
        }
        finally { Directory.Delete(dir, true); }
    }

    private static void Read(string storedText, string dir)
    {
        var prefs = new PrefsStore(null);
        prefs.SetString("GameData", storedText);
        new SavedRecordStore(prefs, Key, dir).Read<UserData>("GameData", out _);
    }
}
