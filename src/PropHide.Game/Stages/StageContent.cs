/*
 * Turns parsed stage files into registered templates and, when one is built, into a stage's object
 * tree. Register takes the files from the read-ahead, checks their prop names, then registers
 * closures that hold the parsed file and one shared ModelLoader. Build fills the Stage's content
 * fields and hangs geometry, decoys, items and spots under a single root, finding prop, character
 * and item templates by path, so those must be registered before a stage is built. A prop name
 * without a model stops registration with a ContentError, while a template missing during Build is
 * logged and left out.
 */
using System.Numerics;
using PropHide.Engine;
using PropHide.Game.Actors;
using PropHide.Game.Core;
using PropHide.Game.UI.Screens;

namespace PropHide.Game.Stages;

/// <summary>
/// Turns the stage files of content/Stages into templates: "Prefab/Stage/Stage_{n}" builds the
/// stage root with its <see cref="Stage"/> (content fields filled), the geometry, the decoy props,
/// coins, gold bars, puddles, the named spots and the navigation surface. It also registers each
/// stage's prop display items ("Prefab/ScrollViewItem/{stage}/{prop}") that say free or advert.
/// </summary>
public static class StageContent
{
    public const string StagePath = "Prefab/Stage/";
    public const string ScrollViewItemPath = "Prefab/ScrollViewItem/";
    public const string CoinTemplate = "Prefab/Item/Item_Gold";
    public const string GoldBarTemplate = "Prefab/Item/Item_GoldBar";
    public const string HammerItemTemplate = "Prefab/Item/Item_HammerTime";
    public const string PuddleTemplate = "Prefab/Item/Item_Liquid";

    /// <summary>
    /// The number is not padded here: stage 7 registers as "Prefab/Stage/Stage_7", although Build
    /// names its root object "Stage_07".
    /// </summary>
    public static string TemplatePath(int stageNo) => StagePath + "Stage_" + stageNo.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Stage.IsAdsProp looks the item up by a path it formats from the same select path and the
    /// prop template's name. Both must give the same string, or the lookup finds nothing and the
    /// prop counts as free.
    /// </summary>
    public static string DisplayItemPath(string hideSelectPath, string prop) => ScrollViewItemPath + hideSelectPath + "/" + prop;

    public const int GroundLayer = GameLayers.Ground;
    public const int WallLayer = GameLayers.Wall;
    public const int StructureLayer = GameLayers.Structure;

    /// <summary>Reads every stage file and registers its templates; a broken file throws a ContentError.</summary>
    public static List<StageContentFile> Register(ResourceLibrary resources)
    {
        // Every stage and display item closure below shares this one loader.
        var models = resources.Load<ModelLoader>(ModelTemplates.LoaderPath) ?? OwnLoader(resources);
        var stages = new List<StageContentFile>();
        foreach (var (number, file, error) in StageFileReadAhead.Take(resources))
        {
            // A failed read surfaces here, before its file is used. Stages earlier in the order
            // are registered by then, but the list under FilesPath is not.
            error?.Throw();
            CheckPropNames(file, resources);
            var tp = TemplatePath(number);
            resources.Register(tp, new Template(tp, () => Build(file, models)));
            foreach (var entry in file.m_loadProps)
            {
                var ip = DisplayItemPath(file.m_hideSelectPrefabPath, entry.prop);
                var e = entry;
                resources.Register(ip, new Template(ip, () => BuildDisplayItem(e, models)));
            }
            stages.Add(file);
        }
        // AsReadOnly wraps the list rather than copying it, so a caller that changes the returned
        // list also changes what RegisteredFiles shows.
        resources.Register(FilesPath, stages.AsReadOnly());
        return stages;
    }

    /// <summary>Where the stage files parsed at registration are kept, so the content check reads them rather than parsing again.</summary>
    public const string FilesPath = "Stages/Files";

