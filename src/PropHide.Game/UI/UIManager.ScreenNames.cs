/*
 * Gives the rest of the game flat names for widgets and flags that the HUD, start, clear and two
 * fail screens own. Each property is evaluated on every read and keeps no copy, so a caller sees
 * the owning screen's present value. The screens are created in BuildHud, which Init runs, so
 * reading these names earlier fails on a null screen, and a duplicate manager, whose Init returns
 * early, never gets them.
 */
using PropHide.Engine;
using PropHide.Game.UI.Screens;

namespace PropHide.Game.UI;

/// <summary>
/// The screens' widgets and flags by the names the rest of the game knows them by,
/// read through to the screen that owns them.
/// </summary>
public sealed partial class UIManager
{
    public UIJoystick m_joystick => Hud.Joystick;
    public UIJoystick Joystick => Hud.Joystick;
    public GameObject m_goldBarTime => Hud.GoldBarTime;
    public GameObject m_bonusTimeNoti => Hud.BonusTimeNoti;
    public GameObject m_warningAlert => Hud.WarningAlert;
    public GameObject m_tutoSeekerMove => Hud.TutoSeekerMove;
    public GameObject m_tutoSeekerAttack => Hud.TutoSeekerAttack;
    public GameObject m_tutoHide => Hud.TutoHide;
    public GameObject TutoSeekerMove => Hud.TutoSeekerMove;
    public GameObject TutoSeekerAttack => Hud.TutoSeekerAttack;
    public GameObject TutoHide => Hud.TutoHide;
    public GameObject m_playTime => Hud.PlayTimePanel;
    public UIImage m_playTimeImage => Hud.PlayTimeImage;
    public GameObject m_extraTime => Hud.ExtraTime;
    /// <summary>
    /// The list type lets callers read entries but not replace them; the GameObjects themselves can
    /// still be changed, for example shown or hidden.
    /// </summary>
    public IReadOnlyList<GameObject> m_players => Hud.Players;
    public IReadOnlyList<GameObject> m_imgPlayersCatch => Hud.CatchMarks;
    public GameObject m_manLeftNoti => Hud.ManLeftNoti;
    public GameObject m_lastPlayerNoti => Hud.LastPlayerNoti;
    public IReadOnlyList<GameObject> m_onKeys => Hud.Keys;
    public GameObject m_unLockBox => Hud.UnLockBox;
    public IReadOnlyList<GameObject> m_cameraModes => Hud.CameraModes;
    public int catchCount => Hud.CatchCount;
    public bool isTimeEnd => Hud.IsTimeEnd;
    public bool isAddExtraTime => Hud.IsAddExtraTime;
    public bool isSoundSec10 => Hud.IsSoundSec10;
    /// <summary>
    /// The one name here that can be written: the setter stores into the HUD's own flag, so
    /// isSoundSec10 above returns the new value at once.
    /// </summary>
    public bool IsSoundSec10 { get => Hud.IsSoundSec10; set => Hud.IsSoundSec10 = value; }
    public bool isRemainPlayTime10_A => Hud.IsRemainPlayTime10_A;
    public bool isRemainPlayTime10_B => Hud.IsRemainPlayTime10_B;

    /// <summary>
    /// Calling SetActive on this root directly does not run StartScreen.Show or Hide, so whatever
    /// else those methods do is skipped.
    /// </summary>
    public GameObject m_choiceSeeHide => StartScreen.Root;
    public GameObject m_playStageNo => StartScreen.StageNo;
    public UIStageLevelInfo m_uiStageLevelInfo => StartScreen.LevelInfo;
    /// <summary>
    /// Yields null instead of throwing while the start screen does not exist, so callers must check
    /// the result.
    /// </summary>
    public UIChoiceSeeHide m_uiChoiceSeeHide => StartScreen?.Upgrades;
    public GameObject m_getItemNoti => StartScreen.ItemNoti;
    public GameObject m_getChNoti => StartScreen.ChNoti;
    public GameObject m_getHammerNoti => StartScreen.HammerNoti;

    public GameObject m_clear => Clear.Root;
    public GameObject m_clearPerfect => Clear.Perfect;
    public GameObject m_clearVictory => Clear.Victory;
    public GameObject m_clearPerfectGold => Clear.PerfectGold;
    public GameObject m_clearGoldIcon => Clear.GoldIcon;
    /// <summary>
    /// Same object as m_clearPerfectGold, so hiding one hides both.
    /// </summary>
    public GameObject m_clearPerfectGoldIcon => Clear.PerfectGold;
    public GameObject m_clearNextTypeB => Clear.NextTypeB;
    public GameObject m_clearRewadGoldBtn => Clear.AddGoldButton;
    public GameObject m_clearNextBtn => Clear.NextButton;
    public ClipPlayer ani_clearMultiGold => Clear.MultiGoldClip;
    public bool isPerfectClear => Clear.IsPerfect;
    public bool isClearGetGold => Clear.IsGoldPaid;
    public bool isClickClearUI => Clear.IsClickable;

    public GameObject m_failHide => FailHide.Root;
    public bool isHideRevive => FailHide.IsReviveRequested;
    public GameObject m_failSeek => FailSeek.Root;
    public bool isFailExtraTimeClick => FailSeek.IsExtraTimeRequested;
}
