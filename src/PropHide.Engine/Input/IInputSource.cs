namespace PropHide.Engine;

/// <summary>Fills the frame's input (the desktop window, a bot, or a test script).</summary>
public interface IInputSource
{
    void Poll(InputState state, float unscaledDeltaTime);
}
