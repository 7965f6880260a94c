using System.Numerics;
using Raylib_cs;
using PropHide.Engine;

namespace PropHide.Desktop;

/// <summary>
/// Feeds the window's mouse, first touch and keys into the frame's input: the pointer in
/// reference-canvas units (origin bottom-left), arrows/WASD as the keyboard stick, Escape as
/// the back key.
/// </summary>
internal sealed class DesktopInput : IInputSource
{
    private static readonly (KeyCode code, KeyboardKey key)[] Keys = BuildKeys();
    private static readonly Dictionary<KeyboardKey, KeyCode> CodeOf = Keys.ToDictionary(k => k.key, k => k.code);

    private X11PointerTaps _taps;
    private bool _heldBefore;

    public void Poll(InputState state, float unscaledDeltaTime)
    {
        var screen = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        float scale = MathF.Min(screen.X / UICanvas.ReferenceResolution.X, screen.Y / UICanvas.ReferenceResolution.Y);
        if (scale <= 0f) scale = 1f;

        Vector2 p;
        bool held;
        if (Raylib.GetTouchPointCount() > 0) { p = Raylib.GetTouchPosition(0); held = true; }
        else { p = Raylib.GetMousePosition(); held = Raylib.IsMouseButtonDown(MouseButton.Left); }
        var at = new Vector2(p.X, screen.Y - p.Y) / scale;
        state.SetPointer(at, held);
        state.ScrollWheel += Raylib.GetMouseWheelMove();
        // A press and release between two frames leaves the held state unchanged; the raw
        // button events still show both, and together they are a click where the pointer is.
        _taps ??= X11PointerTaps.TryOpen();
        var (presses, releases) = _taps.Drain();
        if (presses > 0 && releases > 0 && !held && !_heldBefore && Raylib.IsWindowFocused() && Raylib.IsCursorOnScreen())
            state.TapPointer(at);
        _heldBefore = held;

        foreach (var (code, key) in Keys) state.SetKey(code, Raylib.IsKeyDown(key));
        // The same for keys: the window's queue of pressed keys keeps a tap the held state missed.
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
        {
            var key = (KeyboardKey)k;
            if (CodeOf.TryGetValue(key, out var code) && !Raylib.IsKeyDown(key)) state.TapKey(code);
        }

        float x = 0, y = 0;
        if (Raylib.IsKeyDown(KeyboardKey.Left) || Raylib.IsKeyDown(KeyboardKey.A)) x -= 1;
        if (Raylib.IsKeyDown(KeyboardKey.Right) || Raylib.IsKeyDown(KeyboardKey.D)) x += 1;
        if (Raylib.IsKeyDown(KeyboardKey.Down) || Raylib.IsKeyDown(KeyboardKey.S)) y -= 1;
        if (Raylib.IsKeyDown(KeyboardKey.Up) || Raylib.IsKeyDown(KeyboardKey.W)) y += 1;
        var stick = new Vector2(x, y);
        state.KeyboardStick = stick.LengthSquared() > 1f ? Vector2.Normalize(stick) : stick;
    }

    private static (KeyCode, KeyboardKey)[] BuildKeys()
    {
        var list = new List<(KeyCode, KeyboardKey)>();
        for (var c = KeyCode.A; c <= KeyCode.Z; c++) list.Add((c, KeyboardKey.A + (c - KeyCode.A)));
        for (var c = KeyCode.Alpha0; c <= KeyCode.Alpha9; c++) list.Add((c, KeyboardKey.Zero + (c - KeyCode.Alpha0)));
        for (var c = KeyCode.F1; c <= KeyCode.F12; c++) list.Add((c, KeyboardKey.F1 + (c - KeyCode.F1)));
        list.Add((KeyCode.UpArrow, KeyboardKey.Up));
        list.Add((KeyCode.DownArrow, KeyboardKey.Down));
        list.Add((KeyCode.LeftArrow, KeyboardKey.Left));
        list.Add((KeyCode.RightArrow, KeyboardKey.Right));
        list.Add((KeyCode.Space, KeyboardKey.Space));
        list.Add((KeyCode.Return, KeyboardKey.Enter));
        list.Add((KeyCode.Escape, KeyboardKey.Escape));
        list.Add((KeyCode.Backspace, KeyboardKey.Backspace));
        list.Add((KeyCode.Tab, KeyboardKey.Tab));
        list.Add((KeyCode.LeftShift, KeyboardKey.LeftShift));
        list.Add((KeyCode.RightShift, KeyboardKey.RightShift));
        list.Add((KeyCode.LeftControl, KeyboardKey.LeftControl));
        list.Add((KeyCode.RightControl, KeyboardKey.RightControl));
        return list.ToArray();
    }
}
