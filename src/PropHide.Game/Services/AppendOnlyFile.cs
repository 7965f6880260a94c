using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace PropHide.Game.Services;

/// <summary>
/// A file kept open for appending: every write lands at the file's end as it stands at that
/// moment, even when another process (a second game on the same data folder) appends to it too.
/// On Linux the file is opened with O_APPEND, which makes "go to the end and write" one step of
/// the kernel; .NET's own append mode only seeks to the end once, at opening. Elsewhere a write
/// goes at the length read just before it.
/// </summary>
internal sealed class AppendOnlyFile : IDisposable
{
    // Linux's open(2) flags (the same on every Linux architecture the game builds for).
    private const int O_WRONLY = 0x1, O_CREAT = 0x40, O_APPEND = 0x400, O_CLOEXEC = 0x80000;
    private const int EINTR = 4;
    private const int FileMode0644 = 0x1A4;

    private readonly SafeFileHandle _handle;
    private readonly bool _kernelAppends;

    public string Path { get; }

    public AppendOnlyFile(string path)
    {
        Path = path;
        if (OperatingSystem.IsLinux() && TryOpenAppending(path, out _handle)) _kernelAppends = true;
        else _handle = File.OpenHandle(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
    }

    public bool IsClosed => _handle.IsClosed;

    /// <summary>Appends the bytes in one write (a line stays whole beside another writer's lines).</summary>
    public void Append(ReadOnlySpan<byte> bytes)
    {
        if (!_kernelAppends)
        {
            RandomAccess.Write(_handle, bytes, RandomAccess.GetLength(_handle));
            return;
        }
        int fd = (int)_handle.DangerousGetHandle();
        while (bytes.Length > 0)
        {
            nint written = write(fd, ref MemoryMarshal.GetReference(bytes), bytes.Length);
            if (written < 0)
            {
                int errno = Marshal.GetLastPInvokeError();
                if (errno == EINTR) continue;
                throw new IOException($"{Path}: write failed ({Marshal.GetPInvokeErrorMessage(errno)})");
            }
            bytes = bytes[(int)written..];
        }
    }

    private static bool TryOpenAppending(string path, out SafeFileHandle handle)
    {
        handle = null;
        int fd;
        try { fd = open(path, O_WRONLY | O_CREAT | O_APPEND | O_CLOEXEC, FileMode0644); }
        catch (DllNotFoundException) { return false; } // not glibc: the portable way below
        catch (EntryPointNotFoundException) { return false; }
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            throw new IOException($"{path}: cannot be opened for appending ({Marshal.GetPInvokeErrorMessage(errno)})");
        }
        handle = new SafeFileHandle(fd, ownsHandle: true);
        return true;
    }

    [DllImport("libc.so.6", SetLastError = true)]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);

    [DllImport("libc.so.6", SetLastError = true)]
    private static extern nint write(int fd, ref byte buffer, nint count);

    public void Dispose() => _handle?.Dispose();
}