    /// <summary>The stage files the registration parsed, in number order; null when no stage was registered.</summary>
    public static IReadOnlyList<StageContentFile> RegisteredFiles(ResourceLibrary resources)
        => resources.Load<IReadOnlyList<StageContentFile>>(FilesPath);

    // Without the model templates registered (a stage checked on its own) the stages read the models themselves.
    private static ModelLoader OwnLoader(ResourceLibrary resources)
    {
        // Looking for the file first lets a content set without shared clips still get a loader,
        // with an empty clip list.
        var clips = resources.FindFile(ModelTemplates.SharedClips, ".json") != null
            ? ClipReader.ReadFile(resources, ModelTemplates.SharedClips) : new List<AnimationClip>();
        return new ModelLoader(resources, clips);
    }

    /// <summary>
    /// Runs before the file's templates are registered, so a misspelt prop is reported with its
    /// file and entry, such as decoys[3].prop, instead of failing later inside Build. The first bad
    /// name ends the check.
    /// </summary>
    private static void CheckPropNames(StageContentFile s, ResourceLibrary resources)
    {
        // The path test comes first, so a name that fails it is never joined into a path for
        // FindFile; both failures give the same message.
        bool Exists(string prop) => ResourceLibrary.IsSafeRelative(prop) && resources.FindFile("Models/Props/" + prop, ".json") != null;
        for (int i = 0; i < s.decoys.Count; i++)
            if (!Exists(s.decoys[i].prop)) throw new ContentError(s.file, $"decoys[{i}].prop", $"there is no prop model '{s.decoys[i].prop}' (content/Models/Props)");
        for (int i = 0; i < s.m_loadProps.Count; i++)
            if (!Exists(s.m_loadProps[i].prop)) throw new ContentError(s.file, $"m_loadProps[{i}].prop", $"there is no prop model '{s.m_loadProps[i].prop}' (content/Models/Props)");
    }

    /// <summary>
    /// The advert flag comes from the stage's own entry, so one prop can be free in one stage and
    /// cost an advert in another whose select path differs.
    /// </summary>
    private static GameObject BuildDisplayItem(StagePropEntry entry, ModelLoader models)
    {
        var root = new GameObject(entry.prop);
        var item = root.AddComponent<Item_ScrollHide>();
        item.isUseAds = entry.ads;
        var model = ModelBuilder.Build(models.Load("Props/" + entry.prop));
        model.transform.SetParent(root.transform, false);
        return root;
    }

