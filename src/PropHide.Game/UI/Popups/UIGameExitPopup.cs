/*
 * Builds and runs the quit confirmation. Create makes the window once and leaves it hidden;
 * afterwards the active flag of its game object is the open state, which Show, Hide and Toggle set
 * and IsOpen reads. The Ok button asks the platform to quit, the Cancel button hides the window,
 * and the back key flips it.
 */
using System.Numerics;
using PropHide.Engine;

namespace PropHide.Game.UI.Popups;

/// <summary>"Quit the game?": toggled by the back key when nothing else claims it.</summary>
public sealed class UIGameExitPopup : Behaviour
{
    public bool IsOpen => gameObject.activeSelf;

    public static UIGameExitPopup Create(Transform parent)
    {
        var window = UIFactory.Popup("UIGameExitPopup", parent, new Vector2(860, 760), out var anim);
        var popup = anim.gameObject.AddComponent<UIGameExitPopup>();
        var w = window.transform;
        UIFactory.Header(w, "exit_title_ui");
        UIFactory.LocText("Desc", w, "exit_desc_ui", 60f, UIFactory.Ink).At(new Vector2(0.5f, 0.5f), new Vector2(0, 60), new Vector2(760, 200));
        UIFactory.LocButton("Btn_Cancel", w, "exit_cancel_ui", UIFactory.Secondary, popup.ExitCancel_OnClick).AsSecondary()
            .At(new Vector2(0.5f, 0), new Vector2(-190, 140), new Vector2(340, 160));
        UIFactory.LocButton("Btn_Ok", w, "exit_ok_ui", UIFactory.Red, popup.ExitOk_OnClick)
            .At(new Vector2(0.5f, 0), new Vector2(190, 140), new Vector2(340, 160));
        anim.gameObject.SetActive(false);
        return popup;
    }

    public void Show() => gameObject.SetActive(true);
    public void Hide() => gameObject.SetActive(false);
    public void Toggle() => gameObject.SetActive(!gameObject.activeSelf);

    public void ExitOk_OnClick()
    {
        UIFactory.ButtonSound();
        // Without a current scene or platform nothing happens and the popup stays open, as this
        // handler does not hide it.
        Scene.Current?.Platform?.Quit();
    }

    public void ExitCancel_OnClick()
    {
        UIFactory.ButtonSound();
        Hide();
    }

    /// <summary>Back key, when no other screen took it: the popup opens, or closes when open.</summary>
    public bool OnBackKey()
    {
        Toggle();
        // True in both cases, since opening and closing each use up the key press.
        return true;
    }
}
