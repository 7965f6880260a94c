using System.Numerics;
using PropHide.Engine;

namespace PropHide.Game.UI;

/// <summary>The gold counter of the top bar: the coin and the rolling total, popping when a coin lands in it.</summary>
public sealed class UIGoldCounter
{
    private const float PulseSeconds = 0.18f;
    private float _pulse;

    public UIGoldCounter(Transform root, UITextManager texts)
    {
        var gold = UIFactory.Panel("Gold", root, UIFactory.HudPanel, 50f).At(new Vector2(0f, 1f), new Vector2(40, -40), new Vector2(330, 100));
        gold.GetComponent<UINode>().pivot = new Vector2(0, 1);
        Transform = gold.transform;
        UIFactory.Icon("Coin", gold.transform, "coin", Color.white).At(new Vector2(0f, 0.5f), new Vector2(50, 0), new Vector2(80, 80));
        texts.m_gold = UIFactory.Text("Value", gold.transform, "0", 60f, Color.white, TextAlign.Right);
        texts.m_gold.GetComponent<UINode>().Stretch(100, 30, 6, 6);
        texts.m_gold.bold = true;
        var rolling = texts.m_gold.gameObject.AddComponent<RollingNumber>();
        rolling.m_numberText = texts.m_gold;
    }

    /// <summary>Where the counter sits: flying gold ends here.</summary>
    public Transform Transform { get; }

    public void Pulse() => _pulse = PulseSeconds;

    public void UpdateLooks()
    {
        _pulse = MathF.Max(0f, _pulse - Time.unscaledDeltaTime);
        float s = 1f + _pulse;
        Transform.localScale = new Vector3(s, s, 1f);
    }
}
