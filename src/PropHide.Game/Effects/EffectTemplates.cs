/*
 * Turns an effect type into a game object whose motion is pure data: start, velocity, size,
 * colour, delay and life for each piece. Register hands the resource library one factory per type;
 * a factory calls Build, which makes the root and lets one recipe method add pieces through
 * Builder. Nothing here runs per frame: EffectMotion.Pose reads the numbers and places the pieces.
 * A piece shows only from its delay until delay plus life, and Effect goes back to its pool after
 * the duration in its EffectData, so whatever a recipe schedules later than that is not seen.
 */
using System.Numerics;
using PropHide.Engine;
using PropHide.Game.Core;

namespace PropHide.Game.Effects;

/// <summary>
/// The effect templates, one per <see cref="EffectType"/>, built from bright primitives that fly,
/// grow and fade (see <see cref="EffectMotion"/>). Registered as "Prefab/Effect/{type}".
/// The two UI variants are made of canvas images and draw on the "UI" layer.
/// </summary>
public static class EffectTemplates
{
    public const string PathPrefix = "Prefab/Effect/";

    /// <summary>
    /// The enum member's name becomes part of the path, as in "Prefab/Effect/CreateHide", so
    /// renaming a member also changes the path its template is found under.
    /// </summary>
    public static string PathOf(EffectType type) => PathPrefix + type;

    /// <summary>Registers every effect template that is not registered yet.</summary>
    public static void Register(ResourceLibrary resources)
    {
        foreach (EffectType type in Enum.GetValues<EffectType>())
        {
            var path = PathOf(type);
            // A path already taken is left alone, so calling this again from EffectManager is
            // harmless and a template registered earlier under the same path wins over the one
            // built here.
            if (resources.IsRegistered(path)) continue;
            var t = type;
            resources.Register(path, new Template(path, () => Build(t)));
        }
    }

    public static GameObject Build(EffectType type)
    {
        bool ui = type is EffectType.UpgradeSpeedUI or EffectType.UpgradeTimeUI;
        var root = new GameObject("Effect_" + type) { layer = ui ? GameLayers.UI : GameLayers.Effect };
        if (ui) root.AddComponent<UINode>().sizeDelta = Vector2.Zero;
        // Both components must sit on the root: EffectManager looks for Effect on the object it
        // instantiates and destroys one without it, and Effect.Play fetches EffectMotion from its
        // own object to restart the motion.
        root.AddComponent<Effect>();
        var m = root.AddComponent<EffectMotion>();
        var b = new Builder(root, m);
        // A type with no case would still return a root with Effect and EffectMotion but no
        // pieces, so it would play without showing anything and without an error.
        switch (type)
        {
            case EffectType.CreateHide: Puff(b); break;
            case EffectType.SwingHammer: Swoosh(b); break;
            case EffectType.FindPlayer: Exclamation(b); break;
            case EffectType.GetSpeedUp: Sparkles(b, new Color(0.3f, 1f, 0.95f), new Color(0.4f, 0.6f, 1f)); break;
            case EffectType.SpeedUp: SpeedLines(b); break;
            case EffectType.GetHammerUp: Sparkles(b, new Color(1f, 0.65f, 0.1f), new Color(1f, 0.95f, 0.3f)); break;
            case EffectType.HammerUp: HammerGlow(b); break;
            case EffectType.WaterSplash: Splash(b); break;
            case EffectType.UpgradeSpeed: UpgradeColumn(b, new Color(0.35f, 1f, 0.35f)); break;
            case EffectType.UpgradeTime: UpgradeColumn(b, new Color(1f, 0.85f, 0.2f)); break;
            case EffectType.UpgradeSpeedUI: UiGlow(b, new Color(0.35f, 1f, 0.35f)); break;
            case EffectType.UpgradeTimeUI: UiGlow(b, new Color(1f, 0.85f, 0.2f)); break;
        }
        return root;
    }

    // ---- the effects ------------------------------------------------------------------------

