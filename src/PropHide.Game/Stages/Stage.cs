using PropHide.Engine;
using PropHide.Game.Actors;
using PropHide.Game.Core;
using PropHide.Game.UI.Screens;

namespace PropHide.Game.Stages;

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

    // ---- match ----------------------------------------------------------------------------
    /// <summary>The character template of each slot, filled at placement.</summary>
    public List<Template> m_players = new();
    /// <summary>Hiders still free: one per hider spawned, one less per catch.</summary>
    public int catchCount;
    public int speedUpPosIndex = -1;
    public int hammerPosIndex = -1;
    public int keyPosIndex = -1;
    public bool getKey;
    public GameObject speedUpItem;
    public GameObject hammerItem;
    public GameObject keyItem;
    public bool isStartSpeedUpItem;
    public int getEventGoldValue;
    public List<Player> players = new();
    public PlayerType playerType;
    public Player player;
    public Player playerAI;
    public int hideCount;
    public bool stagePlay;
    public bool isStagePlayEnd;
    public bool isStagePause;
    public bool isStageClear;
    /// <summary>The characters standing in the slots during set-up; dropped once roles are given.</summary>
    public List<GameObject> createPlayers = new();
    public int seekIndex;
    public bool isShowGoldBar;

    public Transform stageStartPos => m_stageStartPos;
    public int PlayerCount => m_playerCount;
    public List<int> StartBorderIndexs => m_startBorderIndexs;
    public List<StageBoderPoint> StageBoderPoints => m_stageBoderPoints;
    public List<Transform> MoveTargets => m_moveTargets;
    public List<Template> LoadProps => m_loadProps;
    public string HdeSelectPrefabPath => m_hideSelectPrefabPath;
    public bool IsEventStage => isEventStage;

    /// <summary>Whether hiding as this prop costs an advert, as its display item says (free when it has none).</summary>
    public bool IsAdsProp(int index)
    {
        if (index < 0 || index >= m_loadProps.Count || m_loadProps[index] == null) return false;
        var item = Resources.Load(string.Format(System.Globalization.CultureInfo.InvariantCulture,
            UIHideSelectRandom.DisplayItemPath, m_hideSelectPrefabPath, m_loadProps[index].name));
        return item != null && UIHideSelectRandom.IsUseAdsOf(item) == true;
    }

    public int CatchCount => catchCount;
    public bool GetKey { get => getKey; set => getKey = value; }
    public bool IsStartSpeedUpItem { get => isStartSpeedUpItem; set => isStartSpeedUpItem = value; }
    public int GetEventGoldValue => getEventGoldValue;
    public List<Player> Players => players;
    public PlayerType PlayerType => playerType;
    public Player Player => player;
    public Player PlayerAI => playerAI;
    public int HideCount => hideCount;
    public bool StagePlay { get => stagePlay; set => stagePlay = value; }
    public bool IsStagePlayEnd { get => isStagePlayEnd; set => isStagePlayEnd = value; }
    public bool IsStagePause { get => isStagePause; set => isStagePause = value; }
    public bool IsStageClear { get => isStageClear; set => isStageClear = value; }
    /// <summary>The character in slot 0 during set-up, or none.</summary>
    public GameObject CreatePlayer => createPlayers != null && createPlayers.Count > 0 ? createPlayers[0] : null;
}
