namespace PropHide.Game.Ads;

/// <summary>
/// The in-house banner's files: the cache folder, the cached list and the downloaded pictures and
/// videos. A file name comes from a URL written by someone else, so it is taken only when it is a
/// plain name that stays inside the cache folder.
/// </summary>
public static class BannerFiles
{
    public const string ListFileName = "ingamebanner.txt";
    public const int MaxNameLength = 120;

    /// <summary>$XDG_CACHE_HOME/prophide, else ~/.cache/prophide; null when neither can be found.</summary>
    public static string DefaultCacheFolder(Func<string, string> environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        var xdg = environment("XDG_CACHE_HOME");
        // The base-directory rules ignore a relative value.
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "prophide");
        var home = environment("HOME");
        if (string.IsNullOrEmpty(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return string.IsNullOrEmpty(home) || !Path.IsPathRooted(home) ? null : Path.Combine(home, ".cache", "prophide");
    }

    /// <summary>
    /// The cached file's name for a banner URL: the last segment of its path, percent-decoded once,
    /// when that is a safe plain name; "" otherwise (the banner then has no file and never shows).
    /// </summary>
    public static string FileNameFromUrl(string url)
    {
        if (string.IsNullOrEmpty(url)) return "";
        string path = url;
        int cut = path.IndexOfAny(new[] { '?', '#' });
        if (cut >= 0) path = path[..cut];
        string segment = path[(path.LastIndexOf('/') + 1)..];
        string name;
        try { name = Uri.UnescapeDataString(segment); }
        catch (UriFormatException) { return ""; }
        return IsSafeFileName(name) ? name : "";
    }

    /// <summary>Letters, digits, '.', '-' and '_' only; not hidden, not "." or "..", not the list's own file.</summary>
    public static bool IsSafeFileName(string name)
    {
        if (string.IsNullOrEmpty(name) || name.Length > MaxNameLength || name[0] == '.') return false;
        if (string.Equals(name, ListFileName, StringComparison.OrdinalIgnoreCase)) return false;
        foreach (char c in name)
            if (!(c is >= 'a' and <= 'z' or >= 'A' and <= 'Z' or >= '0' and <= '9' or '.' or '-' or '_')) return false;
        return true;
    }

    /// <summary>The full path of a file in the folder, or null when the name would lead anywhere else.</summary>
    public static string PathIn(string folder, string name)
    {
        if (string.IsNullOrEmpty(folder) || !IsSafeFileName(name) && name != ListFileName) return null;
        var root = Path.GetFullPath(folder);
        var full = Path.GetFullPath(Path.Combine(root, name));
        return string.Equals(Path.GetDirectoryName(full), Path.TrimEndingDirectorySeparator(root), StringComparison.Ordinal) ? full : null;
    }

    /// <summary>Writes the whole file or nothing: a temporary file renamed over the old one.</summary>
    public static void WriteAtomically(string path, ReadOnlySpan<byte> bytes)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var temp = path + ".part-" + Guid.NewGuid().ToString("N");
        try
        {
            using (var f = new FileStream(temp, FileMode.CreateNew, FileAccess.Write))
            {
                f.Write(bytes);
                f.Flush(true);
            }
            File.Move(temp, path, true);
        }
        finally
        {
            if (File.Exists(temp)) try { File.Delete(temp); } catch (IOException) { }
        }
    }

    /// <summary>Reads a cached file no larger than the limit; null with the reason otherwise (safe off the game thread).</summary>
    public static byte[] ReadCapped(string path, int maxBytes, out string error)
    {
        error = null;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) { error = "the file is not in the cache folder"; return null; }
            if (info.Length > maxBytes) { error = $"the file is larger than {maxBytes} bytes"; return null; }
            return File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = e.Message;
            return null;
        }
    }
}
