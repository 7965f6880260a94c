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
    private static readonly Action<Scene>[] Steps =
    {
        // Layer names first: the model files put their parts on layers by name.
        GameLayers.Name,
        scene => ModelTemplates.Register(scene.Resources),
        scene => PictureTemplates.Register(scene.Resources),
        scene => EffectTemplates.Register(scene.Resources),
        scene => SoundRecipes.Register(scene.Resources),
        scene => WorldScroll.Register(scene.Resources),
        scene => GDPRTemplate.Register(scene.Resources),
        // Actors after the models: the rules of play go onto the character, prop, hammer and item templates.
        scene => ActorTemplates.Register(scene.Resources),
        // Stages last: they name the prop, item and character templates registered above.
        scene => StageContent.Register(scene.Resources),
    };

    public static void RegisterAll(Scene scene)
    {
        foreach (var step in Steps) step(scene);
    }
}
