using PropHide.Engine;

namespace PropHide.Game;

/// <summary>The play clock's owner; its boot step has nothing to load.</summary>
public sealed class TimeManager : SceneSingleton<TimeManager>
{
}
