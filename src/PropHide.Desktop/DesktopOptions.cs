using PropHide.Engine;

namespace PropHide.Desktop;

/// <summary>How the window runs: its size, when to stop, where the last frame goes.</summary>
public sealed class DesktopOptions
{
    public int Width = 540;
    public int Height = 960;
    public string Title = "PropHide";
    /// <summary>
    /// Frames per second. Above <see cref="UncappedFps"/> the run measures frame cost (benchmarks)
    /// and the game's own frame-rate setting is ignored.
    /// </summary>
    public int TargetFps = 60;
    public const int UncappedFps = 240;
    /// <summary>Stop after this much game time (null: until the window closes or the game quits).</summary>
    public double? Seconds;
    /// <summary>
    /// Step the game by this many seconds every window frame instead of by the time the frame
    /// took, so a screenshot at a given game time shows the same moment on every run.
    /// </summary>
    public double? FixedStep;
    /// <summary>Save a PNG of the last frame here when the run stops.</summary>
    public string ScreenshotPath;
    /// <summary>Where the font and pictures live; null uses the scene's content root.</summary>
    public string ContentRoot;
    /// <summary>An extra stop condition, asked after every frame.</summary>
    public Func<Scene, bool> StopWhen;
    /// <summary>Called after every frame (the host's own bookkeeping).</summary>
    public Action<Scene> AfterFrame;
    /// <summary>Called once the window's renderer exists, before the first frame (benchmarks).</summary>
    internal Action<SceneRenderer> Started;
    /// <summary>Called once the window's UI renderer exists, before the first frame (benchmarks).</summary>
    internal Action<UIRenderer> UIStarted;
    /// <summary>Kinds of drawing to leave out of each frame (benchmarks time them); null draws all.</summary>
    internal DrawFilter Filter;
    /// <summary>Called as each frame's drawing starts and again just before it is shown (benchmarks).</summary>
    internal Action DrawStarting, Presenting;
    /// <summary>A message to show over everything (a boot or content error), or null.</summary>
    public Func<Scene, string> ErrorMessage;
    /// <summary>A warning shown in a strip at the top while the game plays on (progress not being saved), or null.</summary>
    public Func<Scene, string> WarningMessage;
}

/// <summary>The window's pieces the scene is built with: its audio backend, platform and input.</summary>
public sealed class DesktopServices
{
    public IAudioBackend Audio { get; internal init; }
    public IPlatformServices Platform { get; internal init; }
    public IInputSource Input { get; internal init; }
    public DesktopOptions Options { get; internal init; }
}
