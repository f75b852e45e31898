/*
 * Encodes an image to PNG in native memory, writes those bytes to disk, and hands the expected
 * file errors back as text instead of throwing them.
 */
using Raylib_cs;

namespace Torvane.Platform.Desktop;

/// <summary>Writes window images to PNG files.</summary>
internal static class Screenshots
{
    /// <summary>Writes <paramref name="image"/> as a PNG to <paramref name="path"/>; null on success, else why it failed.</summary>
    public static unsafe string? Save(Image image, string path)
    {
        if (image.Width <= 0 || image.Height <= 0) return "the window has no pixels to save";
        int size = 0;
        byte* png;
        // The native encoder reads a C string, hence the zero byte at the end of the extension.
        fixed (byte* ext = ".png\0"u8) png = Raylib.ExportImageToMemory(image, (sbyte*)ext, &size);
        if (png == null || size <= 0) return "the image could not be encoded";
        try
        {
            string full = Path.GetFullPath(path);
            string? dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            // Create mode replaces a file already at this path.
            using var file = new FileStream(full, FileMode.Create, FileAccess.Write);
            file.Write(new ReadOnlySpan<byte>(png, size));
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return e.Message;
        }
        finally
        {
            // Runs on failed writes too, because the garbage collector does not free the encoder's
            // buffer.
            Raylib.MemFree(png);
        }
    }
}
