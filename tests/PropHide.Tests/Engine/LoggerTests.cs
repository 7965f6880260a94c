/*
 * Checks the Logger's outputs: attached file, console, kept recent lines and errors. Time comes
 * from a TimeSource set by the test, so stamps are exact. Both ways of passing the second part,
 * string and span, must give the same text, and neither may allocate once a line goes only to a
 * null stream or to the kept lines.
 */
using PropHide.Engine;
using Xunit;

namespace PropHide.Tests.Engine;

public class LoggerTests
{
    [Fact]
    public void ALineIsWrittenInOneShapeEverywhereAndWritingItBuildsNoText()
    {
        double now = 1.25;
        var file = new StringWriter();
        var console = new StringWriter();
        // The level holds back the console but not the file or the recent lines: the Info line
        // below is missing only from the console.
        var log = new Logger(console) { Level = LogLevel.Warning, TimeSource = () => now };
        log.AttachFile(file);
        log.Write(LogLevel.Info, "impressionData : ", "{\"id\":\"local-1\"}");
        log.Write(LogLevel.Warning, "no fill");
        now = 12345.678;
        log.Write(LogLevel.Error, "bad\nsecond line", toConsole: true);

        Assert.Equal(new[]
        {
            "[    1.25] INFO    impressionData : {\"id\":\"local-1\"}",
            "[    1.25] WARNING no fill",
            "[12345.68] ERROR   bad",
            "second line",
        }, file.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal("[    1.25] WARNING no fill\n[12345.68] ERROR   bad\nsecond line\n", console.ToString().Replace("\r", ""));
        Assert.Equal(new[] { "Info: impressionData : {\"id\":\"local-1\"}", "Warning: no fill", "Error: bad\nsecond line" }, log.Recent);
        // Errors keeps just the first line of a message, while Recent keeps it whole.
        Assert.Equal(new[] { "bad" }, log.Errors);
        Assert.True(log.Contains("local-1"));

        // The kept lines are a ring: the oldest go once it is full.
        for (int i = 0; i < Logger.RecentLimit; i++) log.Write(LogLevel.Debug, "d", i.ToString());
        Assert.Equal(Logger.RecentLimit, log.Recent.Count);
        Assert.DoesNotContain(log.Recent, l => l.Contains("no fill"));
        Assert.Equal(Enumerable.Range(0, Logger.RecentLimit).Select(i => $"Debug: d{i}"), log.Recent); // oldest first across the wrap

        // Into a file that keeps nothing in memory, a line in two parts costs no garbage.
        var quiet = new Logger(null) { TimeSource = () => now };
        quiet.AttachFile(new StreamWriter(Stream.Null));
        Assert.Equal(0, Allocations.BestOfRounds(() => quiet.Write(LogLevel.Info, "OnAdLoadedEvent : ", "local-banner")));
    }

    [Fact]
    public void ALineLentAsASpanIsWrittenAsAStringLineWouldBeAndKeptUntilItsTextIsWrittenOver()
    {
        var file = new StringWriter();
        var log = new Logger(null) { TimeSource = () => 2 };
        log.AttachFile(file);
        var buffer = "{\"id\":\"local-7\"}".ToCharArray();
        log.Write(LogLevel.Info, "impressionData : ", buffer.AsSpan());
        // Third from the end is the 7, before the quote and the brace. The first kept line must
        // still read 7, so the text has to be copied during Write.
        buffer[^3] = '8'; // the owner fills its buffer again
        log.Write(LogLevel.Info, "impressionData : ", buffer.AsSpan());
        Assert.Equal(new[] { "[    2.00] INFO    impressionData : {\"id\":\"local-7\"}", "[    2.00] INFO    impressionData : {\"id\":\"local-8\"}" },
            file.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal(new[] { "Info: impressionData : {\"id\":\"local-7\"}", "Info: impressionData : {\"id\":\"local-8\"}" }, log.Recent);

        // Long lines go round the kept text: the newest read back whole, the oldest as a gap.
        var quiet = new Logger(null);
        var big = new string('x', 5000);
        // Twenty lines of over 5000 characters come to about 100,000, more than the kept text
        // holds. The first line loses its span text but keeps its prefix "0:".
        for (int i = 0; i < 20; i++) quiet.Write(LogLevel.Info, i + ":", (big + i).AsSpan());
        var recent = quiet.Recent;
        Assert.Equal("Info: 19:" + big + "19", recent[^1]);
        Assert.Equal("Info: 0:(text no longer kept)", recent[0]);
        Assert.Equal(0, Allocations.BestOfRounds(() => quiet.Write(LogLevel.Info, "impressionData : ", buffer.AsSpan())));
    }
}
