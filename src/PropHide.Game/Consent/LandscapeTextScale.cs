using PropHide.Engine;

namespace PropHide.Game.Consent;

/// <summary>
/// In a wide window the consent screen is fitted to the window's height, so its letters come out
/// small on a screen with room to spare: every text under it is drawn larger there, and back at
/// its own size in a tall window.
/// </summary>
public sealed class LandscapeTextScale : Behaviour
{
    public float landscapeScale = 1.35f;
    private readonly Dictionary<UIText, float> _baseSizes = new();
    private float _applied = 1f;
    private float _sinceScan = float.MaxValue;
    // Texts added later (the link lists) are picked up by a scan now and then.
    private const float ScanSeconds = 0.25f;

    protected internal override void Update()
    {
        var size = gameObject.scene.ScreenSize;
        float wanted = size.X > size.Y ? landscapeScale : 1f;
        _sinceScan += Time.unscaledDeltaTime;
        if (wanted == _applied && _sinceScan < ScanSeconds) return;
        _sinceScan = 0f;
        foreach (var t in GetComponentsInChildren<UIText>(true))
        {
            if (!_baseSizes.TryGetValue(t, out var baseSize))
            {
                // A text seen for the first time (a link list built later) is at its own size.
                baseSize = t.fontSize;
                _baseSizes[t] = baseSize;
            }
            else if (wanted == _applied) continue;
            t.fontSize = baseSize * wanted;
        }
        _applied = wanted;
    }
}
