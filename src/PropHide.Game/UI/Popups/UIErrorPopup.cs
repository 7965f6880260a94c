using System.Numerics;
using PropHide.Engine;
using PropHide.Game.Core;

namespace PropHide.Game.UI.Popups;

/// <summary>
/// The error popup: one panel per <see cref="ErrorType"/> (not enough gold, no advert, no
/// internet). The holder stays shown; the panels come and go, and a repeated error replays the
/// panel's pop-in.
/// </summary>
public sealed class UIErrorPopup : Behaviour
{
    public const string ClipName = "UI_ErrorPopup_01";

    public List<GameObject> errors = new();
    private readonly List<UIPopupAnimator> _clips = new();

    public bool IsOpen
    {
        get
        {
            if (!gameObject.activeSelf) return false;
            foreach (var e in errors) if (e != null && e.activeSelf) return true;
            return false;
        }
    }

    public static UIErrorPopup Create(Transform parent)
    {
        var holder = UIFactory.Node("UIErrorPopup", parent).Stretch();
        var popup = holder.gameObject.AddComponent<UIErrorPopup>();
        popup.AddPanel("Error_Gold", "error_gold_ui", "coin", UIFactory.Gold);
        popup.AddPanel("Error_Ads", "error_ads_ui", "video", UIFactory.Purple);
        popup.AddPanel("Error_Internet", "error_internet_ui", "close", UIFactory.Red);
        popup.Init();
        return popup;
    }

    private void AddPanel(string name, string key, string icon, Color iconColor)
    {
        var window = UIFactory.Popup(name, transform, new Vector2(820, 700), out var anim);
        var w = window.transform;
        var badge = UIFactory.Panel("Badge", w, iconColor, 90f).At(new Vector2(0.5f, 1), new Vector2(0, -20), new Vector2(180, 180));
        badge.raycastTarget = false;
        UIFactory.Icon("Icon", badge.transform, icon, Color.white).Fill(36);
        UIFactory.LocText("Message", w, key, 58f, UIFactory.Ink).At(new Vector2(0.5f, 0.5f), new Vector2(0, 40), new Vector2(720, 240));
        var panel = anim.gameObject;
        UIFactory.LocButton("Btn_Ok", w, "ok_ui", UIFactory.Green, () => Ok_OnClick(panel))
            .At(new Vector2(0.5f, 0), new Vector2(0, 130), new Vector2(440, 150));
        errors.Add(panel);
        _clips.Add(anim);
    }

    /// <summary>Hides every panel.</summary>
    public void Init()
    {
        foreach (var e in errors) e?.SetActive(false);
    }

    /// <summary>Shows the panel of the error and restarts its pop-in, so a repeated error is seen again.</summary>
    public void SetErropType(ErrorType type)
    {
        int i = (int)type;
        if (i < 0 || i >= errors.Count || errors[i] == null)
        {
            Log.Warning($"UIErrorPopup: there is no panel for the error {type}.");
            return;
        }
        gameObject.SetActive(true);
        errors[i].SetActive(true);
        errors[i].transform.SetAsLastSibling();
        if (i < _clips.Count) _clips[i]?.Play();
    }

    /// <summary>The panel's OK button.</summary>
    public void Ok_OnClick(GameObject panel)
    {
        UIFactory.ButtonSound();
        panel?.SetActive(false);
    }

    /// <summary>Back key: closes the newest open panel.</summary>
    public bool OnBackKey()
    {
        if (!IsOpen) return false;
        for (int i = transform.childCount - 1; i >= 0; i--)
        {
            var go = transform.GetChild(i).gameObject;
            if (go.activeSelf && errors.Contains(go)) { go.SetActive(false); return true; }
        }
        return false;
    }
}
