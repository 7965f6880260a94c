/*
 * Forwards each static call to the library of the scene that is current at that moment.
 */
namespace PropHide.Engine;

/// <summary>Game code's view of the active scene's resource library.</summary>
public static class Resources
{
    /// <summary>
    /// Read again on every call rather than kept, so a change of scene takes effect at once.
    /// </summary>
    private static ResourceLibrary Lib => Scene.Current.Resources;

    public static Template Load(string path) => Lib.Load(path);
    public static T Load<T>(string path) where T : class => Lib.Load<T>(path);
    public static string LoadText(string path) => Lib.LoadText(path);
    public static byte[] LoadBytes(string path) => Lib.LoadBytes(path);
    public static void Register(string path, object resource) => Lib.Register(path, resource);
    public static string ContentRoot => Lib.ContentRoot;
}
