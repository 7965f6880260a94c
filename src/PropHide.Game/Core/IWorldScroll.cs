namespace PropHide.Game.Core;

/// <summary>The prop carousel shown far from the stage; it lays out its items when created.</summary>
public interface IWorldScroll
{
    void SetItems();
}
