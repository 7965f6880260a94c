namespace PropHide.Game.Text;

/// <summary>
/// Korean particles after a word filled in at run time. A Korean text written before the word is
/// known carries both forms, "은(는)"; once the word is known the form a reader expects is chosen
/// by how the word ends when read aloud: after a final consonant 은/이/을/과, otherwise 는/가/를/와.
/// </summary>
public static class KoreanParticles
{
    // Both orders of each pair, as translators write them: (written, after a final consonant, otherwise).
    private static readonly (string written, string consonant, string vowel)[] Pairs =
    {
        ("은(는)", "은", "는"), ("는(은)", "은", "는"),
        ("이(가)", "이", "가"), ("가(이)", "이", "가"),
        ("을(를)", "을", "를"), ("를(을)", "을", "를"),
        ("과(와)", "과", "와"), ("와(과)", "과", "와"),
    };

    // How each digit is read: 영 일 이 삼 사 오 육 칠 팔 구.
    private const string DigitsWithFinal = "013678";

    /// <summary>
    /// Replaces every <paramref name="placeholder"/> in <paramref name="text"/> with
    /// <paramref name="word"/>, choosing the particle pair that follows it, if any.
    /// </summary>
    public static string Fill(string text, string placeholder, string word)
    {
        if (string.IsNullOrEmpty(text) || string.IsNullOrEmpty(placeholder) || !text.Contains(placeholder, StringComparison.Ordinal))
            return text;
        bool final = EndsWithFinalConsonant(word);
        foreach (var (written, consonant, vowel) in Pairs)
            text = text.Replace(placeholder + written, placeholder + (final ? consonant : vowel), StringComparison.Ordinal);
        return text.Replace(placeholder, word, StringComparison.Ordinal);
    }

    /// <summary>
    /// Whether the word, read in Korean, ends in a final consonant (받침). Hangul is exact; digits
    /// follow their Korean names; a Latin word follows how loanwords are usually written: "PropHide"
    /// (프롭하이드), "Star" (스타) and "Test" (테스트) end in a vowel, "Game" (게임), "Apple" (애플),
    /// "King" (킹) and "Jack" (잭) in a consonant.
    /// </summary>
    public static bool EndsWithFinalConsonant(string word)
    {
        if (string.IsNullOrEmpty(word)) return false;
        int end = word.Length - 1;
        while (end >= 0 && !char.IsLetterOrDigit(word[end])) end--;
        if (end < 0) return false;
        char last = word[end];
        if (last >= '가' && last <= '힣') return (last - '가') % 28 != 0;
        if (last >= '0' && last <= '9') return DigitsWithFinal.Contains(last);
        if (!IsLatin(last)) return false;

        char c = char.ToLowerInvariant(last);
        char before = end > 0 ? char.ToLowerInvariant(word[end - 1]) : '\0';
        switch (c)
        {
            case 'l': case 'm': case 'n':
                return true;
            case 'g':
                return before == 'n'; // -ng: 킹
            case 'e':
                // A silent e after l, m or n keeps that consonant: Apple 애플, Game 게임, Phone 폰.
                return before is 'l' or 'm' or 'n';
            case 'b': case 'c': case 'k': case 'p': case 't':
                // Closing a vowel (Bob 밥, Mac 맥, Cup 컵, Hat 햇) or after c (Jack 잭); after
                // another consonant it is read with a vowel of its own (Test 테스트, Disc 디스크).
                return IsVowel(before) || before == 'c';
            default:
                return false;
        }
    }

    private static bool IsLatin(char c) => c is >= 'a' and <= 'z' or >= 'A' and <= 'Z';

    private static bool IsVowel(char c) => c is 'a' or 'e' or 'i' or 'o' or 'u';
}
