using PropHide.Engine;
using PropHide.Game.Actors;
using PropHide.Game.Audio;
using PropHide.Game.Consent;
using PropHide.Game.Core;
using PropHide.Game.Effects;
using PropHide.Game.Stages;
using PropHide.Game.UI.Screens;

namespace PropHide.Game.Content;

/// <summary>
/// Registers every template the game loads by path (models, effects, stages ...) before the
/// managers' scene values, which name them, are read.
/// </summary>
public static class ContentRegistry
{
    /// <summary>Registration steps, run in order; each module adds its own.</summary>
    private static readonly (string name, Action<Scene> run)[] Steps =
    {
        // Layer names first: the model files put their parts on layers by name.
        ("layers", GameLayers.Name),
        ("models", scene => ModelTemplates.Register(scene.Resources)),
        ("pictures", scene => PictureTemplates.Register(scene.Resources)),
        ("effects", scene => EffectTemplates.Register(scene.Resources)),
        ("sounds", scene => SoundRecipes.Register(scene.Resources)),
        ("world scroll", scene => WorldScroll.Register(scene.Resources)),
        ("consent screen", scene => GDPRTemplate.Register(scene.Resources)),
        // Actors after the models: the rules of play go onto the character, prop, hammer and item templates.
        ("actors", scene => ActorTemplates.Register(scene.Resources)),
        // Stages last: they name the prop, item and character templates registered above.
        ("stages", scene => StageContent.Register(scene.Resources)),
    };

    /// <param name="stepDone">told each step's name as it ends (the boot timeline)</param>
    public static void RegisterAll(Scene scene, Action<string> stepDone = null)
    {
        foreach (var (name, run) in Steps)
        {
            run(scene);
            stepDone?.Invoke(name);
        }
    }
}
