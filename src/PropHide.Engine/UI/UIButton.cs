namespace PropHide.Engine;

/// <summary>A pressable area: a press and release over it invokes onClick.</summary>
public sealed class UIButton : Behaviour
{
    public readonly UIEvent onClick = new();
    public bool interactable = true;
    public bool IsPressed { get; internal set; }
    public int ClickCount { get; private set; }

    /// <summary>Clicks the button as a pointer would (ignored when it cannot be clicked).</summary>
    public bool Click()
    {
        if (!interactable || !isActiveAndEnabled) return false;
        ClickCount++;
        onClick.Invoke();
        return true;
    }
}
