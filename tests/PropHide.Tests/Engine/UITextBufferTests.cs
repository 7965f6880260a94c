/*
 * Checks that a UIText takes its text from a span of characters, reads it back as a string, and
 * allocates nothing while spans are set and nobody reads.
 */
using PropHide.Engine;
using Xunit;

namespace PropHide.Tests.Engine;

public class UITextBufferTests
{
    [Fact]
    public void ATextSetFromCharactersReadsBackAsThemAndChangingItBuildsNothingUntilRead()
    {
        var scene = new Scene();
        Scene.Current = scene;
        var t = new GameObject("gold").AddComponent<UIText>();
        t.text = "0";
        Span<char> digits = stackalloc char[16];
        int value = 1234;

        value.TryFormat(digits, out int n, "n0", System.Globalization.CultureInfo.InvariantCulture);
        t.SetText(digits[..n]);
        Assert.Equal("1,234", t.text);
        var read = t.text;
        t.SetText("1,234"); // the same characters again: the string read stays
        Assert.Same(read, t.text);
        t.SetText("98,765,432,100");
        t.text = "plain"; // a string set afterwards wins
        Assert.Equal("plain", t.text);

        // The loop never reads t.text, since a read may build the string. Its values, 1,234 to
        // 1,333, take five characters each and fit the 16-character span.
        long bytes = Allocations.BestOfRounds(() =>
        {
            Span<char> d = stackalloc char[16];
            for (int i = 0; i < 100; i++)
            {
                (value + i).TryFormat(d, out int k, "n0", System.Globalization.CultureInfo.InvariantCulture);
                t.SetText(d[..k]);
            }
        });
        Assert.Equal(0, bytes);
        // The first read after the loop must give the last value set, 1234 + 99, so "1,333".
        Assert.Equal((value + 99).ToString("n0", System.Globalization.CultureInfo.InvariantCulture), t.text);
    }
}
