using System.Numerics;
using PropHide.Engine;
using PropHide.Game.Core;
using PropHide.Game.Stages;
using PropHide.Game.Tables;
using PropHide.Game.UI.Screens;

namespace PropHide.Game.Content;

/// <summary>One stage file against the limits the stage set-up relies on, and its floor, props, pickups and walking.</summary>
internal static class StageFilesCheck
{
    /// <summary>Props the set-up draws at random for the computer's hiders (the player's choice comes on top).</summary>
    public const int PropDraws = 7;
    public const int MinSlots = 2, MaxSlots = PropDraws + 1;

    internal static void CheckStage(StageContentFile s, List<string> problems)
    {
        void Problem(string text) => problems.Add($"{s.file}: {text}");
        int slots = s.m_playerCount;
        if (slots < MinSlots || slots > MaxSlots)
            Problem($"m_playerCount is {slots}: a stage has {MinSlots} to {MaxSlots} slots (the set-up draws {PropDraws} props, plus the player's own when hiding)");
        if (s.m_playerStartPos.Count < slots) Problem($"{s.m_playerStartPos.Count} spawn spots for {slots} slots");
        int names = TableManager.instance.UserNickNameList.Count;
        if (names > 0 && names < slots) Problem($"the nickname list has {names} names for {slots} slots");
        if (s.m_clearCatchMinCount < 1 || s.m_clearCatchMinCount > Math.Max(1, slots - 1))
            Problem($"m_clearCatchMinCount is {s.m_clearCatchMinCount}: it must be 1 to {Math.Max(1, slots - 1)} (the number of hiders a seeker can catch)");

        CheckRegions(s, Problem);
        CheckProps(s, Problem);
        if (s.isEventStage)
        {
            if (s.event_Character == null) Problem("an event stage needs event_Character");
            else if (Resources.Load(s.event_Character) == null) Problem($"event_Character: no template '{s.event_Character}'");
        }
        else
        {
            // A kind placed again and again never takes the same spot twice in a row, so it needs two.
            if (s.m_itemSpeedUpPos.Count < 2) Problem($"{s.m_itemSpeedUpPos.Count} speed-up spots: the speed-up item comes back, so it needs at least 2");
            if (s.m_itemHammerPos.Count < 2) Problem($"{s.m_itemHammerPos.Count} hammer spots: the hammer item comes back, so it needs at least 2");
            if (s.m_itemKeyPos.Count < 1) Problem("no key spot");
        }
        if (s.m_moveTargets.Count == 0) Problem("no move target for the computer's actors");
        CheckPickupsOffSpawns(s, Problem);
        CheckWithinFloor(s, Problem);
        CheckWalking(s, Problem);
    }

    internal static void CheckRegions(StageContentFile s, Action<string> problem)
    {
        if (s.m_stageBoderPoints.Count == 0) problem("m_stageBoderPoints is empty: the computer's actors need a floor region");
        for (int i = 0; i < s.m_stageBoderPoints.Count; i++)
            if (!InsideFloor(s, s.m_stageBoderPoints[i])) problem($"floor region {i} ({s.m_stageBoderPoints[i]}) reaches outside the floor");
        if (s.m_startBorderIndexs.Count == 0) problem("m_startBorderIndexs is empty");
        foreach (var i in s.m_startBorderIndexs)
            if (i < 0 || i >= s.m_stageBoderPoints.Count) problem($"m_startBorderIndexs names region {i}, but there are {s.m_stageBoderPoints.Count}");
        // The computer's hiders and seeker make their first move to a region that is not a start
        // region, and never go to the region they are in again; one region, or start regions that
        // cover them all, leave both rules nothing to choose from.
        int count = s.m_stageBoderPoints.Count;
        if (count == 1) problem("there is one floor region: the computer's actors would always go back to the region they are in; give the stage at least 2");
        var starts = s.m_startBorderIndexs.Where(i => i >= 0 && i < count).Distinct().Count();
        if (count > 1 && starts >= count)
            problem($"all {count} floor regions are start regions: the first move of the computer's actors cannot leave the start regions; leave at least one out of m_startBorderIndexs");
        foreach (var twice in s.m_startBorderIndexs.GroupBy(i => i).Where(g => g.Count() > 1))
            problem($"m_startBorderIndexs names region {twice.Key} {twice.Count()} times");
    }

