/*
 * Checks the banner code's text and date rules without a network. A list text is split by Lines,
 * checked by IsValid and read by Parse; BannerFiles turns a URL into a cache file name and then a
 * path; QVBannerAds works out the refresh period and the store page address. Bad input is answered
 * with an empty string, null or a shorter list, and the rows pin down which.
 */
using Xunit;
using PropHide.Game.Ads;

namespace PropHide.Tests.Services;

public class BannerFormatTests
{
    /// <summary>
    /// After the flag line each banner takes three lines: type, URL, product id. In the row ending
    /// mid-banner the second banner still counts, because its type and URL were read, and its
    /// product id is left empty. Carriage returns are trimmed, and a trailing empty line adds no
    /// banner.
    /// </summary>
    [Theory]
    // list text (\n written as |), banner count, the URLs and product ids read
    [InlineData("1|0|http://h/a.png|com.a|1|http://h/b.mp4|com.b", 2, "http://h/a.png,http://h/b.mp4", "com.a,com.b")]
    [InlineData("1\r|0\r|http://h/a.png\r|com.a\r|", 1, "http://h/a.png", "com.a")]
    [InlineData("1|0||com.a|1|http://h/b.png|com.b", 2, ",http://h/b.png", "com.a,com.b")]           // an empty URL line keeps its place
    [InlineData("1||http://h/a.png|com.a|1|http://h/b.png|com.b", 0, "", "")]                         // an empty type line: its banner's next line stops reading
    [InlineData("1|0|http://h/a.png|com.a|x|http://h/b.png|com.b", 1, "http://h/a.png", "com.a")]     // a type that is not a number stops reading
    [InlineData("1|0|http://h/a.png|com.a|2|http://h/b.png", 2, "http://h/a.png,http://h/b.png", "com.a,")] // a list may end mid-banner
    [InlineData("1", 0, "", "")]
    public void The_list_is_read_three_lines_a_banner_by_position(string text, int count, string urls, string products)
    {
        var lines = BannerListParser.Lines(text.Replace('|', '\n'));
        Assert.True(BannerListParser.IsValid(lines));
        var read = new List<string>();
        var banners = BannerListParser.Parse(lines, b => read.Add(b.url));
        Assert.Equal(count, banners.Count);
        Assert.Equal(urls, string.Join(",", banners.Select(b => b.url)));
        Assert.Equal(products, string.Join(",", banners.Select(b => b.productID)));
        // The callback hears of a banner only when it has a URL, in list order, while the banner
        // without one stays in the result.
        Assert.Equal(banners.Where(b => b.url.Length > 0).Select(b => b.url), read);
    }

    /// <summary>
    /// The flag must be exactly 1: other numbers, words and an empty text are all refused.
    /// </summary>
    [Theory]
    [InlineData("0|0|http://h/a.png|com.a")]
    [InlineData("2")]
    [InlineData("yes")]
    [InlineData("")]
    public void Only_a_flag_of_1_makes_a_list(string text) =>
        Assert.False(BannerListParser.IsValid(BannerListParser.Lines(text.Replace('|', '\n'))));

    /// <summary>
    /// The name is the last path segment, with query and fragment cut off. Escapes are refused, not
    /// decoded, so even a harmless "a%20b.png" gives an empty name, as does a leading dot.
    /// </summary>
    [Theory]
    [InlineData("http://h/banners/a.png", "a.png")]
    [InlineData("https://h/a-1_B.jpg?v=3#top", "a-1_B.jpg")]
    [InlineData("http://h/../../x.png", "x.png")]
    [InlineData("http://h/%2e%2e%2fx.png", "")]
    [InlineData("http://h/%252e%252e%252fx.png", "")]
    [InlineData("http://h/..%5cx.png", "")]
    [InlineData("http://h/%2e%2e", "")]
    [InlineData("http://h/..", "")]
    [InlineData("http://h/.", "")]
    [InlineData("http://h/", "")]
    [InlineData("http://h/.hidden.png", "")]
    [InlineData("http://h/x%00.png", "")]
    [InlineData("http://h/x%0a.png", "")]
    [InlineData("http://h/a%20b.png", "")]
    [InlineData("http://h/C:%5cx.png", "")]
    [InlineData("http://h/ingamebanner.txt", "")]
    [InlineData("", "")]
    public void A_file_name_is_taken_from_a_URL_only_when_it_is_a_plain_safe_name(string url, string expected)
    {
        Assert.Equal(expected, BannerFiles.FileNameFromUrl(url));
        // An overlong name is refused whole; cutting it could make two URLs share one cache file.
        Assert.Equal("", BannerFiles.FileNameFromUrl("http://h/" + new string('a', BannerFiles.MaxNameLength + 1) + ".png"));
    }

