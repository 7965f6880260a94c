using PropHide.Engine;
using PropHide.Game.Text;

namespace PropHide.Game.Data;

/// <summary>
/// The interface language the player picked in the settings. A desktop has no phone language
/// setting of its own to change, so the game offers one: "System" follows the desktop locale.
/// </summary>
public partial class UserDataManager
{
    public const string LanguageChoiceKey = "LanguageChoice";
    public const string SystemLanguageChoice = "System";

    /// <summary>The choices the settings offer, in their order on screen.</summary>
    public static readonly string[] LanguageChoices = { SystemLanguageChoice, LocalizeMy.English, "Korean" };

    string languageChoice;

    /// <summary>"System", "English" or "Korean"; an unknown saved text reads as "System".</summary>
    public string LanguageChoice
    {
        get
        {
            if (languageChoice == null)
            {
                var saved = Prefs.GetString(LanguageChoiceKey, SystemLanguageChoice);
                languageChoice = Array.IndexOf(LanguageChoices, saved) >= 0 ? saved : SystemLanguageChoice;
            }
            return languageChoice;
        }
    }

    public void SaveLanguageChoice(string choice)
    {
        if (Array.IndexOf(LanguageChoices, choice) < 0) choice = SystemLanguageChoice;
        languageChoice = choice;
        Prefs.SetString(LanguageChoiceKey, choice);
        Prefs.Save();
    }
}
