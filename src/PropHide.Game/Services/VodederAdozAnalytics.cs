using PropHide.Engine;

namespace PropHide.Game.Services;

/// <summary>Starts game analytics as soon as the scene starts, before the advert start-up does it again.</summary>
public sealed class VodederAdozAnalytics : Behaviour
{
    protected internal override void Start() => Analytics.instance.InitGameAnalytics();
}
