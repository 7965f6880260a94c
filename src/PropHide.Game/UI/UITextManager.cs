using System.Globalization;
using PropHide.Engine;
using PropHide.Game.Audio;
using PropHide.Game.Core;
using PropHide.Game.Data;
using PropHide.Game.Stages;
using PropHide.Game.Text;

namespace PropHide.Game.UI;

/// <summary>The HUD's texts and how every number on them is written.</summary>
public sealed class UITextManager : Behaviour
{
    public UIText m_gold;
    public UIText m_hideCount;
    public UIText m_stagePlayTime;
    public UIText m_stageExtraPlayTime;
    public UIText m_stagePlayNo;
    public UIText m_clearGold;
    public UIText m_clearPerfectGold;
    public UIText m_clearAdsDoubleGold;
    public int clearGold;

    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    public void Initialize()
    {
        RefreshGold();
        SetExtraTime();
        KnowPlayTimeTexts();
    }

    // Every text the clock can show in a match of up to this many seconds is made once here, so
    // no clock value first reached in play (the last tenths, time added on) makes one then.
    private const int KnownPlayTimeSeconds = 300;

    private void KnowPlayTimeTexts()
    {
        if (_playTimeTexts.Count > 0) return;
        _playTimeTexts.EnsureCapacity(KnownPlayTimeSeconds + 110);
        Span<char> buf = stackalloc char[16];
        void Know(ReadOnlySpan<char> t) { var s = new string(t); _playTimeTexts[s] = s; }
        Know("0");
        for (int tenths = 0; tenths <= 100; tenths++)
        {
            (tenths / 10f).TryFormat(buf, out int n, "f1", Inv);
            Know(buf[..n]);
        }
        for (int seconds = 10; seconds <= KnownPlayTimeSeconds; seconds++)
        {
            seconds.TryFormat(buf, out int n, "N0", Inv);
            Know(buf[..n]);
        }
    }

    public void RefreshGold()
    {
        // While the counter rolls it owns the text; it ends on the saved total.
        var rolling = m_gold?.GetComponent<RollingNumber>();
        if (rolling != null && rolling.IsRolling) { rolling.Retarget(UserDataManager.instance.Gold); return; }
        if (m_gold == null) return;
        Span<char> digits = stackalloc char[32];
        UserDataManager.instance.Gold.TryFormat(digits, out int n, "n0", Inv);
        m_gold.SetText(digits[..n]);
    }

    /// <summary>Shows or hides the countdown (its parent) and writes the count, 0 when not positive.</summary>
    public void SetHideCount(bool enable, int count)
    {
        if (m_hideCount == null) return;
        var holder = m_hideCount.transform.parent != null ? m_hideCount.transform.parent.gameObject : m_hideCount.gameObject;
        holder.SetActive(enable);
        SetNumber(m_hideCount, count > 0 ? count : 0, default);
    }

    public void SetPlayTime(bool enable, float time)
    {
        if (m_stagePlayTime == null) return;
        m_stagePlayTime.gameObject.SetActive(enable);
        m_stagePlayTime.text = FormatPlayTimeReusing(time);
    }

    private string _playTimeText;

    // The clock is set every frame: format into a stack buffer and make a new string only when
    // the shown text changes, so a running clock allocates nothing.
    private string FormatPlayTimeReusing(float time)
    {
        Span<char> buf = stackalloc char[32];
        int n;
        if (time <= 0f) { buf[0] = '0'; n = 1; }
        else if (!time.TryFormat(buf, out n, time < 10f ? "f1" : "N0", Inv)) return _playTimeText = FormatPlayTime(time);
        if (_playTimeText != null && buf[..n].SequenceEqual(_playTimeText)) return _playTimeText;
        // Every match shows the same few hundred texts: keep them, so later matches make none.
        var known = _playTimeTexts.GetAlternateLookup<ReadOnlySpan<char>>();
        if (known.TryGetValue(buf[..n], out var text)) return _playTimeText = text;
        text = new string(buf[..n]);
        if (_playTimeTexts.Count < 4096) _playTimeTexts[text] = text;
        return _playTimeText = text;
    }

    private readonly Dictionary<string, string> _playTimeTexts = new();

    /// <summary>One decimal under ten seconds, whole grouped seconds above, 0 once time is up.</summary>
    public static string FormatPlayTime(float time)
    {
        if (time <= 0f) return string.Format(Inv, "{0}", 0);
        if (time < 10f) return string.Format(Inv, "{0:f1}", time);
        return string.Format(Inv, "{0:N0}", time);
    }

