namespace PropHide.Engine;

/// <summary>
/// Writes a store's file away from the game thread: the game hands over the whole file's bytes
/// (copied into a kept buffer), and a writer thread writes them to the temporary file, flushes
/// them to the disk and renames it over the file, so the frame never waits on the disk. Only the
/// newest bytes handed over are written; older ones still waiting are dropped for them. The game
/// thread reads back what happened with <see cref="TakeResults"/>.
/// </summary>
public sealed class BackgroundStoreWriter : IDisposable
{
    private readonly string _path, _folder;
    private readonly FileWriteOnce _temp;
    private readonly object _gate = new();
    private byte[] _waiting = new byte[4096], _writing = new byte[4096];
    private int _waitingLength;
    private bool _hasWaiting, _busy, _stop;
    private Thread _thread;
    // Outcomes since the game thread last looked: writes that landed, the last failure, and
    // whether the most recent write landed.
    private int _written;
    private Exception _failure;
    private bool _lastLanded = true;
    private volatile bool _news;

    public BackgroundStoreWriter(string path, string tempPath, string folder)
    {
        _path = path ?? throw new ArgumentNullException(nameof(path));
        _folder = folder;
        _temp = new FileWriteOnce(tempPath ?? throw new ArgumentNullException(nameof(tempPath)));
    }

    /// <summary>Hands over the file's bytes to be written; returns at once.</summary>
    public void Hand(ReadOnlySpan<byte> bytes)
    {
        lock (_gate)
        {
            if (_stop) throw new ObjectDisposedException(nameof(BackgroundStoreWriter));
            if (_waiting.Length < bytes.Length) _waiting = new byte[Math.Max(bytes.Length, _waiting.Length * 2)];
            bytes.CopyTo(_waiting);
            _waitingLength = bytes.Length;
            _hasWaiting = true;
            if (_thread == null)
            {
                _thread = new Thread(Run) { IsBackground = true, Name = "store writer" };
                _thread.Start();
            }
            Monitor.PulseAll(_gate);
        }
    }

    /// <summary>True while bytes handed over are not yet on the disk (or have failed).</summary>
    public bool Pending { get { lock (_gate) return _hasWaiting || _busy; } }

    /// <summary>Waits until everything handed over has been written or has failed.</summary>
    public void WaitIdle()
    {
        lock (_gate)
            while (_hasWaiting || _busy) Monitor.Wait(_gate);
    }

    /// <summary>
    /// What happened since the last call: how many writes landed, the last failure (null if none),
    /// and whether the most recent write landed. Cheap when nothing happened.
    /// </summary>
    public (int written, Exception failure, bool lastLanded) TakeResults()
    {
        if (!_news) return (0, null, true);
        lock (_gate)
        {
            var r = (_written, _failure, _lastLanded);
            _written = 0;
            _failure = null;
            _news = false;
            return r;
        }
    }

    private void Run()
    {
        while (true)
        {
            int length;
            lock (_gate)
            {
                while (!_hasWaiting && !_stop) Monitor.Wait(_gate);
                if (!_hasWaiting) return;
                (_waiting, _writing) = (_writing, _waiting);
                length = _waitingLength;
                _hasWaiting = false;
                _busy = true;
            }
            Exception failure = null;
            try { _temp.WriteOver(_path, _folder, _writing.AsSpan(0, length)); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException) { failure = e; }
            lock (_gate)
            {
                _busy = false;
                if (failure == null) _written++;
                else _failure = failure;
                _lastLanded = failure == null;
                _news = true;
                Monitor.PulseAll(_gate);
            }
        }
    }

    /// <summary>Writes what is still waiting, then ends the writer thread.</summary>
    public void Dispose()
    {
        Thread thread;
        lock (_gate)
        {
            _stop = true;
            thread = _thread;
            Monitor.PulseAll(_gate);
        }
        thread?.Join();
    }
}
