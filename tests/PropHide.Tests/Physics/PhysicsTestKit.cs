/*
 * Builds small physics scenes for tests and records trigger callbacks. The shape builders pass no
 * scene to GameObject, so a test calls NewScene first, which puts its scene in Scene.Current, then
 * adds shapes and drives time with Step. Callbacks from several colliders land in one list through
 * TriggerLog.Attach.
 */
using System.Numerics;
using PropHide.Engine;

namespace PropHide.Tests.Colliders;

/// <summary>Small builders for physics scenes: a fresh scene per test and shapes in one line.</summary>
internal static class PhysicsTestKit
{
    public static Scene NewScene()
    {
        var scene = new Scene(seed: 7);
        Scene.Current = scene;
        return scene;
    }

    public static void Step(this Scene s, int frames = 1)
    {
        // Runs separate frames of 1/60 rather than one long frame, so Step(40) adds up to about
        // 0.67 and per-frame work happens 40 times.
        for (int i = 0; i < frames; i++) s.Frame(1.0 / 60.0);
    }

    public static BoxCollider Box(string name, Vector3 pos, Vector3 size, int layer = 0, bool trigger = false, float yawDeg = 0f)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = pos;
        go.transform.rotation = MathUtil.Euler(0, yawDeg, 0);
        var c = go.AddComponent<BoxCollider>();
        c.size = size;
        c.isTrigger = trigger;
        return c;
    }

    public static SphereCollider Ball(string name, Vector3 pos, float radius, int layer = 0, bool trigger = false)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = pos;
        var c = go.AddComponent<SphereCollider>();
        c.radius = radius;
        c.isTrigger = trigger;
        return c;
    }

    /// <summary>
    /// The height counts the round ends: height 3 centred at y = 1 with direction 1 (upright) tops
    /// out at y = 2.5. Direction 0 lays it along X.
    /// </summary>
    public static CapsuleCollider Capsule(string name, Vector3 pos, float radius, float height, int direction, int layer = 0, bool trigger = false)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = pos;
        var c = go.AddComponent<CapsuleCollider>();
        c.radius = radius; c.height = height; c.direction = direction; c.isTrigger = trigger;
        return c;
    }
}

/// <summary>Writes every trigger callback it hears into a shared log as "listener:Phase:other".</summary>
internal sealed class TriggerLog : Behaviour
{
    /// <summary>
    /// Null until Attach assigns it, and a callback before that would throw.
    /// </summary>
    public List<string> log;

    protected internal override void OnTriggerEnter(Collider other) => log.Add($"{name}:Enter:{other.name}");
    protected internal override void OnTriggerStay(Collider other) => log.Add($"{name}:Stay:{other.name}");
    protected internal override void OnTriggerExit(Collider other) => log.Add($"{name}:Exit:{other.name}");

    public static List<string> Attach(params Collider[] colliders)
    {
        // One list for the whole call, so the order of events between different listeners is kept.
        var log = new List<string>();
        foreach (var c in colliders) c.gameObject.AddComponent<TriggerLog>().log = log;
        return log;
    }
}
