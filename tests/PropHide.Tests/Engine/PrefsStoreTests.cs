using PropHide.Engine;
using Xunit;

namespace PropHide.Tests.Engine;

public class PrefsStoreTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("prefs").FullName;
    public void Dispose() => Directory.Delete(_dir, true);

    [Fact]
    public void ValuesKeepTheirKindAcrossASave()
    {
        var file = Path.Combine(_dir, "prefs.json");
        var a = new PrefsStore(file);
        a.SetInt("Sound", 1);
        a.SetFloat("Volume", 1f);
        a.SetFloat("Half", 0.5f);
        a.SetString("GameData", "abc=");
        Assert.True(a.Save());
        Assert.False(File.Exists(file + ".tmp"));
        var b = new PrefsStore(file);
        Assert.Equal(1, b.GetInt("Sound"));
        Assert.Equal(1f, b.GetFloat("Volume"));
        Assert.Equal(0.5f, b.GetFloat("Half"));
        Assert.Equal("abc=", b.GetString("GameData"));
        Assert.Contains("\"Volume\": 1.0", File.ReadAllText(file));
        Assert.Equal(7, b.GetInt("Missing", 7));
    }

    [Theory]
    [InlineData("{\"Sound\": 1,")]
    [InlineData("[1, 2]")]
    [InlineData("{\"Sound\": {\"x\": 1}}")]
    [InlineData("\u0000\u0001garbage")]
    public void DamagedFileIsSetAsideAndTheStoreStartsEmpty(string content)
    {
        var file = Path.Combine(_dir, "prefs.json");
        File.WriteAllText(file, content);
        var logger = new Logger();
        var scene = new Scene(logger: logger);
        var store = new PrefsStore(file);
        Assert.False(store.HasKey("Sound"));
        Assert.False(File.Exists(file));
        Assert.Single(Directory.GetFiles(_dir, "prefs.json.damaged-*"));
        Assert.True(logger.Contains("damaged"));
        Assert.Empty(logger.Errors);
    }
}
