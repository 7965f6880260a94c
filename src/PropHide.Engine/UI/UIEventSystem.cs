using System.Numerics;

namespace PropHide.Engine;

/// <summary>
/// Routes the pointer to the UI: a press goes to the topmost element under it (later canvases
/// and later siblings are on top); a button clicks when released over itself; a stick follows
/// the drag until release.
/// </summary>
public sealed class UIEventSystem
{
    private readonly Scene _scene;
    private readonly List<UICanvas> _canvases = new(), _found = new();
    private UIButton _pressedButton;
    private UIJoystick _dragging;

    internal UIEventSystem(Scene scene) => _scene = scene;

    public UIButton PressedButton => _pressedButton;

    /// <summary>Forgets the pressed button, so its release does not click (a drag that became a scroll).</summary>
    public void CancelPress()
    {
        if (_pressedButton != null) _pressedButton.IsPressed = false;
        _pressedButton = null;
    }

    internal void Process()
    {
        var input = _scene.Input;
        if (input.PointerPressed)
        {
            var hit = HitTest(input.PointerPosition);
            _pressedButton = null;
            if (hit != null)
            {
                var stick = hit.GetComponentInParent<UIJoystick>();
                var button = hit.GetComponentInParent<UIButton>();
                // A button inside a stick's area wins: it is the more specific target.
                if (button != null && button.interactable && (stick == null || button.transform.IsChildOf(stick.transform)))
                {
                    _pressedButton = button;
                    button.IsPressed = true;
                }
                else if (stick != null && stick.isActiveAndEnabled)
                {
                    _dragging = stick;
                    stick.PointerDown(input.PointerPosition);
                }
            }
        }
        if (_dragging != null)
        {
            if (input.PointerHeld && !_dragging.IsDestroyed) _dragging.Drag(input.PointerPosition);
            if (input.PointerReleased || !input.PointerHeld || _dragging.IsDestroyed)
            {
                var s = _dragging;
                _dragging = null;
                if (!s.IsDestroyed) s.PointerUp();
            }
        }
        if (input.PointerReleased && _pressedButton != null)
        {
            var b = _pressedButton;
            _pressedButton = null;
            b.IsPressed = false;
            var node = b.GetComponent<UINode>();
            if (!b.IsDestroyed && node != null && node.CanvasRect.Contains(input.PointerPosition)) b.Click();
        }
    }

    /// <summary>The topmost active UI object under a canvas point that takes pointer input, or null.</summary>
    public GameObject HitTest(Vector2 canvasPoint)
    {
        // Both lists are kept: a tap makes no garbage.
        _scene.FindObjectsOfType(_found);
        _canvases.Clear();
        foreach (var c in _found)
            if (c.isActiveAndEnabled) _canvases.Add(c);
        _found.Clear();
        _canvases.Sort((a, b) => a.sortOrder.CompareTo(b.sortOrder));
        GameObject top = null;
        foreach (var c in _canvases) HitWalk(c.transform, canvasPoint, ref top);
        return top;
    }

    private static void HitWalk(Transform t, Vector2 p, ref GameObject top)
    {
        var go = t.gameObject;
        if (!go.activeSelf) return;
        var node = go.GetComponent<UINode>();
        if (node != null && TakesPointer(go) && node.CanvasRect.Contains(p)) top = go;
        // Children of a mask outside its rectangle are not there for the pointer.
        if (node != null && go.GetComponent<UIMask>() != null && !node.CanvasRect.Contains(p)) return;
        for (int i = 0; i < t.childCount; i++) HitWalk(t.GetChild(i), p, ref top);
    }

    private static bool TakesPointer(GameObject go)
    {
        var img = go.GetComponent<UIImage>();
        if (img != null && img.raycastTarget) return true;
        var b = go.GetComponent<UIButton>();
        if (b != null && b.enabled) return true;
        var s = go.GetComponent<UIJoystick>();
        return s != null && s.enabled;
    }
}
