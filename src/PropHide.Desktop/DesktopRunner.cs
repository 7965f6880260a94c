using Raylib_cs;
using PropHide.Engine;

namespace PropHide.Desktop;

/// <summary>
/// Runs the game in a window: opens it (resizable, portrait), builds the scene with the
/// desktop's audio, platform and input, then runs one scene frame per window frame, drawing the
/// 3D scene and the UI, until the window closes, the game quits or the time is up.
/// </summary>
public static partial class DesktopRunner
{
    /// <summary>A window needs an X or Wayland display; without one raylib crashes outright.</summary>
    public static bool DisplayAvailable(out string reason)
    {
        reason = null;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
            !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))) return true;
        reason = "no display to open a window on (DISPLAY and WAYLAND_DISPLAY are unset): run with --headless, or under xvfb-run";
        return false;
    }

    /// <summary>Opens the window and runs the scene that <paramref name="createScene"/> builds; returns the exit status.</summary>
    public static int Run(DesktopOptions opts, Func<DesktopServices, Scene> createScene)
        => Run(opts, createScene, null, null);

    internal static int Run(DesktopOptions opts, Func<DesktopServices, Scene> createScene, Action<double, Action> frame, Action shutdown)
    {
        opts ??= new DesktopOptions();
        if (!DisplayAvailable(out var why)) { Console.Error.WriteLine($"prophide: {why}"); return 2; }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // No multisampling: under software GL it costs more than the whole scene (about 10 ms a frame).
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(Math.Max(120, opts.Width), Math.Max(200, opts.Height), opts.Title);
        Raylib.SetWindowMinSize(180, 320);
        Raylib.SetExitKey(KeyboardKey.Null); // Escape is the game's back key, not "close"
        Raylib.SetTargetFPS(opts.TargetFps <= 0 ? 60 : opts.TargetFps);

        var shake = new CameraShake();
        var audio = new RaylibAudioBackend();
        var services = new DesktopServices
        {
            Audio = audio,
            Platform = new DesktopPlatform(shake, Raylib.GetTime, opts.TargetFps > DesktopOptions.UncappedFps),
            Input = new DesktopInput(),
            Options = opts,
        };
        try
        {
            Scene scene;
            try { scene = createScene(services); }
            catch (ContentError e) { return ErrorScreen(opts, e.Message); }
            catch (BootFailed e) { return ErrorScreen(opts, e.Message); }
            if (scene == null) return 2;
            scene.Platform = services.Platform;
            scene.InputSource ??= services.Input;
            int status = Loop(scene, opts, shake, frame ?? scene.Frame);
            if (shutdown != null) shutdown();
            else if (!scene.IsQuitting) scene.Quit();
            return status;
        }
        finally
        {
            audio.Dispose();
            Raylib.CloseWindow();
        }
    }

    internal sealed class BootFailed(string message) : Exception(message);

    private static int Loop(Scene scene, DesktopOptions opts, CameraShake shake, Action<double, Action> frame)
    {
        // Sharp letters at the window's size: 64 px glyphs suit the default 540 x 960 window.
        int glyphPx = (int)Math.Round(64.0 * Raylib.GetScreenHeight() / 960.0 / 16.0) * 16;
        using var fonts = new FontCache(opts.ContentRoot ?? scene.Resources.ContentRoot, glyphPx);
        using var world = new SceneRenderer(shake);
        using var portraits = new PortraitCache(world);
        using var views = new ModelViewDrawer(world);
        using var ui = new UIRenderer(fonts, portraits) { ModelViews = views };
        var overlay = new ErrorOverlay(fonts);
        world.Filter = ui.Filter = opts.Filter;
        opts.Started?.Invoke(world);
        opts.UIStarted?.Invoke(ui);
        bool paused = false, hadFocus = false, renderFailed = false;

        void DrawAll()
        {
            try
            {
                world.BeginFrame();
                portraits.MakePending(scene);
                views.RenderAll(scene);
                // Under a full-screen advert or solid backdrop the world would not show at all.
                bool covered = ui.CoversScreen(scene) && opts.Filter?.Skips(DrawPart.Panels) != true;
                world.Draw(scene, Raylib.GetTime(), covered);
                ui.Draw(scene);
                var msg = opts.ErrorMessage?.Invoke(scene);
                if (msg != null) overlay.Draw(msg);
                else if (opts.WarningMessage?.Invoke(scene) is string warning) overlay.DrawWarning(warning);
            }
            catch (Exception e) when (!renderFailed)
            {
                // One note is enough: the game keeps running even if a frame cannot be drawn.
                renderFailed = true;
                Log.Error($"Drawing failed: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
            }
            catch (Exception) { }
        }

        void Render()
        {
            opts.DrawStarting?.Invoke();
            Raylib.BeginDrawing();
            DrawAll();
            opts.Presenting?.Invoke();
            Raylib.EndDrawing();
        }

        while (!Raylib.WindowShouldClose())
        {
            scene.ScreenSize = new System.Numerics.Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            bool focused = Raylib.IsWindowFocused();
            hadFocus |= focused;
            bool nowPaused = Raylib.IsWindowMinimized() || (hadFocus && !focused);
            if (nowPaused != paused) { paused = nowPaused; scene.SetApplicationPaused(paused); }

            frame(opts.FixedStep ?? Raylib.GetFrameTime(), Render);
            fonts.EndFrame(Raylib.GetTime());
            opts.AfterFrame?.Invoke(scene);
            if (scene.QuitRequested || TimeIsUp(scene, opts) || (opts.StopWhen?.Invoke(scene) ?? false)) break;
        }

        int status = 0;
        if (opts.ScreenshotPath != null)
        {
            // Draw the final state once more and read it back before the buffers swap.
            Raylib.BeginDrawing();
            DrawAll();
            if (!Screenshot.Save(opts.ScreenshotPath, out var err)) { Console.Error.WriteLine($"prophide: {err}"); status = 2; }
            Raylib.EndDrawing();
        }
        return status;
    }

    private static bool TimeIsUp(Scene scene, DesktopOptions opts)
    {
        if (opts.Seconds is not double s) return false;
        // Game time decides; a game paused with time scale 0 still ends a timed run.
        return scene.Clock.time >= s || scene.Clock.unscaledTime >= s * 2 + 5;
    }

    /// <summary>Shows a message that stops the game (bad content) until closed or the time is up; exit status 2.</summary>
    public static int ErrorScreen(DesktopOptions opts, string message)
    {
        Console.Error.WriteLine($"prophide: {message}");
        using var fonts = new FontCache(opts.ContentRoot);
        var overlay = new ErrorOverlay(fonts);
        double start = Raylib.GetTime();
        while (!Raylib.WindowShouldClose() && !Raylib.IsKeyPressed(KeyboardKey.Escape))
        {
            if (opts.Seconds is double s && Raylib.GetTime() - start >= s) break;
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Raylib_cs.Color(40, 36, 52, 255));
            overlay.Draw(message);
            Raylib.EndDrawing();
        }
        if (opts.ScreenshotPath != null)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Raylib_cs.Color(40, 36, 52, 255));
            overlay.Draw(message);
            Screenshot.Save(opts.ScreenshotPath, out _);
            Raylib.EndDrawing();
        }
        return 2;
    }
}
