using PropHide.Engine;
using PropHide.Game.Core;

namespace PropHide.Game.Effects;

/// <summary>One entry of the effect table: which template plays for a type and for how long.</summary>
public class EffectData
{
    public EffectType effectType;
    public Template prefab;
    /// <summary>Seconds until the effect goes back to its pool; a request with a duration overwrites it.</summary>
    public float duration;
}