    /// <summary>A cloud of white puffs bursting out of the ground, with a few confetti bits.</summary>
    private static void Puff(Builder b)
    {
        var cream = new Color(1f, 0.98f, 0.9f, 0.95f);
        for (int i = 0; i < 10; i++)
        {
            var dir = Ring(i, 10, 0.15f);
            var p = b.Piece(MeshKind.Sphere, cream);
            p.from = dir * 0.3f + new Vector3(0, 0.3f + 0.1f * (i % 3), 0);
            p.velocity = dir * 1.6f + new Vector3(0, 1.2f, 0);
            p.scaleFrom = new Vector3(0.35f); p.scaleTo = new Vector3(0.9f);
            // The delays run from 0 to 0.06 s, so the burst looks uneven, and the last puff is
            // gone at 0.76 s.
            p.life = 0.7f; p.delay = 0.02f * (i % 4);
        }
        Color[] confetti = { new(1f, 0.3f, 0.5f), new(0.3f, 0.8f, 1f), new(1f, 0.9f, 0.2f), new(0.5f, 1f, 0.4f) };
        for (int i = 0; i < 8; i++)
        {
            var dir = Ring(i, 8, 0.4f);
            var p = b.Piece(MeshKind.Cube, confetti[i % 4]);
            p.from = new Vector3(0, 0.5f, 0);
            p.velocity = dir * 2.2f + new Vector3(0, 3.2f, 0);
            // Launch speed, gravity and life belong together: after 0.9 s a bit is at 0.5 + 3.2 *
            // 0.9 - 0.5 * 7 * 0.81 = 0.545, about its starting height, and vanishes there before
            // reaching the ground.
            p.gravity = 7f; p.spin = new Vector3(360, 220, 0);
            p.scaleFrom = p.scaleTo = new Vector3(0.12f, 0.12f, 0.04f);
            p.ease = EffectEase.Linear; p.life = 0.9f;
        }
    }

