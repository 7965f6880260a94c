namespace PropHide.Engine;

/// <summary>How a tween's progress (0 to 1 in time) maps to progress in value.</summary>
public enum TweenEase
{
    Linear,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    OutQuart, OutQuint,
    InOutSine,
    OutBack,
}

public static class TweenEasing
{
    /// <summary>Eased progress for time progress u (clamped to 0..1); 0 at 0 and 1 at 1 for every kind.</summary>
    public static float Evaluate(TweenEase ease, float u)
    {
        u = Math.Clamp(u, 0f, 1f);
        float v = 1f - u;
        return ease switch
        {
            TweenEase.InQuad => u * u,
            TweenEase.OutQuad => 1f - v * v,
            TweenEase.InOutQuad => u < 0.5f ? 2f * u * u : 1f - 2f * v * v,
            TweenEase.InCubic => u * u * u,
            TweenEase.OutCubic => 1f - v * v * v,
            TweenEase.InOutCubic => u < 0.5f ? 4f * u * u * u : 1f - 4f * v * v * v,
            TweenEase.OutQuart => 1f - v * v * v * v,
            TweenEase.OutQuint => 1f - v * v * v * v * v,
            TweenEase.InOutSine => 0.5f - 0.5f * MathF.Cos(MathF.PI * u),
            TweenEase.OutBack => 1f + 2.70158f * (u - 1f) * (u - 1f) * (u - 1f) + 1.70158f * (u - 1f) * (u - 1f),
            _ => u,
        };
    }
}