    /// <summary>Every point of the rectangle (sampled every half unit, edges included) is on some floor.</summary>
    internal static bool InsideFloor(StageContentFile s, FloorRect r)
    {
        for (float x = r.minX; ; x = MathF.Min(x + 0.5f, r.maxX))
        {
            for (float z = r.minZ; ; z = MathF.Min(z + 0.5f, r.maxZ))
            {
                if (!OnFloor(s, x, z)) return false;
                if (z >= r.maxZ) break;
            }
            if (x >= r.maxX) break;
        }
        return true;
    }

    internal static bool OnFloor(StageContentFile s, float x, float z) => s.floors.Exists(f => f.rect.Contains(x, z));

    internal static void CheckProps(StageContentFile s, Action<string> problem)
    {
        if (s.m_loadProps.Count == 0) { problem("m_loadProps is empty: hiders have nothing to be"); return; }
        int free = 0, ads = 0;
        for (int i = 0; i < s.m_loadProps.Count; i++)
        {
            var prop = s.m_loadProps[i].prop;
            if (Resources.Load(ModelTemplates.PropPath + prop) == null) problem($"m_loadProps[{i}]: no template '{ModelTemplates.PropPath + prop}'");
            var path = StageContent.DisplayItemPath(s.m_hideSelectPrefabPath, prop);
            var item = ReadDisplayItem(path);
            if (item == null) { problem($"m_loadProps[{i}]: no display item '{path}' with an Item_ScrollHide"); continue; }
            if (item.Value) ads++; else free++;
            if (!s.isEventStage && !s.decoys.Exists(d => d.prop == prop))
                problem($"m_loadProps[{i}]: no decoy {prop} stands in the stage, so a hider disguised as one has nothing to blend in with");
        }
        // The chooser deals one free card and two different advert cards; short of that it draws forever.
        if (free < 1) problem("m_loadProps has no free prop (the hide choice needs one)");
        if (ads < 2) problem($"m_loadProps has {ads} advert prop{(ads == 1 ? "" : "s")} (the hide choice needs two)");
        if (s.isEventStage && !s.decoys.Exists(d => d.prop == s.m_loadProps[0].prop))
            problem($"no decoy {s.m_loadProps[0].prop} stands in this event stage, where every hider is one");
    }

    /// <summary>Distance below which a character standing on a spawn spot already touches a pickup.</summary>
    public const float SpawnReach = 2f;

    /// <summary>The characters stand on their spawn spots from the start; a coin there would be taken before play.</summary>
    internal static void CheckPickupsOffSpawns(StageContentFile s, Action<string> problem)
    {
        void Check(string what, List<Vector3> points)
        {
            for (int i = 0; i < points.Count; i++)
                for (int k = 0; k < s.m_playerStartPos.Count; k++)
                    if (Flat(points[i] - s.m_playerStartPos[k]) < SpawnReach)
                    {
                        problem($"{what} {i} {Show(points[i])} lies at spawn spot {k}: the character standing there takes it before play");
                        break;
                    }
        }
        Check("coin", s.coins);
        Check("gold bar", s.goldBars);
        Check("hammer item", s.hammerItems);
    }

    /// <summary>How far past the floor's edge walls and scenery may stand (a fence just outside it, a tree beyond).</summary>
    public const float SceneryMargin = 6f;

    /// <summary>Decoys and puddles stand on the floor; walls and scenery near it. Anything else is a typing slip.</summary>
    internal static void CheckWithinFloor(StageContentFile s, Action<string> problem)
    {
        if (s.floors.Count == 0) { problem("the stage has no floor"); return; }
        float minX = s.floors.Min(f => f.rect.minX) - SceneryMargin, maxX = s.floors.Max(f => f.rect.maxX) + SceneryMargin;
        float minZ = s.floors.Min(f => f.rect.minZ) - SceneryMargin, maxZ = s.floors.Max(f => f.rect.maxZ) + SceneryMargin;
        bool Near(Vector3 p) => p.X >= minX && p.X <= maxX && p.Z >= minZ && p.Z <= maxZ;
        for (int i = 0; i < s.decoys.Count; i++)
            if (!OnFloor(s, s.decoys[i].at.X, s.decoys[i].at.Z)) problem($"decoy {i} ({s.decoys[i].prop}) {Show(s.decoys[i].at)} is off the floor");
        for (int i = 0; i < s.puddles.Count; i++)
            if (!OnFloor(s, s.puddles[i].at.X, s.puddles[i].at.Z)) problem($"puddle {i} {Show(s.puddles[i].at)} is off the floor");
        for (int i = 0; i < s.walls.Count; i++)
            if (!Near(s.walls[i].from) || !Near(s.walls[i].to)) problem($"wall {i} {Show(s.walls[i].from)} to {Show(s.walls[i].to)} lies far outside the floor");
        for (int i = 0; i < s.pieces.Count; i++)
            if (!Near(s.pieces[i].at)) problem($"piece {i} ({s.pieces[i].kind}) {Show(s.pieces[i].at)} lies far outside the floor");
        if (!Near(s.m_stageStartPos)) problem($"m_stageStartPos {Show(s.m_stageStartPos)} lies far outside the floor: the camera would look at nothing");
    }

