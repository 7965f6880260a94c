using PropHide.Engine;

namespace PropHide.Game.UI.Screens;

/// <summary>
/// Sits on a prop's display item ("Prefab/ScrollViewItem/{stage}/{prop}") and says whether
/// choosing that prop to hide as costs a rewarded advert. Set by the stage content.
/// </summary>
public sealed class Item_ScrollHide : Behaviour
{
    public bool isUseAds;
    public float hideTime;

    public bool IsUseAds => isUseAds;
    public float HideTime => hideTime;
}
