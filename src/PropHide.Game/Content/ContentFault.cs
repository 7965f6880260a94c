using PropHide.Engine;

namespace PropHide.Game.Content;

/// <summary>
/// Content that stops the game from going on once it runs (a stage that cannot be built or
/// started). The first such problem is kept with the scene; the host turns it into its fatal
/// error, so a headless run ends with exit 2 and the window shows the error panel instead of
/// waiting on the start or loading screen for ever.
/// </summary>
public static class ContentFault
{
    private sealed class Holder { public string message; }

    /// <summary>Logs the problem and keeps it, unless an earlier one is kept already.</summary>
    public static void Raise(string message)
    {
        Log.Error(message);
        var scene = Scene.Current;
        if (scene == null) return;
        if (!scene.Singletons.TryGetValue(typeof(Holder), out var o)) scene.Singletons[typeof(Holder)] = o = new Holder();
        var holder = (Holder)o;
        holder.message ??= message;
    }

    /// <summary>The kept problem of this scene, or null.</summary>
    public static string Of(Scene scene)
        => scene != null && scene.Singletons.TryGetValue(typeof(Holder), out var o) ? ((Holder)o).message : null;
}