    /// <summary>Whether a display item asks for an advert, or null when there is none.</summary>
    internal static bool? ReadDisplayItem(string path)
    {
        var t = Resources.Load(path);
        if (t == null) return null;
        GameObject go;
        try { go = EngineObject.Instantiate(t); }
        catch (ContentError) { return null; }
        var item = go?.GetComponent<Item_ScrollHide>();
        bool? ads = item == null ? null : item.isUseAds;
        if (go != null) EngineObject.DestroyImmediate(go);
        return ads;
    }

    /// <summary>Builds the stage and walks its navigation grid: every spot on open floor, all of them connected.</summary>
    internal static void CheckWalking(StageContentFile s, Action<string> problem)
    {
        var template = Resources.Load(s.TemplatePath);
        if (template == null) { problem($"no template '{s.TemplatePath}'"); return; }
        GameObject go = null;
        var before = Roots();
        try
        {
            go = EngineObject.Instantiate(template, Vector3.Zero, Quaternion.Identity);
            var nav = go.GetComponent<NavSurface>();
            var grid = nav?.grid;
            if (grid == null || grid.walkableCount == 0) { problem("the stage has no walkable floor"); return; }
            var spots = s.WalkSpots().ToList();
            foreach (var (what, at) in spots)
            {
                if (!OnFloor(s, at.X, at.Z)) problem($"{what} {Show(at)} is off the floor");
                else if (!grid.IsWalkable(at)) problem($"{what} {Show(at)} is on blocked ground (inside furniture or too near a wall)");
            }
            if (spots.Count == 0) return;
            var (fromName, from) = spots[0];
            var path = new List<Vector3>();
            foreach (var (what, at) in spots.Skip(1))
                if (grid.IsWalkable(at) && !Reaches(grid, from, at, path)) problem($"{what} is not reachable from {fromName}");
            for (int i = 0; i < s.coins.Count; i++)
                if (!Near(grid, from, s.coins[i], path)) problem($"coin {i} {Show(s.coins[i])} cannot be reached");
            for (int i = 0; i < s.goldBars.Count; i++)
                if (!Near(grid, from, s.goldBars[i], path)) problem($"gold bar {i} {Show(s.goldBars[i])} cannot be reached");
        }
        catch (ContentError e)
        {
            problem("the stage cannot be built: " + e.Message);
            // A build that broke half way leaves its parts behind; they would stand in the next stage.
            foreach (var r in Roots()) if (!before.Contains(r)) EngineObject.DestroyImmediate(r);
        }
        finally { if (go != null && !go.IsDestroyed) EngineObject.DestroyImmediate(go); }
    }

    internal static HashSet<GameObject> Roots()
        => EngineObject.FindObjectsOfType<Transform>(true).Where(t => t.parent == null).Select(t => t.gameObject).ToHashSet();

    internal static bool Reaches(NavGrid grid, Vector3 from, Vector3 to, List<Vector3> path)
        => grid.FindPath(from, to, path) == NavPathStatus.Complete && path.Count > 0 && Flat(path[^1] - to) < 0.01f;

    /// <summary>A pickup is reachable when an actor can walk to within a unit of it (its trigger does the rest).</summary>
    internal static bool Near(NavGrid grid, Vector3 from, Vector3 to, List<Vector3> path)
        => grid.FindPath(from, to, path) == NavPathStatus.Complete && path.Count > 0 && Flat(path[^1] - to) <= 1f;

    internal static float Flat(Vector3 d) => MathF.Sqrt(d.X * d.X + d.Z * d.Z);

    internal static string Show(Vector3 p) => $"({ContentJson.Number(p.X)}, {ContentJson.Number(p.Z)})";
}
