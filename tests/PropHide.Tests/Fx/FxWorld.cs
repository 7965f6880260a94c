using PropHide.Engine;
using PropHide.Game.Content;

namespace PropHide.Tests.Fx;

/// <summary>A scene on the shipped content with the effect and sound managers built as the game's boot builds them.</summary>
public sealed class FxWorld
{
    public const double Step = 1 / 60.0;
    public static readonly string ShippedContent = Path.Combine(AppContext.BaseDirectory, "content");

    public Scene Scene { get; }
    public HeadlessPlatform Platform { get; } = new();

    public FxWorld(string contentRoot = null, bool register = true)
    {
        Scene = new Scene(3, contentRoot ?? ShippedContent) { Platform = Platform };
        Scene.Current = Scene;
        if (register) ContentRegistry.RegisterAll(Scene);
    }

    /// <summary>Creates a manager with its scene values, woken after the values are in (like the boot).</summary>
    public T Manager<T>() where T : Behaviour, new()
    {
        Scene.BeginConstruction();
        try
        {
            var m = new GameObject(typeof(T).Name).AddComponent<T>();
            SceneValues.ApplyFile(m, Scene.Resources, typeof(T).Name);
            return m;
        }
        finally { Scene.EndConstruction(); }
    }

    public void Run(double seconds)
    {
        int frames = (int)Math.Round(seconds / Step);
        for (int i = 0; i < frames; i++) Scene.Frame(Step);
    }

    public void Frames(int n, double step = Step)
    {
        for (int i = 0; i < n; i++) Scene.Frame(step);
    }
}
