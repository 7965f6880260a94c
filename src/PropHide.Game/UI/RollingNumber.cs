using System.Collections;
using System.Globalization;
using PropHide.Engine;

namespace PropHide.Game.UI;

/// <summary>Counts a number text from one value to another over <see cref="m_During"/> seconds.</summary>
public sealed class RollingNumber : Behaviour
{
    public UIText m_numberText;
    public float m_During = 1f;
    public float m_currentValue;
    public float m_nextValue;
    public bool isRolling;

    private Routine _roll;

    public bool IsRolling => _roll != null && _roll.IsRunning;

    public void PlayToTime(int current, int next)
    {
        m_currentValue = current;
        m_nextValue = next;
        StopRoutine(_roll);
        _roll = StartRoutine(Rolling());
    }

    /// <summary>Stops counting where it is (the caller sets the text).</summary>
    public void Stop()
    {
        StopRoutine(_roll);
        _roll = null;
        isRolling = false;
    }

    /// <summary>More arrived while counting (a coin landed): count on to the new total.</summary>
    public void Retarget(int next) => m_nextValue = next;

    public static string Format(float value) => ((int)value).ToString("#,##0", CultureInfo.InvariantCulture);

    // Each frame of the count writes its digits into the text's own buffer.
    private static void Show(UIText text, float value)
    {
        Span<char> digits = stackalloc char[32];
        ((int)value).TryFormat(digits, out int n, "#,##0", CultureInfo.InvariantCulture);
        text.SetText(digits[..n]);
    }

    private IEnumerator Rolling()
    {
        isRolling = true;
        float value = m_nextValue, prev = m_currentValue;
        float distance = MathF.Abs(m_currentValue - m_nextValue);
        float limit = m_During;
        while (true)
        {
            float dt = Time.deltaTime;
            value = m_nextValue;
            if (prev != value)
            {
                float step = distance * (dt / m_During);
                if (MathF.Abs(prev - value) < step) prev = value;
                else prev += MathF.Sign(value - prev) * step;
            }
            if (m_numberText != null) Show(m_numberText, prev);
            if (limit < 0f)
            {
                if (m_numberText != null) Show(m_numberText, value);
                break;
            }
            limit -= dt;
            yield return null;
        }
        isRolling = false;
        _roll = null;
    }
}
