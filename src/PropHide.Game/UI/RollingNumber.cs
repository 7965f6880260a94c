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
        _roll = _rolling.Start();
    }

    // Made with the counter, so counting up after every clear builds nothing.
    private readonly RollSteps _rolling;

    public RollingNumber() => _rolling = new RollSteps(this);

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

    /// <summary>Writes the value as <see cref="Format"/> does into the text's own buffer (each frame of the count does).</summary>
    public static void Show(UIText text, float value)
    {
        Span<char> digits = stackalloc char[32];
        ((int)value).TryFormat(digits, out int n, "#,##0", CultureInfo.InvariantCulture);
        text.SetText(digits[..n]);
    }

    /// <summary>One frame of the count after another, from the current value towards the next (which may move on).</summary>
    private sealed class RollSteps : StepRoutine
    {
        private readonly RollingNumber _n;
        private float _prev, _distance, _limit;

        public RollSteps(RollingNumber n) : base(n) => _n = n;

        protected override StepRoutine Spare() => new RollSteps(_n);

        protected override object Step(int step)
        {
            var n = _n;
            if (step == 0)
            {
                n.isRolling = true;
                _prev = n.m_currentValue;
                _distance = MathF.Abs(n.m_currentValue - n.m_nextValue);
                _limit = n.m_During;
            }
            float dt = Time.deltaTime;
            float value = n.m_nextValue;
            if (_prev != value)
            {
                float move = _distance * (dt / n.m_During);
                if (MathF.Abs(_prev - value) < move) _prev = value;
                else _prev += MathF.Sign(value - _prev) * move;
            }
            if (n.m_numberText != null) Show(n.m_numberText, _prev);
            if (_limit < 0f)
            {
                if (n.m_numberText != null) Show(n.m_numberText, value);
                n.isRolling = false;
                n._roll = null;
                return Done;
            }
            _limit -= dt;
            return Then(1, NextFrame);
        }
    }
}
