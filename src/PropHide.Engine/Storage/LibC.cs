using System.Runtime.InteropServices;

namespace PropHide.Engine;

/// <summary>
/// The few Linux C library calls the game's file writers make directly (a save's temporary file,
/// the analytics file opened for appending), with the flag and error numbers Linux gives them on
/// every architecture the game builds for.
/// </summary>
internal static class LibC
{
    private const string Library = "libc.so.6";

    public const int O_WRONLY = 0x1, O_CREAT = 0x40, O_APPEND = 0x400, O_CLOEXEC = 0x80000;
    public const int LOCK_EX = 2, LOCK_NB = 4, LOCK_UN = 8;
    public const int EPERM = 1, EINTR = 4, EACCES = 13, EROFS = 30;
    /// <summary>rw-rw-rw- (what the runtime asks for a new file, before the umask) and rw-r--r--.</summary>
    public const int Mode0666 = 0x1B6, Mode0644 = 0x1A4;

    [DllImport(Library, SetLastError = true)] public static extern int open(ref byte path, int flags, int mode);
    [DllImport(Library, SetLastError = true)] public static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);
    [DllImport(Library, SetLastError = true)] public static extern nint write(int fd, ref byte buffer, nint count);
    [DllImport(Library, SetLastError = true)] public static extern int fsync(int fd);
    [DllImport(Library, SetLastError = true)] public static extern int ftruncate(int fd, long length);
    [DllImport(Library, SetLastError = true)] public static extern int flock(int fd, int operation);
    [DllImport(Library, SetLastError = true)] public static extern int close(int fd);

    public static int LastError => Marshal.GetLastPInvokeError();

    /// <summary>Writes all of <paramref name="bytes"/>, going on after a short or interrupted write; 0, or the error number.</summary>
    public static int WriteAll(int fd, ReadOnlySpan<byte> bytes)
    {
        while (bytes.Length > 0)
        {
            nint n = write(fd, ref MemoryMarshal.GetReference(bytes), bytes.Length);
            if (n < 0)
            {
                int e = LastError;
                if (e == EINTR) continue;
                return e;
            }
            bytes = bytes[(int)n..];
        }
        return 0;
    }
}
