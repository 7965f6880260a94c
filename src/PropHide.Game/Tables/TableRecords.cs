using PropHide.Game.Core;

namespace PropHide.Game.Tables;

// One row of each game table. Fields keep the order and names the tables and saved data rely on.

/// <summary>One character of "Table/Table_Ch".</summary>
public class TableChInfo
{
    public int id;
    /// <summary>Also the template key: "Prefab/Character/{name}".</summary>
    public string name;
    /// <summary>Picture key: "Image/Character/{image}".</summary>
    public string image;
    public float moveSpeed;
    public float hammerSpeed;
    /// <summary>1 owned from the start, 2 unlocked by clear reward steps, 3 shop item.</summary>
    public int getType;
    public PriceType priceType;
    public int price;

    private string _picturePath;
    /// <summary>The picture's path, made once: the screens show it again after every stage.</summary>
    public string PicturePath() => _picturePath ??= PictureTemplates.CharacterImages + image;
}

/// <summary>One hammer of "Table/Table_Hammer".</summary>
public class TableHammerInfo
{
    public int id;
    /// <summary>Also the template key: "Prefab/Hammer/{name}".</summary>
    public string name;
    /// <summary>Picture key: "Image/Hammer/{image}".</summary>
    public string image;
    public int getType;
    public PriceType priceType;
    public int price;

    private string _picturePath;
    /// <summary>The picture's path, made once: the screens show it again after every stage.</summary>
    public string PicturePath() => _picturePath ??= PictureTemplates.HammerImages + image;
}

/// <summary>One level of one upgrade track of "Table/Table_UpGrade".</summary>
public class TableUpgradeInfo
{
    public UpgradeType upgradeType;
    public int level;
    public PriceType priceType;
    public int price;
    /// <summary>Added move speed (Speed) or added seconds of play (SeekTime) at this level.</summary>
    public float addValue;
}

/// <summary>One entry of the clear-reward track of "Table/Table_Reward".</summary>
public class TableRewardInfo
{
    public int index;
    public ItemType itemType;
    public int id;
    public int getStep;
}
