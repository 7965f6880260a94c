using PropHide.Engine;

namespace PropHide.Game.Consent;

/// <summary>
/// Switches a consent page between its portrait arrangement (sections in a column) and its
/// landscape one (sections side by side) as the window's shape changes. The sections move to
/// whichever arrangement is shown, so each switch and list exists once.
/// </summary>
public sealed class GDPRScreenTwoControl : Behaviour
{
    public VerticalLayoutGroup _vertical;
    public HorizontalLayoutGroup _horizontal;

    protected internal override void Start() => Apply();
    protected internal override void Update() => Apply();

    /// <summary>Whether the portrait arrangement is on screen.</summary>
    public bool IsPortrait => _vertical != null && _vertical.gameObject.activeSelf;

    public void Apply()
    {
        _vertical ??= GetComponentInChildren<VerticalLayoutGroup>(true);
        _horizontal ??= GetComponentInChildren<HorizontalLayoutGroup>(true);
        if (_vertical == null || _horizontal == null) return;
        var size = gameObject.scene.ScreenSize;
        bool portrait = size.X < size.Y;
        var shown = portrait ? (LayoutGroup)_vertical : _horizontal;
        var hidden = portrait ? (LayoutGroup)_horizontal : _vertical;
        var from = hidden.transform;
        while (from.childCount > 0) from.GetChild(0).SetParent(shown.transform, false);
        shown.gameObject.SetActive(true);
        hidden.gameObject.SetActive(false);
        shown.Arrange();
    }
}
