namespace PropHide.Game.Data;

/// <summary>
/// The interface language the player picked in the settings (PlayerSettings). A desktop has no
/// phone language setting of its own to change, so the game offers one: "System" follows the
/// desktop locale.
/// </summary>
public partial class UserDataManager
{
    public const string SystemLanguageChoice = PlayerSettings.SystemLanguageChoice;
    public static string[] LanguageChoices => PlayerSettings.LanguageChoices;
    /// <summary>"System", "English" or "Korean"; an unknown saved text reads as "System".</summary>
    public string LanguageChoice => settings.LanguageChoice;
    public void SaveLanguageChoice(string choice) => settings.SaveLanguageChoice(choice);
}
