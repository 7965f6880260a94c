using System.Numerics;
using PropHide.Engine;

namespace PropHide.Game.Effects;

/// <summary>How a particle's size moves from its start to its end value.</summary>
public enum EffectEase { Linear, OutQuad, Pop, Pulse }

/// <summary>
/// One animated piece of an effect: where it starts, how it flies (velocity, fall, orbit about
/// the effect's up axis), how it grows and how its colour fades over its life.
/// </summary>
public sealed class EffectParticle
{
    public Transform node;
    public MeshRenderer renderer;
    public UIImage image;
    public UINode uiNode;

    public Vector3 from;
    public Vector3 velocity;
    public float gravity;
    /// <summary>Degrees per second about the up axis (the screen's normal for UI pieces).</summary>
    public float orbit;
    public Vector3 spin;
    public Vector3 scaleFrom = Vector3.One;
    public Vector3 scaleTo = Vector3.One;
    public EffectEase ease = EffectEase.OutQuad;
    public Color colorFrom = Color.white;
    public Color colorTo = Color.white.WithAlpha(0f);
    public float delay;
    public float life = 0.5f;
    public Quaternion baseRotation = Quaternion.Identity;
}

/// <summary>
/// Plays an effect's pieces from the start every time the effect is shown. One-shot effects
/// leave each piece hidden after its life; looping ones (auras) repeat every <see cref="period"/>.
/// </summary>
public class EffectMotion : Behaviour
{
    public readonly List<EffectParticle> particles = new();
    /// <summary>Seconds of one loop; 0 plays once.</summary>
    public float period;
    private float _time;

    public float Elapsed => _time;

    protected internal override void OnEnable()
    {
        _time = 0f;
        Apply();
    }

    protected internal override void Update()
    {
        _time += Time.deltaTime;
        Apply();
    }

    private void Apply()
    {
        float t = period > 0f ? _time % period : _time;
        for (int i = 0; i < particles.Count; i++) Pose(particles[i], t - particles[i].delay);
    }

    /// <summary>Places one piece <paramref name="age"/> seconds into its life.</summary>
    public static void Pose(EffectParticle p, float age)
    {
        bool alive = age >= 0f && age <= p.life;
        if (!alive)
        {
            p.node.localScale = Vector3.Zero;
            if (p.renderer != null) p.renderer.enabled = false;
            if (p.image != null) p.image.color = p.image.color.WithAlpha(0f);
            return;
        }
        float k = p.life > 0f ? age / p.life : 1f;
        var pos = p.from;
        if (p.orbit != 0f)
        {
            float a = p.orbit * age * MathUtil.Deg2Rad;
            var axis = p.uiNode != null ? Vector3.UnitZ : Vector3.UnitY;
            pos = Vector3.Transform(pos, Quaternion.CreateFromAxisAngle(axis, a));
        }
        pos += p.velocity * age;
        pos.Y -= 0.5f * p.gravity * age * age;

        var scale = Vector3.Lerp(p.scaleFrom, p.scaleTo, Ease(p.ease, k));
        var color = Color.Lerp(p.colorFrom, p.colorTo, k);
        // A short fade-in keeps pieces from popping into view at full strength.
        color = color.WithAlpha(color.a * MathF.Min(1f, k / 0.08f + 0.25f));

        p.node.localScale = scale;
        if (p.spin != Vector3.Zero || !p.baseRotation.IsIdentity)
            p.node.localRotation = Quaternion.Concatenate(p.baseRotation, MathUtil.Euler(p.spin * age));
        if (p.uiNode != null)
        {
            p.uiNode.anchoredPosition = new Vector2(pos.X, pos.Y);
            if (p.image != null) p.image.color = color;
        }
        else
        {
            p.node.localPosition = pos;
            if (p.renderer != null) { p.renderer.enabled = true; p.renderer.material.color = color; }
        }
    }

    public static float Ease(EffectEase ease, float k)
    {
        k = Math.Clamp(k, 0f, 1f);
        return ease switch
        {
            EffectEase.OutQuad => 1f - (1f - k) * (1f - k),
            // Overshoots to about 120 % early, then settles: a cartoon "pop".
            EffectEase.Pop => k < 0.3f ? 1.2f * (k / 0.3f) : 1.2f - 0.2f * MathF.Min(1f, (k - 0.3f) / 0.3f),
            EffectEase.Pulse => MathF.Sin(MathF.PI * k),
            _ => k,
        };
    }
}
