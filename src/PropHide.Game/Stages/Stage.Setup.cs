using System.Globalization;
using PropHide.Game.Core;
using PropHide.Game.UI;

namespace PropHide.Game.Stages;

/// <summary>The set-up's entry points (StageSetup): placement, role choice, the hide countdown.</summary>
public partial class Stage
{
    public const int MaxSlots = 8;
    public const int PropDrawCount = 7;
    public const string DefaultPlayerCh = "Player_01";
    public const string CharacterPathFormat = "Prefab/Character/{0}";

    private StageSetup _setupFlow;
    internal StageSetup Setup => _setupFlow ??= new StageSetup(this);

    /// <summary>True once the actors have their roles (the set-up reached its last steps).</summary>
    public bool IsSetupDone => Setup.IsSetupDone;
    protected internal override void Start()
    {
        // The clear interstitial's answer is made ready with the stage, so the clear itself builds nothing.
        if (UIManager.IsInstance()) UIManager.instance.Adverts.Keep(_onClearInterAnswer);
        Setup.InitialPlacement();
    }
    public void StageStart(PlayerType type) => Setup.StageStart(type);
    public void EventStageStart() => Setup.EventStageStart();
    /// <summary>Seekers take their counting pose, everyone else goes to hide; the countdown starts.</summary>
    public void SetHide() => Setup.SetHide();
    /// <summary>Swaps the character in slot 0 for the newly equipped one before play.</summary>
    public void ChangeCharacter() => Setup.ChangeCharacter();
    internal bool CheckContentLimits() => Setup.CheckContentLimits();

    /// <summary>The content file the stage was built from ("content/Stages/Stage_07.json"), for messages.</summary>
    public string contentFile;

    internal string StageNoText => StageManager.instance.CurrentStageNo.ToString(CultureInfo.InvariantCulture);
}
