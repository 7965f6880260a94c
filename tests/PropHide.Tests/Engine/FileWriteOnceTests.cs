/*
 * Checks that FileWriteOnce replaces a file's whole content on each Write, allocates nothing when
 * reused, and reports failures with the path. Each test works in its own temporary folder, since
 * xUnit builds a new instance per test and disposes it afterwards.
 */
using PropHide.Engine;
using Xunit;

namespace PropHide.Tests.Engine;

public class FileWriteOnceTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("prophide-write").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    [Fact]
    public void EachWriteLeavesExactlyItsBytesAndAllocatesNothing()
    {
        var path = Path.Combine(_dir, "prefs.json.tmp");
        var writer = new FileWriteOnce(path);
        var longer = "{\"Gold\": 12345, \"Stage\": 7}"u8.ToArray();
        var shorter = "{\"Gold\": 1}"u8.ToArray();
        writer.Write(longer);
        Assert.Equal(longer, File.ReadAllBytes(path));
        writer.Write(shorter); // a shorter save leaves nothing of the longer one behind
        Assert.Equal(shorter, File.ReadAllBytes(path));
        writer.Write(ReadOnlySpan<byte>.Empty);
        Assert.Empty(File.ReadAllBytes(path));

        // The writer was built earlier, so only the cost of Write itself is measured.
        Assert.Equal(0, Allocations.BestOfRounds(() => writer.Write(longer)));
        Assert.Equal(longer, File.ReadAllBytes(path));
    }

    [Fact]
    public void AFileThatCannotBeWrittenIsAnErrorNamingIt()
    {
        // The first path fails because its parent folder is never created, the second because a
        // folder already holds the name.
        var inMissingFolder = Path.Combine(_dir, "gone", "prefs.json.tmp");
        var folderInTheWay = Path.Combine(_dir, "taken");
        Directory.CreateDirectory(folderInTheWay);
        foreach (var path in new[] { inMissingFolder, folderInTheWay })
        {
            var e = Assert.ThrowsAny<Exception>(() => new FileWriteOnce(path).Write("{}"u8));
            Assert.True(e is IOException or UnauthorizedAccessException, e.GetType().Name);
            Assert.Contains(path, e.Message);
        }
        // A failed write must leave the folder in place.
        Assert.True(Directory.Exists(folderInTheWay));
    }
}