    public void SetStageNo()
    {
        if (m_stagePlayNo == null) return;
        var sm = StageManager.instance;
        int shown = sm.CurrentStageNo;
        foreach (int no in sm.EventStageNoList) if (no < sm.CurrentStageNo) shown--;
        // "{stage word} {number}", written into the text's own buffer.
        string word = LocalizeMy.localize.GetString(LocalizeMy.StageKey) ?? "";
        Span<char> small = stackalloc char[64];
        var chars = word.Length + 12 <= small.Length ? small : new char[word.Length + 12];
        word.CopyTo(chars);
        chars[word.Length] = ' ';
        shown.TryFormat(chars[(word.Length + 1)..], out int n, default, Inv);
        m_stagePlayNo.SetText(chars[..(word.Length + 1 + n)]);
    }

    public void SetExtraTime()
    {
        if (m_stageExtraPlayTime == null) return;
        Span<char> chars = stackalloc char[40];
        m_stageExtraPlayTime.SetText(FormatExtraTime(chars, TimeManager.instance.ExtraTime));
    }

    /// <summary>Time added on, as "+{0}s", written into <paramref name="chars"/> (room for 40).</summary>
    public static ReadOnlySpan<char> FormatExtraTime(Span<char> chars, float seconds)
    {
        chars[0] = '+';
        seconds.TryFormat(chars[1..], out int n, default, Inv);
        chars[n + 1] = 's';
        return chars[..(n + 2)];
    }

    /// <summary>
    /// A table text with "{0}" and "{1}" filled with whole numbers, written into
    /// <paramref name="chars"/>; what does not fit is cut off.
    /// </summary>
    public static ReadOnlySpan<char> FormatTwoNumbers(Span<char> chars, string format, int first, int second)
    {
        int n = 0;
        for (int i = 0; i < format.Length && n < chars.Length; i++)
        {
            if (format[i] == '{' && i + 2 < format.Length && format[i + 2] == '}' && format[i + 1] is '0' or '1')
            {
                int value = format[i + 1] == '0' ? first : second;
                if (!value.TryFormat(chars[n..], out int written, default, Inv)) break;
                n += written;
                i += 2;
                continue;
            }
            chars[n++] = format[i];
        }
        return chars[..n];
    }

    /// <summary>Writes a whole number into the text's own buffer (as string.Format would with the format).</summary>
    public static void SetNumber(UIText text, int value, ReadOnlySpan<char> format)
    {
        Span<char> chars = stackalloc char[32];
        value.TryFormat(chars, out int n, format, Inv);
        text.SetText(chars[..n]);
    }

    /// <summary>The clear screen's gold: base, perfect bonus, and their sum.</summary>
    public void SetClearGoldValue(bool isPerfect)
    {
        var gm = GameManager.instance;
        if (m_clearGold != null) SetNumber(m_clearGold, gm.ClearGoldValue, "n0");
        if (m_clearPerfectGold != null) SetNumber(m_clearPerfectGold, gm.PerfectClearGoldValue, "n0");
        clearGold = gm.ClearGoldValue + (isPerfect ? gm.PerfectClearGoldValue : 0);
        if (m_clearAdsDoubleGold != null) SetNumber(m_clearAdsDoubleGold, clearGold, "n0");
    }

    /// <summary>The multiplied gold as the multiplier animation shows it.</summary>
    public void SetClearMultiplierValue(int multi)
    {
        if (m_clearAdsDoubleGold != null) SetNumber(m_clearAdsDoubleGold, multi * clearGold, "n0");
    }

    /// <summary>Grants gold at once (saved); the counter then rolls up from the old total.</summary>
    public void AddGold(int getGold)
    {
        SoundManager.instance.Play(SoundType.Rolling);
        _addGold.StartWith(getGold);
    }

    // Made with the texts, so a grant on the clear screen builds nothing.
    private readonly AddGoldSteps _addGold;

    public UITextManager() => _addGold = new AddGoldSteps(this);

    /// <summary>Credits the gold and saves it, then from the next frame rolls the counter up to the new total.</summary>
    private sealed class AddGoldSteps : StepRoutine
    {
        private readonly UITextManager _text;
        private int _gold, _from, _to;

        public AddGoldSteps(UITextManager text) : base(text) => _text = text;

        public void StartWith(int gold)
        {
            var body = (AddGoldSteps)FreeBody();
            body._gold = gold;
            body.Start();
        }

        protected override StepRoutine Spare() => new AddGoldSteps(_text);

        protected override object Step(int step)
        {
            if (step == 0)
            {
                var user = UserDataManager.instance;
                _from = user.Gold;
                _to = _from + _gold;
                user.AddGoldDrop(_gold);
                _text.RefreshGold();
                return Then(1, NextFrame);
            }
            var rolling = _text.m_gold?.GetComponent<RollingNumber>();
            if (rolling != null) rolling.PlayToTime(_from, _to);
            else _text.RefreshGold();
            return Done;
        }
    }
}
