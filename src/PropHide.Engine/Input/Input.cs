namespace PropHide.Engine;

/// <summary>Game code's view of the active scene's input.</summary>
public static class Input
{
    private static InputState S => Scene.Current.Input;

    public static bool GetKey(KeyCode k) => S.GetKey(k);
    public static bool GetKeyDown(KeyCode k) => S.GetKeyDown(k);
    public static bool GetKeyUp(KeyCode k) => S.GetKeyUp(k);
    public static bool BackPressed => S.BackPressed;
}
