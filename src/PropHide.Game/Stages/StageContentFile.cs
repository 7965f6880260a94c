using System.Numerics;
using PropHide.Engine;

namespace PropHide.Game.Stages;

/// <summary>
/// One stage file (content/Stages/Stage_NN.json) as read: the Stage's content values under their
/// field names, plus the geometry, decoys, pickups and spots the builder turns into objects.
/// Points are on the floor (x, z); the format is described in content/Stages/README.md.
/// </summary>
public sealed class StageContentFile
{
    public string file;
    public int number;
    public string title = "";
    public bool isEventStage;
    public Color colorBg = new(0.55f, 0.8f, 0.95f);
    public int m_playerCount;
    public int m_clearCatchMinCount;
    public string m_hideSelectPrefabPath = "";
    public string event_Character;
    public readonly List<StageFloor> floors = new();
    public readonly List<StageWall> walls = new();
    public readonly List<StagePiece> pieces = new();
    public readonly List<StageDecoy> decoys = new();
    public readonly List<StagePropEntry> m_loadProps = new();
    public readonly List<FloorRect> m_stageBoderPoints = new();
    public readonly List<int> m_startBorderIndexs = new();
    public readonly List<Vector3> m_playerStartPos = new();
    public readonly List<Vector3> m_moveTargets = new();
    public readonly List<Vector3> m_itemSpeedUpPos = new();
    public readonly List<Vector3> m_itemHammerPos = new();
    public readonly List<Vector3> m_itemKeyPos = new();
    public Vector3 m_stageStartPos;
    public readonly List<Vector3> hammerItems = new();
    public readonly List<Vector3> coins = new();
    public readonly List<Vector3> goldBars = new();
    public readonly List<StagePuddle> puddles = new();

    /// <summary>The template path this stage is registered under.</summary>
    public string TemplatePath => StageContent.TemplatePath(number);

    /// <summary>Every spot the actors must be able to walk between, with a name for messages.</summary>
    public IEnumerable<(string what, Vector3 at)> WalkSpots()
    {
        for (int i = 0; i < m_playerStartPos.Count; i++) yield return ($"spawn spot {i}", m_playerStartPos[i]);
        for (int i = 0; i < m_moveTargets.Count; i++) yield return ($"move target {i}", m_moveTargets[i]);
        for (int i = 0; i < m_itemSpeedUpPos.Count; i++) yield return ($"speed-up spot {i}", m_itemSpeedUpPos[i]);
        for (int i = 0; i < m_itemHammerPos.Count; i++) yield return ($"hammer spot {i}", m_itemHammerPos[i]);
        for (int i = 0; i < m_itemKeyPos.Count; i++) yield return ($"key spot {i}", m_itemKeyPos[i]);
    }
}

/// <summary>A floor rectangle with its look ("plain", "planks", "checker", "tiles", "grass", "snow").</summary>
public sealed record StageFloor(FloorRect rect, Color color, Color color2, string pattern);

/// <summary>A straight wall, fence or hedge from one floor point to another.</summary>
public sealed record StageWall(Vector3 from, Vector3 to, float height, float thickness, Color color, Color color2, string style);

/// <summary>A piece of furniture or scenery of a known kind (see <see cref="StageContentPieces"/>).</summary>
public sealed record StagePiece(string kind, Vector3 at, float rotation, Vector3? size, Color? color, Color? color2, string where);

/// <summary>A decoy: a prop model standing in the stage, tagged "Structure".</summary>
public sealed record StageDecoy(string prop, Vector3 at, float rotation);

/// <summary>A prop a hider can be: the prop's name and whether choosing it costs an advert.</summary>
public sealed record StagePropEntry(string prop, bool ads);

/// <summary>A liquid puddle and its size factor.</summary>
public sealed record StagePuddle(Vector3 at, float scale);
