/*
 * Fixes the numeric codes the game uses to tell apart sides, motions, rewards, prices, sounds,
 * advert placements and similar choices. Values are written out, so reordering names changes
 * nothing, but renumbering alters any cast or stored number.
 */
namespace PropHide.Game.Core;

public enum PlayerType { None = 0, Seek = 1, Hide = 2 }

/// <summary>
/// Count is 10, matching the ten values None to Fail (0 to 9); IdleStand = 11 lies beyond it, so a
/// loop below Count misses it.
/// </summary>
public enum MotionType { None = 0, Idle = 1, Move = 2, MoveBack = 3, Dance1 = 4, Dance2 = 5, Dance3 = 6, Catch = 7, Die = 8, Fail = 9, Count = 10, IdleStand = 11 }

public enum CatchType { None = 0, Structure = 1, Player = 2 }

public enum ItemType { None = 0, Gold = 1, Ch = 2, Hammer = 3, Key = 4 }

public enum PriceType { None = 0, Gold = 1, Ads = 2 }

public enum UpgradeType { None = 0, Speed = 1, SeekTime = 2 }

public enum SeekerRVType { None = 0, SpeedUp = 1, Character = 2, Hammer = 3 }

public enum CameraType { None = 0, Start = 1, Hide = 2, Move = 3, EndClear = 4, EndFail = 5, CPICamera = 6 }

public enum StageRotType { None = 0, Start = 1, RotEnd = 2, End = 3 }

/// <summary>
/// There is no None here: an unset field means CreateHide.
/// </summary>
public enum EffectType
{
    CreateHide = 0, SwingHammer = 1, FindPlayer = 2, GetSpeedUp = 3, SpeedUp = 4, GetHammerUp = 5, HammerUp = 6,
    WaterSplash = 7, UpgradeSpeed = 8, UpgradeTime = 9, UpgradeSpeedUI = 10, UpgradeTimeUI = 11,
}

public enum SoundType
{
    None = 0, Button = 1, HideAlarm = 2, Attack_Fail = 3, Attack_Success = 4, Gold = 5, GoldBar = 6, Item_Key = 7,
    Item_Run = 8, HideObject = 9, HideReviveUI = 10, Smile = 11, Start = 12, Start_Count = 13, Win = 14, Fail = 15,
    Key_Popup = 16, XmasBgm = 17, XmasAttack = 18, XmasResult = 19, Spin = 20, Rolling = 21, Sec10 = 22,
    GetGoldAds = 23, NewReward = 24, Attack_Human = 25,
}

/// <summary>
/// Rv and Inter entries are interleaved (InterRoulette 15, RvRoulette 21, InterFail 24), so a
/// numeric range cannot separate them.
/// </summary>
public enum AdsType
{
    None = 0, RvAdsFail = 1, InterAdsFail = 2, RvBoxOpen = 3, RvClearRewardGet = 4, RvHammerGet = 5, RvCharacterGet = 6,
    RvHideSelect = 7, RvExtraTime = 8, RvExtraTimePopup = 9, RvClearAddGold = 10, RvHideRevive = 11, InterClear = 12,
    InterClearNext = 13, InterReplay = 14, InterRoulette = 15, RvSeekerCharacterGet = 16, RvSeekerHammerGet = 17,
    RvSeekerSpeedUpSelect = 18, RvUpgadeSpeedUp = 19, RvUpgadeSeekTimeUp = 20, RvRoulette = 21,
    RvSeekerHammerUpSelect = 22, RvPlaySeeker = 23, InterFail = 24,
}

/// <summary>
/// Gold is 0 here but 1 in ItemType and PriceType, so never cast between them.
/// </summary>
public enum ErrorType { Gold = 0, Ads = 1, Internet = 2 }
