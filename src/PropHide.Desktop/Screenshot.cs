using Raylib_cs;

namespace PropHide.Desktop;

/// <summary>Saves what is on screen as a PNG anywhere (raylib's own screenshot drops the folder).</summary>
internal static class Screenshot
{
    public static bool Save(string path, out string error)
    {
        error = null;
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            Rlgl.DrawRenderBatchActive(); // 2D shapes and text are batched until now
            var img = Raylib.LoadImageFromScreen();
            Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8);
            bool ok = Raylib.ExportImage(img, full);
            Raylib.UnloadImage(img);
            if (!ok) error = $"could not write the screenshot '{full}'";
            return ok;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = $"could not write the screenshot '{path}': {e.Message}";
            return false;
        }
    }
}
