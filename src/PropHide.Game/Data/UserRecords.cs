using PropHide.Game.Core;

namespace PropHide.Game.Data;

// The four saved progress records. Each one is stored as one encrypted JSON object whose members
// are named and ordered exactly as the fields below, so the field order here is part of the save
// format: never reorder, rename or insert fields in the middle.

/// <summary>Progress: stage reached, gold, keys, upgrade levels. Stored under "GameData".</summary>
public class UserData
{
    public int playStage = 0;
    public int gold = 100;
    public int key = 0;
    public int allClear = 0;
    public int speedLevel = 0;
    public int timeLevel = 0;
}

/// <summary>Owned and equipped characters and hammers. Stored under "GameItemData".</summary>
public class UserItemData
{
    public int equipChId = 1;
    public int equipHammerId = 1;
    public List<int> chList = new();
    public List<int> hammerList = new();
    public List<int> getKeyStageList = new();
    public List<int> chNotiList = new();
    public List<int> hammerNotiList = new();
}

/// <summary>Clear-reward progress. Stored under "GameRewardData".</summary>
public class UserRewardStepData
{
    public int index = 1;
    public int currentStep = 0;
    public List<int> chMaxStepList = new();
    public List<int> hammerMaxStepList = new();
}

/// <summary>Seeker offer rotation. Stored under "SeekerRvData".</summary>
public class UserSeekerRvData
{
    public int currentRv = (int)SeekerRVType.SpeedUp;
    public List<int> chSkipList = new();
    public List<int> hammerSkipList = new();
}
