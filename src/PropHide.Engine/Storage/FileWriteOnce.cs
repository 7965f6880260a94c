using System.Runtime.InteropServices;
using System.Text;

namespace PropHide.Engine;

/// <summary>
/// Writes a whole file and flushes it to the disk. On Linux this goes straight to the system
/// calls with a path encoded once, so saving progress during play builds no file handle object
/// (the runtime's file API makes one per open); elsewhere it uses the runtime's API. Errors come
/// back as the runtime's would: <see cref="UnauthorizedAccessException"/> when access is refused,
/// else <see cref="IOException"/>, each naming the file.
/// </summary>
public sealed class FileWriteOnce
{
    private readonly string _path;
    private readonly byte[] _nativePath;

    public FileWriteOnce(string path)
    {
        _path = path ?? throw new ArgumentNullException(nameof(path));
        if (OperatingSystem.IsLinux())
        {
            var bytes = Encoding.UTF8.GetBytes(path);
            _nativePath = new byte[bytes.Length + 1];
            bytes.CopyTo(_nativePath, 0);
        }
    }

    public string Path => _path;

    /// <summary>Creates or empties the file, writes <paramref name="bytes"/> and flushes them to the disk.</summary>
    public void Write(ReadOnlySpan<byte> bytes)
    {
        if (_nativePath == null)
        {
            using var file = File.OpenHandle(_path, FileMode.Create, FileAccess.Write, FileShare.None);
            RandomAccess.Write(file, bytes, 0);
            RandomAccess.FlushToDisk(file);
            return;
        }
        int fd;
        do fd = open(ref _nativePath[0], O_WRONLY | O_CREAT | O_CLOEXEC, 0b110_110_110);
        while (fd < 0 && Marshal.GetLastPInvokeError() == EINTR);
        if (fd < 0) throw Failure(Marshal.GetLastPInvokeError());
        try
        {
            // No one else may be writing it meanwhile, as the runtime's exclusive open would hold;
            // only then is it emptied.
            if (flock(fd, LOCK_EX | LOCK_NB) != 0) throw Failure(Marshal.GetLastPInvokeError());
            if (ftruncate(fd, 0) != 0) throw Failure(Marshal.GetLastPInvokeError());
            int done = 0;
            while (done < bytes.Length)
            {
                nint n = write(fd, ref MemoryMarshal.GetReference(bytes[done..]), bytes.Length - done);
                if (n < 0)
                {
                    int e = Marshal.GetLastPInvokeError();
                    if (e == EINTR) continue;
                    throw Failure(e);
                }
                done += (int)n;
            }
            if (fsync(fd) != 0) throw Failure(Marshal.GetLastPInvokeError());
        }
        finally
        {
            // Unlocked before closing: a process started meanwhile holds a copy of the handle until
            // it runs its own program, and the lock would stay on the renamed file with that copy.
            flock(fd, LOCK_UN);
            close(fd);
        }
    }

    private Exception Failure(int errno)
    {
        var message = $"{Marshal.GetPInvokeErrorMessage(errno)} : '{_path}'";
        return errno is EACCES or EPERM or EROFS ? new UnauthorizedAccessException(message) : new IOException(message, errno);
    }

    private const int O_WRONLY = 0x1, O_CREAT = 0x40, O_CLOEXEC = 0x80000;
    private const int LOCK_EX = 2, LOCK_NB = 4, LOCK_UN = 8;
    private const int EPERM = 1, EINTR = 4, EACCES = 13, EROFS = 30;

    [DllImport("libc", SetLastError = true)] private static extern int open(ref byte path, int flags, int mode);
    [DllImport("libc", SetLastError = true)] private static extern nint write(int fd, ref byte buffer, nint count);
    [DllImport("libc", SetLastError = true)] private static extern int fsync(int fd);
    [DllImport("libc", SetLastError = true)] private static extern int ftruncate(int fd, long length);
    [DllImport("libc", SetLastError = true)] private static extern int flock(int fd, int operation);
    [DllImport("libc", SetLastError = true)] private static extern int close(int fd);
}
