using System.Numerics;
using PropHide.Engine;
using PropHide.Game.Core;
using PropHide.Game.Items;
using PropHide.Game.UI;
using PropHide.Game.UI.Markers;

namespace PropHide.Game.Actors;

/// <summary>
/// Adds the rules of play to the model templates: characters become seekers-to-be (a hider
/// prop takes over their body at set-up), props become hider actors, hammers catch, pickups
/// and puddles react to touch. A model's "data" block may carry values for the component of
/// the same name (e.g. "AIHide": {"viewRadius": 9}). Also registers the off-screen seeker
/// indicator "Prefab/UI/Item_Indicador".
/// </summary>
public static class ActorTemplates
{
    /// <summary>The running capsule of every character (a hider's gets the same size).</summary>
    public static readonly Vector3 CapsuleCenter = new(0f, 1.9f, 0f);
    public const float CapsuleRadius = 0.66f;
    /// <summary>What keeps an actor from walking: everything a ray hits except the actors themselves.</summary>
    public const int WalkBlockers = Physics.DefaultRaycastLayers & ~GameLayers.PlayerMask;
    public const float CapsuleHeight = 3.77f;
    /// <summary>Walking speed of the computer's seeker when its model names none (a little under a hider's run).</summary>
    public const float DefaultSeekerSpeed = 5f;
    public const float DefaultHiderSpeed = 6.5f;

    private static readonly (string path, Action<GameObject> decorate)[] Items =
    {
        ("Prefab/Item/Item_Gold", go => Add<Item_Gold>(go)),
        ("Prefab/Item/Item_GoldBar", go => Add<Item_GoldBar>(go)),
        ("Prefab/Item/Item_Key", go => Add<Item_Key>(go)),
        ("Prefab/Item/Item_SpeedUp", go => Add<Item_SpeedUp>(go)),
        ("Prefab/Item/Item_HammerTime", go => Add<Item_HammerTime>(go)),
        ("Prefab/Item/Item_Liquid", go => Add<Item_Liquid>(go)),
        ("Prefab/Item/Item_StepLiquid", go => Add<Item_StepLiquid>(go)),
    };

    public static void Register(ResourceLibrary resources)
    {
        // Runs after the models' registration step (ContentRegistry), whose templates it decorates.
        foreach (var path in resources.RegisteredPaths.ToList())
        {
            if (path.StartsWith(ModelTemplates.CharacterPath, StringComparison.Ordinal)) Wrap(resources, path, DecorateCharacter);
            else if (path.StartsWith(ModelTemplates.PropPath, StringComparison.Ordinal)) Wrap(resources, path, DecorateHider);
            else if (path.StartsWith(ModelTemplates.HammerPath, StringComparison.Ordinal)) Wrap(resources, path, go => Add<Hammer>(go));
        }
        foreach (var (path, decorate) in Items) Wrap(resources, path, decorate);
        resources.Register(AddTargetInticatorCanvas.IndicatorPath, new Template(AddTargetInticatorCanvas.IndicatorPath, BuildIndicator));
    }

    private static void Wrap(ResourceLibrary resources, string path, Action<GameObject> decorate)
    {
        var inner = resources.Load(path);
        if (inner == null) return;
        resources.Register(path, new Template(path, () =>
        {
            var go = inner.Build();
            decorate(go);
            return go;
        }));
    }

    /// <summary>Adds the component once and fills it from the model's data block of its name.</summary>
    private static T Add<T>(GameObject go) where T : Component, new()
    {
        var c = go.GetComponent<T>() ?? go.AddComponent<T>();
        var info = go.GetComponent<ModelInfo>();
        string key = typeof(T).Name;
        if (info == null || !info.Has(key)) return c;
        // A bad value keeps the component's defaults; the content check names the same problem.
        try { SceneValues.Apply(c, info.GetElement(key), $"model '{info.file ?? info.modelName}' data.{key}", go.scene.Resources); }
        catch (ContentError e) { Log.Error(e.Message); }
        return c;
    }

    private static void DecorateCharacter(GameObject go)
    {
        if (go.GetComponent<Player>() != null) return;
        go.tag = "Player";
        go.layer = GameLayers.Player;
        if (go.GetComponent<Collider>() == null)
        {
            var capsule = go.AddComponent<CapsuleCollider>();
            capsule.center = CapsuleCenter;
            capsule.radius = CapsuleRadius;
            capsule.height = CapsuleHeight;
            capsule.direction = 1;
        }
        go.AddComponent<Rigidbody>().isKinematic = false;
        var agent = AddAgent(go, DefaultSeekerSpeed);
        agent.canMove = false;
        Add<Player>(go);
        Add<AISeek>(go);
    }

    private static void DecorateHider(GameObject go)
    {
        if (go.GetComponent<Player>() != null) return;
        go.tag = "Player";
        SetLayer(go.transform, GameLayers.Player);
        go.AddComponent<Rigidbody>().isKinematic = true;
        var agent = AddAgent(go, DefaultHiderSpeed);
        agent.canMove = false;
        Add<Player>(go);
        Add<AIHide>(go);
    }

    private static NavAgent AddAgent(GameObject go, float fallbackSpeed)
    {
        var agent = Add<NavAgent>(go);
        var info = go.GetComponent<ModelInfo>();
        agent.maxSpeed = info != null ? info.GetFloat("agentSpeed", fallbackSpeed) : fallbackSpeed;
        return agent;
    }

    private static void SetLayer(Transform t, int layer)
    {
        if (layer < 0) return;
        t.gameObject.layer = layer;
        for (int i = 0; i < t.childCount; i++) SetLayer(t.GetChild(i), layer);
    }

    /// <summary>A round badge with a hammer, and a tip on the side where the seeker is.</summary>
    private static GameObject BuildIndicator()
    {
        var node = UIFactory.Node("Item_Indicador", null);
        node.Anchor(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(120, 120));
        var go = node.gameObject;
        var ind = go.AddComponent<OffScreenIndicator>();
        var badge = UIFactory.Panel("Badge", go.transform, new Color(1f, 0.35f, 0.3f), 60f).At(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(110, 110));
        badge.raycastTarget = false;
        badge.borderColor = Color.white;
        badge.borderWidth = 6f;
        var icon = UIFactory.Panel("Icon", badge.transform, Color.white).At(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(70, 70));
        icon.sprite = new Sprite { name = "hammer", icon = "hammer" };
        icon.raycastTarget = false;
        var tip = UIFactory.Panel("Tip", badge.transform, Color.white, 16f).At(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(32, 32));
        tip.raycastTarget = false;
        ind.arrow = badge.GetComponent<UINode>();
        ind.tip = tip.GetComponent<UINode>();
        return go;
    }
}
