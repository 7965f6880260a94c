using Xunit;
using PropHide.Engine;
using PropHide.Game.Core;
using PropHide.Game.Data;
using PropHide.Game.Services;
using PropHide.Game.Stages;
using PropHide.Game.UI;

namespace PropHide.Tests.Shop;

/// <summary>
/// The shipped game, booted headless to the first start screen, with the advert answers
/// scripted: every rewarded request is recorded and answered with <see cref="AdAnswer"/>
/// (or held back when it is null, to answer later with <see cref="Answer"/>).
/// </summary>
public sealed class ShopWorld : IDisposable
{
    public TestGame Game { get; }
    public UIManager UI => UIManager.instance;
    public UserDataManager User => UserDataManager.instance;
    public Stage Stage => StageManager.instance.CurrentStage;
    public List<AdsType> AdRequests { get; } = new();
    public int? AdAnswer = 1;
    private Action<int> _pending;

    public ShopWorld(int seed = 1)
    {
        Game = new TestGame(seed: seed);
        Scene.Current = Game.Scene;
        Game.Scene.Prefs.SetInt("Rate", 1);
        Game.BootFully();
        Assert.True(Game.RunUntil(() => UI.Screen == "start", 10), "no start screen: " + UI.Screen);
        UI.showRewardAd = (type, done) =>
        {
            AdRequests.Add(type);
            if (AdAnswer is int a) done(a);
            else _pending = done;
        };
    }

    /// <summary>Answers the advert that was held back.</summary>
    public void Answer(int result)
    {
        var p = _pending;
        _pending = null;
        p?.Invoke(result);
    }

    /// <summary>Taps a button found by name under a root, as the pointer would (it must be on top at its centre).</summary>
    public void Tap(GameObject root, string name)
    {
        var b = root.GetComponentsInChildren<UIButton>(true).First(x => x.name == name && x.gameObject.activeInHierarchy);
        TapButton(b);
    }

    public void TapButton(UIButton b)
    {
        var cover = TestGame.TopmostAtCentre(Game.Scene, b);
        Assert.True(cover == null, $"{b.name} is not what the pointer reaches ({cover})");
        Assert.True(b.Click());
    }

    /// <summary>A key pressed for a frame and let go.</summary>
    public void PressKey(KeyCode key)
    {
        Game.Scene.Input.SetKey(key, true);
        Game.Step();
        Game.Scene.Input.SetKey(key, false);
        Game.Step();
    }

    public void SetGold(int gold)
    {
        if (User.Gold > gold) User.UseGold(User.Gold - gold);
        else if (User.Gold < gold) User.AddGoldDrop(gold - User.Gold);
    }

    public int CountEvents(string name, string param = null)
    {
        var file = Path.Combine(Game.DataDir, Analytics.FileName);
        return File.Exists(file)
            ? File.ReadLines(file).Count(l => l.Contains("\"sink\":\"analytics\"") && l.Contains($"\"event\":\"{name}\"") && (param == null || l.Contains(param)))
            : 0;
    }

    public List<string> Errors => Game.Host.Logger.Errors.ToList();

    public void Dispose() => Game.Dispose();
}
