using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;
using PropHide.Engine;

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
        int errno = LibC.WriteAll((int)_handle.DangerousGetHandle(), bytes);
        if (errno != 0) throw new IOException($"{Path}: write failed ({Marshal.GetPInvokeErrorMessage(errno)})");
    }

    private static bool TryOpenAppending(string path, out SafeFileHandle handle)
    {
        handle = null;
        int fd;
        try { fd = LibC.open(path, LibC.O_WRONLY | LibC.O_CREAT | LibC.O_APPEND | LibC.O_CLOEXEC, LibC.Mode0644); }
        catch (DllNotFoundException) { return false; } // not glibc: the portable way below
        catch (EntryPointNotFoundException) { return false; }
        if (fd < 0)
        {
            int errno = LibC.LastError;
            throw new IOException($"{path}: cannot be opened for appending ({Marshal.GetPInvokeErrorMessage(errno)})");
        }
        handle = new SafeFileHandle(fd, ownsHandle: true);
        return true;
    }

    public void Dispose() => _handle?.Dispose();
}
