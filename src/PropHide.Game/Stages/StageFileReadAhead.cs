using System.Runtime.ExceptionServices;
using PropHide.Engine;

namespace PropHide.Game.Stages;

/// <summary>
/// Reads and parses every stage file on a worker while the boot does other things, and hands
/// the results over in stage order when the stages are registered. Parsing touches nothing but
/// the files; a broken file's error is kept and thrown at its turn, as reading in order would.
/// </summary>
public sealed class StageFileReadAhead
{
    /// <summary>Where a read-ahead started for a content folder waits to be taken.</summary>
    public const string ResourcePath = "Stages/ReadAhead";

    public readonly record struct Read(int number, StageContentFile file, ExceptionDispatchInfo error);

    private readonly Task<Read[]> _reads;

    private StageFileReadAhead(Task<Read[]> reads) => _reads = reads;

    /// <summary>Starts reading the stage files of the content folder and leaves the reader in the resources.</summary>
    public static void Start(ResourceLibrary resources)
    {
        var root = resources.ContentRoot;
        resources.Register(ResourcePath, new StageFileReadAhead(Task.Run(() => ReadAll(new ResourceLibrary(root)))));
    }

    /// <summary>The stage files in number order: those read ahead (once) when a read-ahead was started, else read now.</summary>
    public static Read[] Take(ResourceLibrary resources)
    {
        if (resources.Load<StageFileReadAhead>(ResourcePath) is not { } ahead) return ReadAll(resources);
        resources.Register(ResourcePath, null);
        return ahead._reads.GetAwaiter().GetResult();
    }

    private static Read[] ReadAll(ResourceLibrary resources)
    {
        var files = StageContentLoader.List(resources);
        var reads = new Read[files.Count];
        for (int i = 0; i < files.Count; i++)
        {
            var (number, path) = files[i];
            try
            {
                reads[i] = new Read(number, StageContentLoader.Load(path, number, "content/" + StageContentLoader.Folder + "/" + Path.GetFileName(path)), null);
            }
            catch (Exception e) { reads[i] = new Read(number, null, ExceptionDispatchInfo.Capture(e)); }
        }
        return reads;
    }
}
