/*
 * Follows a language choice through two games that share one data folder. The first game picks
 * Korean and is disposed; the second must start in Korean, then go back to the system language and
 * follow it when it changes. The folder is deleted at the end, even on failure.
 */
using PropHide.Engine;
using Xunit;
using PropHide.Game.UI;

namespace PropHide.Tests.Meta;

/// <summary>The settings' language buttons: the choice re-labels the screens at once and survives a restart.</summary>
public class LanguageChoiceTests
{
    /// <summary>
    /// Reads the label through the popup's transform, so it also works before the popup has been
    /// opened, as the second game does.
    /// </summary>
    private static string SettingsTitle(TestGame g)
        => UIManager.instance.m_uiSettingPopup.transform.FindDeep("Title").GetComponent<UIText>().text;

    [Fact]
    public void Picking_a_language_relabels_at_once_is_saved_and_System_follows_the_desktop_again()
    {
        var dir = Directory.CreateTempSubdirectory("prophide-lang").FullName;
        try
        {
            using (var g = new TestGame(dir))
            {
                g.BootFully();
                Scene.Current = g.Scene;
                Assert.True(g.RunUntil(() => UIManager.instance.Screen == "start", 20));
                Assert.True(g.Tap("Btn_Setting"));
                g.Step(30);
                Assert.Equal("Settings", SettingsTitle(g));
                Assert.True(g.Tap("Btn_LanguageKorean"));
                Assert.Equal("설정", SettingsTitle(g));
                // A label outside the popup changed too.
                Assert.Contains(g.Scene.FindObjectsOfType<UIText>(true), t => t.text == "사운드");
            }
            // The first game is disposed by now, so the Korean title can only come from what was
            // saved in the shared folder.
            using (var g = new TestGame(dir))
            {
                g.BootFully();
                Scene.Current = g.Scene;
                Assert.True(g.RunUntil(() => UIManager.instance.Screen == "start", 20));
                Assert.Equal("설정", SettingsTitle(g));
                g.Tap("Btn_Setting");
                g.Step(30);
                Assert.True(g.Tap("Btn_LanguageSystem"));
                Assert.Equal("Settings", SettingsTitle(g));
                // The system choice is still active, so once Relocalise runs, the labels take the
                // platform's new language without another tap.
                g.Platform.SystemLanguage = "Korean";
                UIManager.instance.Relocalise();
                Assert.Equal("설정", SettingsTitle(g));
            }
        }
        finally { Directory.Delete(dir, true); }
    }
}
