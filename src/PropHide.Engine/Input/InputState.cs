using System.Numerics;

namespace PropHide.Engine;

/// <summary>
/// What the player is doing this frame: keys, one pointer (mouse or first touch) in canvas
/// coordinates (reference canvas units, origin bottom-left), and the keyboard stick.
/// Hosts and tests write it; game code reads it through <see cref="Input"/>.
/// </summary>
public sealed class InputState
{
    private readonly HashSet<KeyCode> _held = new();
    private readonly HashSet<KeyCode> _down = new();
    private readonly HashSet<KeyCode> _up = new();

    public Vector2 PointerPosition;
    public bool PointerHeld { get; private set; }
    public bool PointerPressed { get; private set; }
    public bool PointerReleased { get; private set; }
    /// <summary>Arrow keys / WASD as a stick direction, each axis -1..1.</summary>
    public Vector2 KeyboardStick;
    public bool BackPressed;
    /// <summary>Mouse-wheel notches turned this frame (positive away from the player: scroll up).</summary>
    public float ScrollWheel;

    public bool GetKey(KeyCode k) => _held.Contains(k);
    public bool GetKeyDown(KeyCode k) => _down.Contains(k);
    public bool GetKeyUp(KeyCode k) => _up.Contains(k);

    public void SetKey(KeyCode k, bool held)
    {
        if (held && _held.Add(k)) _down.Add(k);
        else if (!held && _held.Remove(k)) _up.Add(k);
        if (k == KeyCode.Escape && held && _down.Contains(k)) BackPressed = true;
    }

    /// <summary>
    /// A key pressed and released between two frames (a quick tap): down and up this frame,
    /// never held. A key that is held already is left alone.
    /// </summary>
    public void TapKey(KeyCode k)
    {
        if (_held.Contains(k)) return;
        _down.Add(k);
        _up.Add(k);
        if (k == KeyCode.Escape) BackPressed = true;
    }

    /// <summary>
    /// The pointer pressed and released between two frames (a touchpad tap, a quick click):
    /// pressed and released this frame at that point, so it clicks what is under it.
    /// </summary>
    public void TapPointer(Vector2 canvasPosition)
    {
        PointerPosition = canvasPosition;
        if (PointerHeld) return;
        PointerPressed = true;
        PointerReleased = true;
    }

    public void SetPointer(Vector2 canvasPosition, bool held)
    {
        PointerPosition = canvasPosition;
        if (held && !PointerHeld) PointerPressed = true;
        if (!held && PointerHeld) PointerReleased = true;
        PointerHeld = held;
    }

    internal void EndFrame()
    {
        _down.Clear();
        _up.Clear();
        PointerPressed = false;
        PointerReleased = false;
        BackPressed = false;
        ScrollWheel = 0f;
    }
}
