using System.Globalization;

namespace PropHide.Game.Ads;

/// <summary>
/// The in-house banner list: line 0 is a flag that must read 1; after it every three lines are
/// one banner (type, file URL, product id). Lines are counted by position, so an empty line is
/// skipped but still takes its place. Reading stops at a type line that is not a number, or at
/// any line of a banner whose type line was empty.
/// </summary>
public static class BannerListParser
{
    public static string[] Lines(string text) =>
        (text ?? "").Split('\n').Select(l => l.Replace("\r", "", StringComparison.Ordinal)).ToArray();

    public static bool IsValid(string[] lines) => lines.Length > 0 && ParseInt(lines[0], out int flag) && flag == 1;

    /// <summary>The banners of the lines; <paramref name="urlRead"/> runs for each banner as soon as its URL line is read.</summary>
    public static List<QVBannerAds.BannerInfo> Parse(string[] lines, Action<QVBannerAds.BannerInfo> urlRead = null)
    {
        var banners = new List<QVBannerAds.BannerInfo>();
        QVBannerAds.BannerInfo current = null;
        bool typeEmpty = false;
        for (int i = 1; i < lines.Length; i++)
        {
            string line = lines[i];
            int field = (i - 1) % 3;
            if (field == 0)
            {
                if (line.Length == 0) { current = null; typeEmpty = true; continue; }
                if (!ParseInt(line, out int type)) break;
                current = new QVBannerAds.BannerInfo { bannerType = type };
                typeEmpty = false;
                banners.Add(current);
                continue;
            }
            if (typeEmpty) break;
            if (line.Length == 0) continue;
            if (field == 1)
            {
                current.url = line;
                urlRead?.Invoke(current);
            }
            else current.productID = line;
        }
        return banners;
    }

    private static bool ParseInt(string s, out int value) => int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);
}
