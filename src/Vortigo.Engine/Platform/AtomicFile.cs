namespace Vortigo.Engine.Platform;

/// <summary>
/// Replaces a file so that a crash or power cut at any moment leaves either the old or the new
/// content, never a torn mix: write a temporary file beside it, force it to disk, rename it over.
/// </summary>
public static class AtomicFile
{
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var temp = TempPathOf(full);
        try
        {
            using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, 4096, FileOptions.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            File.Move(temp, full, overwrite: true);
        }
        catch
        {
            try { File.Delete(temp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            throw;
        }
    }

    /// <summary>The temporary file a write of <paramref name="path"/> uses.</summary>
    public static string TempPathOf(string path) => Path.GetFullPath(path) + ".tmp";

    /// <summary>
    /// Removes what a write that never finished (the process killed before the rename) left beside the file;
    /// the file itself still holds its last complete content. True when there was something to remove.
    /// </summary>
    public static bool DiscardUnfinished(string path)
    {
        var temp = TempPathOf(path);
        try
        {
            if (!File.Exists(temp)) return false;
            File.Delete(temp);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Cannot remove the unfinished write {temp}: {e.Message}");
            return false;
        }
    }

    /// <summary>Writes through <paramref name="write"/> into memory first, then replaces the file at once.</summary>
    public static void Write(string path, Action<Stream> write)
    {
        using var ms = new MemoryStream();
        write(ms);
        WriteAllBytes(path, ms.GetBuffer().AsSpan(0, (int)ms.Length));
    }
}
