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
        m_hideCount.text = string.Format(Inv, "{0}", count > 0 ? count : 0);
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
        m_stagePlayNo.text = string.Format(Inv, "{0} {1}", LocalizeMy.localize.GetString(LocalizeMy.StageKey), shown);
    }

    public void SetExtraTime()
    {
        if (m_stageExtraPlayTime != null)
            m_stageExtraPlayTime.text = string.Format(Inv, "+{0}s", TimeManager.instance.ExtraTime);
    }

    /// <summary>The clear screen's gold: base, perfect bonus, and their sum.</summary>
    public void SetClearGoldValue(bool isPerfect)
    {
        var gm = GameManager.instance;
        if (m_clearGold != null) m_clearGold.text = string.Format(Inv, "{0:n0}", gm.ClearGoldValue);
        if (m_clearPerfectGold != null) m_clearPerfectGold.text = string.Format(Inv, "{0:n0}", gm.PerfectClearGoldValue);
        clearGold = gm.ClearGoldValue + (isPerfect ? gm.PerfectClearGoldValue : 0);
        if (m_clearAdsDoubleGold != null) m_clearAdsDoubleGold.text = string.Format(Inv, "{0:n0}", clearGold);
    }

    /// <summary>The multiplied gold as the multiplier animation shows it.</summary>
    public void SetClearMultiplierValue(int multi)
    {
        if (m_clearAdsDoubleGold != null) m_clearAdsDoubleGold.text = string.Format(Inv, "{0:n0}", multi * clearGold);
    }

    /// <summary>Grants gold at once (saved); the counter then rolls up from the old total.</summary>
    public void AddGold(int getGold)
    {
        SoundManager.instance.Play(SoundType.Rolling);
        StartRoutine(AddGoldRoutine(getGold));
    }

    private System.Collections.IEnumerator AddGoldRoutine(int getGold)
    {
        var user = UserDataManager.instance;
        int current = user.Gold;
        int next = current + getGold;
        user.AddGoldDrop(getGold);
        RefreshGold();
        yield return null;
        var rolling = m_gold?.GetComponent<RollingNumber>();
        if (rolling != null) rolling.PlayToTime(current, next);
        else RefreshGold();
    }
}
