namespace PropHide.Game.Services;

/// <summary>
/// An analytics parameter whose text is lent while its line is written (a buffer its owner fills
/// again for the next event), so reporting it builds no string.
/// </summary>
public interface ITextParameter
{
    ReadOnlySpan<char> Text { get; }
}
