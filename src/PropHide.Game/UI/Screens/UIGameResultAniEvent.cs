using System.Numerics;
using PropHide.Engine;

namespace PropHide.Game.UI.Screens;

/// <summary>
/// Sits on the clear screen's multiplier bar: the sweep's GoldMultiplier keys set the shown
/// multiplier, and the needle follows the clip so the player sees where it will stop.
/// </summary>
public sealed class UIGameResultAniEvent : Behaviour, IClipEventReceiver
{
    public UINode needle;
    public float barWidth = 760f;
    public Action<int> onMultiplier;

    public void OnClipEvent(string clip, string key, int value)
    {
        if (key == UIClips.GoldMultiplierKey) GoldMultiplier(value);
    }

    public void GoldMultiplier(int x)
    {
        if (onMultiplier != null) onMultiplier(x);
        else if (UIManager.IsInstance()) UIManager.instance.GoldMultiplier(x);
    }

    protected internal override void LateUpdate()
    {
        var player = GetComponent<ClipPlayer>();
        if (needle == null || player == null || player.CurrentClip != UIClips.ClearMultiGold) return;
        float k = UIClips.NeedleAt(player.ClipTime);
        needle.anchoredPosition = new Vector2((k - 0.5f) * barWidth, needle.anchoredPosition.Y);
    }
}
