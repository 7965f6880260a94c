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
    private byte[] _nativePath;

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
        if (_nativePath != null)
        {
            try
            {
                WriteNative(bytes);
                return;
            }
            // A Linux without the GNU C library (musl): the runtime's way from now on.
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { _nativePath = null; }
        }
        using var file = File.OpenHandle(_path, FileMode.Create, FileAccess.Write, FileShare.None);
        RandomAccess.Write(file, bytes, 0);
        RandomAccess.FlushToDisk(file);
    }

    /// <summary>
    /// Saves a whole file atomically: writes the bytes here (a temporary file beside it), then
    /// renames this file over <paramref name="target"/>, making <paramref name="folder"/> again
    /// first if it has been removed. On a failure this file is removed and the error passed on.
    /// </summary>
    public void WriteOver(string target, string folder, ReadOnlySpan<byte> bytes)
    {
        try
        {
            // Asking first makes nothing when the folder is there.
            if (folder != null && !Directory.Exists(folder)) Directory.CreateDirectory(folder);
            Write(bytes);
            File.Move(_path, target, true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            try { File.Delete(_path); } catch (Exception) { /* nothing left to clean, or no way to */ }
            throw;
        }
    }

    private void WriteNative(ReadOnlySpan<byte> bytes)
    {
        int fd;
        do fd = LibC.open(ref _nativePath[0], LibC.O_WRONLY | LibC.O_CREAT | LibC.O_CLOEXEC, LibC.Mode0666);
        while (fd < 0 && LibC.LastError == LibC.EINTR);
        if (fd < 0) throw Failure(LibC.LastError);
        try
        {
            // No one else may be writing it meanwhile, as the runtime's exclusive open would hold;
            // only then is it emptied.
            if (LibC.flock(fd, LibC.LOCK_EX | LibC.LOCK_NB) != 0) throw Failure(LibC.LastError);
            if (LibC.ftruncate(fd, 0) != 0) throw Failure(LibC.LastError);
            int error = LibC.WriteAll(fd, bytes);
            if (error != 0) throw Failure(error);
            if (LibC.fsync(fd) != 0) throw Failure(LibC.LastError);
        }
        finally
        {
            // Unlocked before closing: a process started meanwhile holds a copy of the handle until
            // it runs its own program, and the lock would stay on the renamed file with that copy.
            LibC.flock(fd, LibC.LOCK_UN);
            LibC.close(fd);
        }
    }

    private Exception Failure(int errno)
    {
        var message = $"{Marshal.GetPInvokeErrorMessage(errno)} : '{_path}'";
        return errno is LibC.EACCES or LibC.EPERM or LibC.EROFS ? new UnauthorizedAccessException(message) : new IOException(message, errno);
    }
}
