using PropHide.Engine;

namespace PropHide.Game.Core;

/// <summary>
/// The pictures the screens load by path: every character and hammer is pictured from its own
/// model ("Image/Character/{name}", "Image/Hammer/{name}"), and the not-yet-unlocked placeholders
/// (Player_00, Hammer_00) are dark silhouettes of the first model.
/// </summary>
public static class PictureTemplates
{
    public const string CharacterImages = "Image/Character/";
    public const string HammerImages = "Image/Hammer/";
    private static readonly Color Silhouette = new(0.12f, 0.12f, 0.2f, 0.85f);

    public static void Register(ResourceLibrary resources)
    {
        foreach (var path in resources.RegisteredPaths.ToList())
        {
            if (path.StartsWith(ModelTemplates.CharacterPath, StringComparison.Ordinal))
                Picture(resources, CharacterImages + path[ModelTemplates.CharacterPath.Length..], resources.Load(path), Color.white);
            else if (path.StartsWith(ModelTemplates.HammerPath, StringComparison.Ordinal))
                Picture(resources, HammerImages + path[ModelTemplates.HammerPath.Length..], resources.Load(path), Color.white);
        }
        Picture(resources, CharacterImages + "Player_00", resources.Load(ModelTemplates.CharacterPath + "Player_01"), Silhouette);
        Picture(resources, HammerImages + "Hammer_00", resources.Load(ModelTemplates.HammerPath + "Hammer_01"), Silhouette);
    }

    private static void Picture(ResourceLibrary resources, string path, Template model, Color tint)
    {
        if (model == null || resources.IsRegistered(path)) return;
        resources.Register(path, new Sprite { name = path[(path.LastIndexOf('/') + 1)..], portraitOf = model, tint = tint });
    }
}