    [Fact]
    public void A_path_in_the_cache_is_refused_for_any_name_that_would_leave_it()
    {
        var folder = Path.Combine(Path.GetTempPath(), "cache-x");
        Assert.Equal(Path.Combine(folder, "a.png"), BannerFiles.PathIn(folder, "a.png"));
        // A rooted name matters most: Path.Combine drops the folder when its second part is
        // absolute. The backslash is refused on every platform, though only some treat it as a
        // separator.
        foreach (var bad in new[] { "../x.png", "/etc/passwd", "a/b.png", "..", ".", "", "a\\b.png" })
            Assert.Null(BannerFiles.PathIn(folder, bad));
        Assert.Null(BannerFiles.PathIn(null, "a.png"));
    }

    /// <summary>
    /// Whole periods are rounded down, so the last second of the first day is still period 0. With
    /// 12 hours, the 365 days of 2019 hold 365 * 24 / 12 = 730 periods.
    /// </summary>
    [Theory]
    [InlineData("2019-01-01T00:00:00", 24, 0)]
    [InlineData("2019-01-01T23:59:59", 24, 0)]
    [InlineData("2019-01-02T00:00:00", 24, 1)]
    [InlineData("2020-01-01T00:00:00", 24, 365)]
    [InlineData("2020-01-01T00:00:00", 12, 730)]
    [InlineData("2019-01-01T05:00:00", 0, 5)] // a period of no hours is taken as one hour
    public void The_refresh_period_counts_whole_periods_from_the_start_of_2019_local_time(string now, int hours, int expected)
    {
        var scene = new PropHide.Engine.Scene(1);
        // The scene must be current before the GameObject is made, and it is cleared in the
        // finally block so that a failed row leaves nothing behind.
        PropHide.Engine.Scene.Current = scene;
        try
        {
            var banner = new PropHide.Engine.GameObject("b").AddComponent<QVBannerAds>();
            banner.bannerRefreshTime = hours;
            // A fixed clock replaces the real one. The text has no offset, so parsing does not
            // shift it to another time zone.
            banner.now = () => DateTime.Parse(now, System.Globalization.CultureInfo.InvariantCulture);
            Assert.Equal(expected, banner.CurrentPeriod());
        }
        finally { PropHide.Engine.Scene.Current = null; }
    }

    /// <summary>
    /// Escaping keeps the product id inside its one parameter: "&amp;" becomes %26 and "#" becomes
    /// %23, so neither can start a new parameter or a fragment. A template without "{0}" gives
    /// null, not an address that lacks the product.
    /// </summary>
    [Theory]
    [InlineData("https://store.example.com/app/details?id={0}", "com.example.game", "https://store.example.com/app/details?id=com.example.game")]
    [InlineData("https://store.example.com/app/details?id={0}", "a b&c=d/../#x", "https://store.example.com/app/details?id=a%20b%26c%3Dd%2F..%2F%23x")]
    [InlineData("https://s/{1}", "x", null)]
    [InlineData("", "x", null)]
    public void The_store_page_takes_the_product_id_escaped(string template, string product, string expected) =>
        Assert.Equal(expected, QVBannerAds.StorePageUrl(template, product));
}