    /// <summary>A white-blue arc of streaks sweeping in front of the swinger.</summary>
    private static void Swoosh(Builder b)
    {
        const int n = 9;
        for (int i = 0; i < n; i++)
        {
            // Dividing by n - 1 puts the ends exactly at -70 and +70 degrees in steps of 17.5,
            // with i = 4 straight along +Z.
            float a = (-70f + 140f * i / (n - 1)) * MathUtil.Deg2Rad;
            var p = b.Piece(MeshKind.Cube, Color.Lerp(new Color(1, 1, 1, 0.9f), new Color(0.5f, 0.85f, 1f, 0.8f), i / (float)n));
            p.from = new Vector3(MathF.Sin(a) * 1.2f, 0.9f, MathF.Cos(a) * 1.2f);
            // Turning each streak by its own arc angle lays its long X side along the arc instead
            // of across it.
            p.baseRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, a);
            p.scaleFrom = new Vector3(0.5f, 0.08f, 0.08f); p.scaleTo = new Vector3(0.2f, 0.03f, 0.03f);
            // Staggered starts make the arc sweep from one side to the other: the last streak
            // begins at 0.2 s and ends at 0.42 s.
            p.delay = 0.025f * i; p.life = 0.22f; p.ease = EffectEase.Linear;
        }
    }

    /// <summary>A big red "!" that pops above the found player, with a ring of yellow stars.</summary>
    private static void Exclamation(Builder b)
    {
        var red = new Color(1f, 0.2f, 0.15f);
        var bar = b.Piece(MeshKind.Cube, red);
        bar.from = new Vector3(0, 2.55f, 0); bar.velocity = new Vector3(0, 0.25f, 0);
        bar.scaleFrom = Vector3.Zero; bar.scaleTo = new Vector3(0.22f, 0.6f, 0.22f);
        // Pop overshoots, so the bar reaches 0.72 high at 0.36 s and settles at 0.6 by 0.72 s. The
        // end colour replaces the default fade to nothing, keeping the mark readable until it is
        // hidden at 1.2 s. The dot repeats the same velocity, ease and life so the two move as one
        // sign.
        bar.ease = EffectEase.Pop; bar.life = 1.2f; bar.colorTo = red.WithAlpha(0.6f);
        var dot = b.Piece(MeshKind.Sphere, red);
        dot.from = new Vector3(0, 2.05f, 0); dot.velocity = new Vector3(0, 0.25f, 0);
        dot.scaleFrom = Vector3.Zero; dot.scaleTo = new Vector3(0.24f);
        dot.ease = EffectEase.Pop; dot.life = 1.2f; dot.colorTo = red.WithAlpha(0.6f);
        for (int i = 0; i < 10; i++)
        {
            var dir = Ring(i, 10, 0f);
            var p = b.Piece(i % 2 == 0 ? MeshKind.Sphere : MeshKind.Cube, new Color(1f, 0.9f, 0.15f));
            p.from = new Vector3(0, 1.2f, 0);
            p.velocity = dir * 3f + new Vector3(0, 1.5f, 0);
            p.gravity = 3f; p.spin = new Vector3(0, 0, 400);
            p.scaleFrom = new Vector3(0.22f); p.scaleTo = new Vector3(0.05f);
            p.life = 0.6f; p.delay = 0.05f;
        }
    }

    /// <summary>Twinkling diamonds spiralling up around the actor (item pickups).</summary>
    private static void Sparkles(Builder b, Color main, Color second)
    {
        for (int i = 0; i < 12; i++)
        {
            var p = b.Piece(MeshKind.Cube, i % 2 == 0 ? main : second);
            p.from = Ring(i, 12, 0.2f) * 0.7f + new Vector3(0, 0.2f, 0);
            p.velocity = new Vector3(0, 1.8f + 0.2f * (i % 3), 0);
            // Orbit turns only the starting offset, not the velocity, so the piece climbs straight
            // while circling: 220 degrees per second over 0.5 s is 110 degrees.
            p.orbit = 220f; p.spin = new Vector3(0, 300, 0);
            p.baseRotation = MathUtil.Euler(45, 0, 45);
            p.scaleFrom = Vector3.Zero; p.scaleTo = new Vector3(0.18f);
            // Pulse follows half a sine wave, so scaleTo is the size at mid-life and the piece
            // shrinks back to scaleFrom, here zero, by its end.
            p.ease = EffectEase.Pulse; p.delay = 0.04f * i; p.life = 0.5f;
            p.colorTo = main.WithAlpha(0.2f);
        }
    }

    /// <summary>A looping aura of blue speed streaks rushing past the running actor.</summary>
    private static void SpeedLines(Builder b)
    {
        // A period above zero makes EffectMotion wrap its clock, so the delays below count from
        // the start of each loop.
        b.Motion.period = 0.6f;
        for (int i = 0; i < 8; i++)
        {
            var dir = Ring(i, 8, 0.3f);
            var p = b.Piece(MeshKind.Cube, new Color(0.45f, 0.85f, 1f, 0.8f));
            p.from = dir * 0.55f + new Vector3(0, 0.3f + 0.18f * (i % 4), 0.4f);
            p.velocity = new Vector3(0, 0.4f, -2.2f);
            p.scaleFrom = new Vector3(0.05f, 0.05f, 0.5f); p.scaleTo = new Vector3(0.02f, 0.02f, 0.2f);
            p.delay = 0.07f * i; p.life = 0.35f; p.ease = EffectEase.Linear;
        }
    }

    /// <summary>A looping orange glow ring around the powered-up hammer arm.</summary>
    private static void HammerGlow(Builder b)
    {
        b.Motion.period = 0.8f;
        for (int i = 0; i < 8; i++)
        {
            var p = b.Piece(MeshKind.Sphere, i % 2 == 0 ? new Color(1f, 0.55f, 0.1f, 0.9f) : new Color(1f, 0.9f, 0.3f, 0.9f));
            p.from = Ring(i, 8, 0f) * 0.6f + new Vector3(0, 1.1f, 0);
            // Orbit, life and period are tied: 450 degrees per second for 0.8 s is one full turn,
            // and Pulse returns the size to its start, so the loop joins without a jump. Changing
            // one of them alone breaks the join.
            p.orbit = 450f;
            p.scaleFrom = new Vector3(0.08f); p.scaleTo = new Vector3(0.2f);
            p.ease = EffectEase.Pulse; p.life = 0.8f;
            // Equal colours cancel the default fade-out, which would otherwise dim the ring
            // towards the end of every loop.
            p.colorTo = p.colorFrom;
        }
    }

    /// <summary>Blue droplets thrown up and falling back, with a ripple spreading on the ground.</summary>
    private static void Splash(Builder b)
    {
        var ripple = b.Piece(MeshKind.Cylinder, new Color(0.55f, 0.85f, 1f, 0.7f));
        ripple.from = new Vector3(0, 0.02f, 0);
        ripple.scaleFrom = new Vector3(0.3f, 0.02f, 0.3f); ripple.scaleTo = new Vector3(1.8f, 0.02f, 1.8f);
        ripple.life = 0.8f;
        for (int i = 0; i < 12; i++)
        {
            var dir = Ring(i, 12, 0.35f);
            var p = b.Piece(MeshKind.Sphere, i % 3 == 0 ? new Color(0.85f, 0.97f, 1f, 0.95f) : new Color(0.25f, 0.6f, 1f, 0.9f));
            p.from = new Vector3(0, 0.1f, 0);
            p.velocity = dir * (1.1f + 0.3f * (i % 3)) + new Vector3(0, 3.2f + 0.4f * (i % 2), 0);
            // The slower droplets are back at ground level as their life ends: 0.1 + 3.2 * 0.75 -
            // 0.5 * 9 * 0.5625 is about -0.03. The faster ones, thrown at 3.6, vanish at about
            // 0.27.
            p.gravity = 9f;
            p.scaleFrom = new Vector3(0.16f); p.scaleTo = new Vector3(0.08f);
            p.life = 0.75f; p.ease = EffectEase.Linear;
        }
    }

    /// <summary>Glowing rings rising up the actor with sparks: an upgrade was bought.</summary>
    private static void UpgradeColumn(Builder b, Color c)
    {
        for (int i = 0; i < 4; i++)
        {
            var ring = b.Piece(MeshKind.Torus, c.WithAlpha(0.9f));
            ring.from = new Vector3(0, 0.1f, 0); ring.velocity = new Vector3(0, 2.0f, 0);
            ring.scaleFrom = new Vector3(1.1f, 1.1f, 1.1f); ring.scaleTo = new Vector3(0.5f, 0.5f, 0.5f);
            // Four rings start 0.18 s apart and each rises 1.4 units, so the last one ends at 0.54
            // + 0.7 = 1.24 s, which is the length of the whole effect.
            ring.delay = 0.18f * i; ring.life = 0.7f;
        }
        for (int i = 0; i < 10; i++)
        {
            var p = b.Piece(MeshKind.Cube, Color.Lerp(c, Color.white, 0.5f));
            p.from = Ring(i, 10, 0.25f) * 0.5f;
            p.velocity = new Vector3(0, 2.6f, 0); p.orbit = 160f;
            p.baseRotation = MathUtil.Euler(45, 0, 45); p.spin = new Vector3(0, 200, 0);
            p.scaleFrom = new Vector3(0.14f); p.scaleTo = new Vector3(0.04f);
            p.delay = 0.06f * i; p.life = 0.6f;
        }
    }

    /// <summary>The upgrade glow for the screen: expanding soft rings and twinkles around a button.</summary>
    private static void UiGlow(Builder b, Color c)
    {
        for (int i = 0; i < 3; i++)
        {
            var ring = b.UiPiece(c.WithAlpha(0.45f), 200f, true);
            // Scale multiplies the 200-unit disc, so it grows from 80 to 320 units across while
            // staying centred on the root.
            ring.scaleFrom = new Vector3(0.4f); ring.scaleTo = new Vector3(1.6f);
            ring.delay = 0.15f * i; ring.life = 0.6f;
        }
        for (int i = 0; i < 8; i++)
        {
            var p = b.UiPiece(Color.Lerp(c, Color.white, 0.6f), 28f, false);
            var dir = Ring(i, 8, 0f);
            // Ring works on the ground plane, so its Z becomes the screen's Y here. A twinkle
            // starts 90 units out and, at 180 units per second for 0.5 s, ends 180 units out.
            p.from = new Vector3(dir.X, dir.Z, 0) * 90f;
            p.velocity = new Vector3(dir.X, dir.Z, 0) * 180f;
            p.spin = new Vector3(0, 0, 360);
            p.scaleFrom = Vector3.Zero; p.scaleTo = Vector3.One; p.ease = EffectEase.Pulse;
            p.delay = 0.05f * i; p.life = 0.5f;
        }
    }

    // ---- helpers ---------------------------------------------------------------------------

    /// <summary>Direction i of n around the up axis, nudged by a fixed per-index jitter so rings look natural.</summary>
    private static Vector3 Ring(int i, int n, float jitter)
    {
        // The shift comes from the index, not from a random source, so every build looks the same.
        // It lies between -0.5 and about +0.42 of jitter, in steps of the ring: i = 1, n = 8,
        // jitter 0.4 gives (1 - 0.138) * 45, about 38.8 degrees instead of 45. Zero jitter spaces
        // the pieces evenly; n must be positive.
        float a = (i + jitter * (((i * 7919) % 13) / 13f - 0.5f)) * MathF.Tau / n;
        return new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
    }

    /// <summary>
    /// Makes the child objects of one effect and enters each in the motion's list, so a recipe only
    /// has to set the numbers that differ from EffectParticle's defaults.
    /// </summary>
    private sealed class Builder
    {
        private readonly GameObject _root;
        public readonly EffectMotion Motion;
        private int _count;

        public Builder(GameObject root, EffectMotion motion) { _root = root; Motion = motion; }

        public EffectParticle Piece(MeshKind mesh, Color c)
        {
            var go = Child();
            var r = go.AddComponent<MeshRenderer>();
            r.mesh = mesh;
            r.castShadows = false;
            // Each piece has its own material because Pose writes that piece's colour into it
            // every frame, and the transparent shader lets the alpha fade show.
            r.material = new Material(c, ShaderKind.Transparent) { name = "Effect" };
            // The end colour is the same hue at zero alpha; EffectParticle's own default would
            // drift towards white while fading.
            return Add(new EffectParticle { node = go.transform, renderer = r, colorFrom = c, colorTo = c.WithAlpha(0f) });
        }

        public EffectParticle UiPiece(Color c, float size, bool ring)
        {
            var go = Child();
            var node = go.AddComponent<UINode>();
            node.sizeDelta = new Vector2(size, size);
            var img = go.AddComponent<UIImage>();
            // The glow is decoration around a button and must not catch the pointer in the
            // button's place.
            img.raycastTarget = false;
            // Soft round discs read as glows; small ones as twinkles.
            img.cornerRadius = ring ? size / 2f : size / 4f;
            // For a 200-unit piece the radius is 100, a full disc; for a 28-unit one it is 7, a
            // rounded square. The ring flag changes nothing else.
            img.color = c;
            return Add(new EffectParticle { node = go.transform, uiNode = node, image = img, colorFrom = c, colorTo = c.WithAlpha(0f) });
        }

        private GameObject Child()
        {
            // Children copy the root's layer, so the UI variants stay on the UI layer as a whole.
            // The running number keeps names within one effect distinct.
            var go = new GameObject($"{_root.name}_{_count++}") { layer = _root.layer };
            go.transform.SetParent(_root.transform, false);
            return go;
        }

        private EffectParticle Add(EffectParticle p)
        {
            // Pose reaches only pieces in this list. The same object is returned, so values a
            // recipe sets afterwards still count.
            Motion.particles.Add(p);
            return p;
        }
    }
}
