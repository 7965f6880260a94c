using PropHide.Engine;

namespace PropHide.Game;

/// <summary>
/// The root of a built stage: its layout (spawn spots, floor regions, props, item spots) as
/// content, and the match it runs. Content fields are set by the stage builder from the
/// stage's content file; the match fields by the stage's own routines.
/// </summary>
public partial class Stage : Behaviour
{
    // ---- content --------------------------------------------------------------------------
    /// <summary>The main camera's background colour for this stage.</summary>
    public Color colorBg = new(0.55f, 0.8f, 0.95f);
    /// <summary>Slots: the player plus the computer's actors (2..8).</summary>
    public int m_playerCount = 4;
    /// <summary>Catches a seeker needs for a clear when the clock runs out.</summary>
    public int m_clearCatchMinCount = 2;
    public List<int> m_startBorderIndexs = new();
    public List<StageBoderPoint> m_stageBoderPoints = new();
    public GameObject m_propGroup;
    public GameObject m_itemGroup;
    public GameObject m_itemGoldBarGroup;
    public List<Transform> m_playerStartPos = new();
    public List<Transform> m_itemSpeedUpPos = new();
    public List<Transform> m_itemHammerPos = new();
    public List<Transform> m_itemKeyPos = new();
    public Transform m_stageStartPos;
    public List<Transform> m_moveTargets = new();
    /// <summary>The props a hider can be disguised as (each a template with its own actor).</summary>
    public List<Template> m_loadProps = new();
    public string m_hideSelectPrefabPath = "";
    public bool isEventStage;
    public Template event_Character;

    /// <summary>The stage's number in the catalogue (set when it is built).</summary>
    public int stageNo;

    public Transform stageStartPos => m_stageStartPos;
    public int PlayerCount => m_playerCount;
    public List<int> StartBorderIndexs => m_startBorderIndexs;
    public List<StageBoderPoint> StageBoderPoints => m_stageBoderPoints;
    public List<Transform> MoveTargets => m_moveTargets;
    public List<Template> LoadProps => m_loadProps;
    public string HdeSelectPrefabPath => m_hideSelectPrefabPath;
    public bool IsEventStage => isEventStage;
}