    /// <summary>Builds one stage's object tree (woken by the caller's Instantiate).</summary>
    public static GameObject Build(StageContentFile s, ModelLoader models)
    {
        var scene = Scene.Current;
        // Paired with EndConstruction in the finally block, so an exception halfway through does
        // not leave the scene in construction. The scene is held in a local so that both calls
        // reach the same one.
        scene.BeginConstruction();
        try
        {
            var root = new GameObject("Stage_" + s.number.ToString("00", System.Globalization.CultureInfo.InvariantCulture));
            var stage = root.AddComponent<Stage>();
            stage.stageNo = s.number;
            stage.contentFile = s.file;
            stage.colorBg = s.colorBg;
            stage.m_playerCount = s.m_playerCount;
            stage.m_clearCatchMinCount = s.m_clearCatchMinCount;
            // Copied because the parsed file outlives this build and serves the next one; a stage
            // that changed a shared list would alter later stages.
            stage.m_startBorderIndexs = new List<int>(s.m_startBorderIndexs);
            stage.m_stageBoderPoints = s.m_stageBoderPoints
                .Select(r => new StageBoderPoint(new Vector3(r.minX, 0, r.minZ), new Vector3(r.maxX, 0, r.maxZ))).ToList();
            stage.m_hideSelectPrefabPath = s.m_hideSelectPrefabPath;
            stage.isEventStage = s.isEventStage;
            if (s.event_Character != null) stage.event_Character = LoadOrWarn(s, s.event_Character);
            // Missing templates are skipped, which shifts the rest: if the second of three is
            // missing, the third gets index 1. Don't use an index into this list on the file's own
            // m_loadProps.
            stage.m_loadProps = new List<Template>();
            foreach (var p in s.m_loadProps)
            {
                var t = LoadOrWarn(s, ModelTemplates.PropPath + p.prop);
                if (t != null) stage.m_loadProps.Add(t);
            }

            var geometry = Group(root, "Geometry");
            for (int i = 0; i < s.floors.Count; i++) StageContentGeometry.Floor(s.floors[i], geometry, i);
            // The play camera looks from the low-z side: walls along that edge are drawn as a low
            // kerb (their colliders keep full height) so they never hide the players.
            float nearZ = s.walls.Count == 0 ? float.MinValue : s.walls.Min(w => MathF.Min(w.from.Z, w.to.Z));
            // With no walls this loop does nothing; the float.MinValue above only keeps Min from
            // throwing on an empty list.
            foreach (var w in s.walls) StageContentGeometry.Wall(w, geometry, IsCameraSide(w, nearZ));
            foreach (var p in s.pieces) StageContentPieces.Build(p, geometry);

            var props = Group(root, "PropGroup");
            stage.m_propGroup = props.gameObject;
            foreach (var d in s.decoys) Decoy(d, models, props);

            var items = Group(root, "ItemGroup");
            stage.m_itemGroup = items.gameObject;
            // Stage.ShowGoldBar finds the coins by the "Gold" tag, so an untagged coin would stay
            // behind when the gold bars appear.
            foreach (var c in s.coins) Item(s, CoinTemplate, c, items, "Gold");
            foreach (var h in s.hammerItems) Item(s, HammerItemTemplate, h, items, null);
            // The bars need a group apart from ItemGroup because Stage switches the two
            // separately: ShowGoldBar turns this one on, RemoveItems turns the other off.
            var bars = Group(root, "GoldBarGroup");
            stage.m_itemGoldBarGroup = bars.gameObject;
            foreach (var b in s.goldBars) Item(s, GoldBarTemplate, b, bars, null);
            var puddles = Group(root, "Puddles");
            foreach (var p in s.puddles)
            {
                var go = Item(s, PuddleTemplate, p.at, puddles, null);
                // Only the footprint grows: a scale of 2 doubles width and depth and leaves the
                // height factor at 1.
                if (go != null) go.transform.localScale = new Vector3(p.scale, 1, p.scale);
            }

            var spots = Group(root, "Spots");
            // List order follows the file, and Stage remembers item spots by index. An empty list
            // is valid: Stage then places no pickup of that kind.
            stage.m_playerStartPos = Spots(spots, "PlayerStartPos", s.m_playerStartPos);
            stage.m_moveTargets = Spots(spots, "MoveTarget", s.m_moveTargets);
            stage.m_itemSpeedUpPos = Spots(spots, "ItemSpeedUpPos", s.m_itemSpeedUpPos);
            stage.m_itemHammerPos = Spots(spots, "ItemHammerPos", s.m_itemHammerPos);
            stage.m_itemKeyPos = Spots(spots, "ItemKeyPos", s.m_itemKeyPos);
            stage.m_stageStartPos = Spot(spots, "StageStartPos", s.m_stageStartPos);

            var nav = root.AddComponent<NavSurface>();
            // Paths keep an actor's running capsule clear of walls and furniture.
            nav.settings.agentRadius = ActorTemplates.CapsuleRadius;
            // The actors walk among each other: only the world blocks them.
            nav.settings.obstacleMask = ActorTemplates.WalkBlockers;
            // The walkable area comes from the floors, not from m_stageBoderPoints, so changing
            // one in a stage file does not move the other.
            foreach (var f in s.floors) nav.floors.Add(f.rect);
            return root;
        }
        finally { scene.EndConstruction(); }
    }

