namespace PropHide.Engine;

public enum FillMethod { None, Horizontal, Vertical, Radial360 }

/// <summary>A coloured or pictured rectangle; fillAmount reveals part of it (bars, rings, timers).</summary>
public sealed class UIImage : Component
{
    public Color color = Color.white;
    public Sprite sprite;
    public FillMethod fillMethod = FillMethod.None;
    private float _fill = 1f;
    /// <summary>Radial fills run clockwise from the top; horizontal ones from the left.</summary>
    public bool fillClockwise = true;
    public bool raycastTarget = true;
    /// <summary>Corner rounding in canvas units (0 = square).</summary>
    public float cornerRadius;
    public bool preserveAspect;
    public Color borderColor = Color.clear;
    public float borderWidth;

    public float fillAmount { get => _fill; set => _fill = Math.Clamp(value, 0f, 1f); }
}
