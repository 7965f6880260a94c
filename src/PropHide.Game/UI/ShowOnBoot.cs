using PropHide.Engine;
using PropHide.Game.Core;

namespace PropHide.Game.UI;

/// <summary>
/// --show NAME: once boot has completed and the first start screen is up, opens that screen or
/// popup over it, once, so it can be looked at and screenshotted directly.
/// </summary>
public sealed class ShowOnBoot : Behaviour
{
    public string target;
    public bool Done { get; private set; }

    public static ShowOnBoot Create(string target)
    {
        var go = new GameObject("ShowOnBoot");
        var s = go.AddComponent<ShowOnBoot>();
        s.target = target;
        return s;
    }

    protected internal override void Update()
    {
        if (Done || !GameManager.IsInstance() || !GameManager.instance.IsGameLoadComplete) return;
        if (!UIManager.IsInstance() || UIManager.instance.BaseScreen != "start") return;
        Done = true;
        UIManager.instance.ShowTargets.Open(target);
    }
}