    private static Template LoadOrWarn(StageContentFile s, string path)
    {
        // Returns null after the warning, so callers must cope: event_Character stays null and a
        // prop is dropped from the list.
        var t = Resources.Load(path);
        if (t == null) Log.Warning($"{s.file}: no template '{path}' is registered; it is left out of the stage.");
        return t;
    }

    private static void Decoy(StageDecoy d, ModelLoader models, Transform parent)
    {
        var go = ModelBuilder.Build(models.Load("Props/" + d.prop));
        go.name = d.prop;
        go.transform.SetParent(parent, false);
        go.transform.localPosition = d.at;
        go.transform.localRotation = MathUtil.Euler(0, d.rotation, 0);
        // Tag and layer belong to single objects, so the whole model tree is walked, not just its
        // root.
        SetTagAndLayer(go.transform, "Structure", StructureLayer);
        go.AddComponent<Structure>();
    }

    private static void SetTagAndLayer(Transform t, string tag, int layer)
    {
        t.gameObject.tag = tag;
        t.gameObject.layer = layer;
        for (int i = 0; i < t.childCount; i++) SetTagAndLayer(t.GetChild(i), tag, layer);
    }

    /// <summary>
    /// Gives null when the template is missing, so check the result before using it. A null tag
    /// leaves the one the template set.
    /// </summary>
    private static GameObject Item(StageContentFile s, string templatePath, Vector3 at, Transform parent, string tag)
    {
        var t = Resources.Load(templatePath);
        if (t == null) { Log.Warning($"{s.file}: no template '{templatePath}' is registered; the item is left out."); return null; }
        var go = EngineObject.Instantiate(t, parent);
        go.transform.localPosition = at;
        if (tag != null) go.tag = tag;
        return go;
    }

    private static Transform Group(GameObject root, string name)
    {
        var g = new GameObject(name);
        g.transform.SetParent(root.transform, false);
        return g.transform;
    }

    private static List<Transform> Spots(Transform parent, string name, List<Vector3> points)
    {
        var list = new List<Transform>(points.Count);
        for (int i = 0; i < points.Count; i++) list.Add(Spot(parent, name + "_" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), points[i]));
        return list;
    }

    private static Transform Spot(Transform parent, string name, Vector3 at)
    {
        var g = new GameObject(name);
        g.transform.SetParent(parent, false);
        // The position is local, so content coordinates are relative to the stage and not to the
        // world.
        g.transform.localPosition = at;
        return g.transform;
    }

    /// <summary>A coloured primitive under a parent (no collider).</summary>
    public static GameObject Primitive(Transform parent, string name, MeshKind mesh, Vector3 pos, Vector3 scale, Color color,
        ShaderKind shader = ShaderKind.Normal, bool shadow = true, Vector3 euler = default)
    {
        // The layer is read from the parent once, at creation, so set the parent's layer before
        // adding primitives to it.
        var go = new GameObject(name) { layer = parent.gameObject.layer };
        go.transform.SetParent(parent, false);
        go.transform.localPosition = pos;
        if (euler != Vector3.Zero) go.transform.localRotation = MathUtil.Euler(euler.X, euler.Y, euler.Z);
        go.transform.localScale = scale;
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.castShadows = shadow;
        // A colour with alpha 0.5 switches the Normal shader to Transparent; any other requested
        // shader is kept whatever the alpha.
        r.material = new Material(color, color.a < 1f && shader == ShaderKind.Normal ? ShaderKind.Transparent : shader);
        return go;
    }

    /// <summary>
    /// The wall must run along x and lie within 0.5 of the lowest wall z. With nearZ at -6, a wall
    /// at z -5.7 counts and one at -5 does not; a side wall from z -6 to 6 touches the edge but
    /// fails the first test, so it is drawn at full height.
    /// </summary>
    private static bool IsCameraSide(StageWall w, float nearZ)
        => MathF.Abs(w.from.Z - w.to.Z) < 0.01f && MathF.Abs(w.from.Z - nearZ) < 0.5f;
}
