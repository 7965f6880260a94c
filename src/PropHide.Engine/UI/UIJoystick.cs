using System.Numerics;

namespace PropHide.Engine;

/// <summary>
/// A floating stick: a press anywhere in its area puts the base there and dragging sets
/// Direction (each axis -1..1). The keyboard stick (arrows/WASD) drives the same direction and
/// counts as a press while any key is held. A player turning a corner lets go of one arrow a
/// moment before pressing the next; so that the gap is not read as letting go of the stick, the
/// keyboard's release waits <see cref="keyReleaseGrace"/> (the stick stands still meanwhile).
/// </summary>
public sealed class UIJoystick : Behaviour
{
    /// <summary>Drag distance, in canvas units, that gives full deflection.</summary>
    public float handleRange = 140f;
    public float deadZone = 0.05f;
    /// <summary>Seconds (real time) with no key held before the keyboard stick counts as let go.</summary>
    public float keyReleaseGrace = 0.1f;
    public readonly UIEvent onPointerDown = new();
    public readonly UIEvent onPointerUp = new();
    /// <summary>When set and false, a new press (pointer or keys) is ignored: no drag, no release.</summary>
    public Func<bool> pressAllowed;

    public Vector2 Direction { get; private set; }
    public float Horizontal => Direction.X;
    public float Vertical => Direction.Y;
    public bool IsHeld => _pointerHeld || _keyboardHeld;
    /// <summary>Where the base sits while pressed (canvas units), for drawing.</summary>
    public Vector2 BasePosition { get; private set; }
    public Vector2 HandlePosition => BasePosition + Direction * handleRange;

    private bool _pointerHeld;
    private bool _keyboardHeld;
    private float _keysUpFor;

    public void PointerDown(Vector2 canvasPoint)
    {
        if (!isActiveAndEnabled || !PressAllowed) return;
        bool wasHeld = IsHeld;
        _pointerHeld = true;
        BasePosition = canvasPoint;
        Direction = Vector2.Zero;
        if (!wasHeld) onPointerDown.Invoke();
    }

    public void Drag(Vector2 canvasPoint)
    {
        if (!_pointerHeld) return;
        var d = (canvasPoint - BasePosition) / handleRange;
        if (d.Length() > 1f) d = Vector2.Normalize(d);
        Direction = d.Length() < deadZone ? Vector2.Zero : d;
    }

    public void PointerUp()
    {
        if (!_pointerHeld) return;
        _pointerHeld = false;
        if (!_keyboardHeld) { Direction = Vector2.Zero; onPointerUp.Invoke(); }
    }

    /// <summary>Lets go of everything without a release event (screens reset the stick this way).</summary>
    private bool PressAllowed => pressAllowed == null || pressAllowed();

    public void ResetStick()
    {
        _pointerHeld = false;
        _keyboardHeld = false;
        _keysUpFor = 0f;
        Direction = Vector2.Zero;
    }

    protected internal override void OnDisable() => ResetStick();

    protected internal override void Update()
    {
        var k = gameObject.scene.Input.KeyboardStick;
        bool keys = k.LengthSquared() > 0.0001f;
        if (keys && !IsHeld && !PressAllowed) return;
        if (keys)
        {
            bool wasHeld = IsHeld;
            _keyboardHeld = true;
            _keysUpFor = 0f;
            if (!_pointerHeld) Direction = k.Length() > 1f ? Vector2.Normalize(k) : k;
            if (!wasHeld) onPointerDown.Invoke();
        }
        else if (_keyboardHeld)
        {
            if (!_pointerHeld) Direction = Vector2.Zero;
            _keysUpFor += Time.unscaledDeltaTime;
            if (_keysUpFor < keyReleaseGrace) return;
            _keyboardHeld = false;
            _keysUpFor = 0f;
            if (!_pointerHeld) { Direction = Vector2.Zero; onPointerUp.Invoke(); }
        }
    }
}
