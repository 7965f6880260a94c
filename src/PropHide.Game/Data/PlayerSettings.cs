using PropHide.Engine;
using PropHide.Game.Core;
using PropHide.Game.Text;

namespace PropHide.Game.Data;

/// <summary>
/// The player's settings: plain ints in the saved store (the consent to the terms, the camera
/// mode, the two tutorials, sound, vibration, the rating answer) and the interface language.
/// Each write flushes at once.
/// </summary>
public sealed class PlayerSettings
{
    public const string LanguageChoiceKey = "LanguageChoice";
    public const string SystemLanguageChoice = "System";

    /// <summary>The language choices the settings offer, in their order on screen.</summary>
    public static readonly string[] LanguageChoices = { SystemLanguageChoice, LocalizeMy.English, "Korean" };

    private string _languageChoice;

    public bool Agreement { get; private set; }
    public int CameraMode { get; private set; }
    public int SeekerTuto { get; private set; }
    public int HideTuto { get; private set; }
    public int Sound { get; private set; }
    public int Vibrate { get; private set; }
    public int Rate { get; private set; }

    public void Read()
    {
        Agreement = Prefs.GetInt("Agreement", 0) == 1;
        Rate = Prefs.GetInt("Rate", 0);
        // Hand edits aside, these are switches: anything but 0 or 1 reads as the default.
        Sound = Switch("Sound", Prefs.GetInt("Sound", 1), 1);
        Vibrate = Switch("Vibrate", Prefs.GetInt("Vibrate", 1), 1);
        CameraMode = Switch("CameraMode", Prefs.GetInt("CameraMode", 1), 1);
        SeekerTuto = Switch("SeekerTuto", Prefs.GetInt("SeekerTuto", 0), 0);
        HideTuto = Switch("HideTuto", Prefs.GetInt("HideTuto", 0), 0);
    }

    private static int Switch(string name, int value, int fallback)
    {
        if (value is 0 or 1) return value;
        Log.Warning($"Saved setting {name} {value} is neither 0 nor 1; it reads as {fallback}.");
        return fallback;
    }

    private static void Write(string name, int value)
    {
        Prefs.SetInt(name, value);
        Prefs.Save();
    }

    public void SaveAgreement() { Agreement = true; Write("Agreement", 1); }
    public void SaveCameraMode(int mode) { CameraMode = mode; Write("CameraMode", mode); }
    public void SaveSound(bool on) { Sound = on ? 1 : 0; Write("Sound", Sound); }
    public void SaveVibrate(bool on) { Vibrate = on ? 1 : 0; Write("Vibrate", Vibrate); }
    public void SaveRate(int value) { Rate = value; Write("Rate", value); }

    /// <summary>A tutorial is marked seen once, the first time that role is played.</summary>
    public void SaveTuto(PlayerType type)
    {
        if (type == PlayerType.Hide && HideTuto == 0) { HideTuto = 1; Write("HideTuto", 1); }
        else if (type == PlayerType.Seek && SeekerTuto == 0) { SeekerTuto = 1; Write("SeekerTuto", 1); }
    }

    public void ResetTutoData()
    {
        SeekerTuto = 0;
        HideTuto = 0;
        Prefs.SetInt("SeekerTuto", 0);
        Prefs.SetInt("HideTuto", 0);
        Prefs.Save();
    }

    /// <summary>"System", "English" or "Korean"; an unknown saved text reads as "System".</summary>
    public string LanguageChoice
    {
        get
        {
            if (_languageChoice == null)
            {
                var saved = Prefs.GetString(LanguageChoiceKey, SystemLanguageChoice);
                _languageChoice = Array.IndexOf(LanguageChoices, saved) >= 0 ? saved : SystemLanguageChoice;
            }
            return _languageChoice;
        }
    }

    public void SaveLanguageChoice(string choice)
    {
        if (Array.IndexOf(LanguageChoices, choice) < 0) choice = SystemLanguageChoice;
        _languageChoice = choice;
        Prefs.SetString(LanguageChoiceKey, choice);
        Prefs.Save();
    }
}
