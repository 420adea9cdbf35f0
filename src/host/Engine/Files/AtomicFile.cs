namespace Borvi.Engine.Files;

/// <summary>Whole-file writes that a crash, a kill or a full disk never leave half done.</summary>
public static class AtomicFile
{
    /// <summary>
    /// Writes the bytes to "path.new", flushes them to the disk, then moves that file over <paramref name="path"/>
    /// in one rename. Until the rename the old file stays whole; after it the new one is. A failed write removes
    /// its own partial file and throws.
    /// </summary>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        var temporary = path + ".new";
        try
        {
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None, 4096,
                       FileOptions.WriteThrough))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temporary, path, overwrite: true);
        }
        catch
        {
            TryDelete(temporary);
            throw;
        }
    }

    /// <summary>
    /// Moves a file that cannot be read out of the way as "path.damaged-TIME" (never deleting it) and returns
    /// the new path.
    /// </summary>
    public static string KeepAside(string path, DateTime utcNow)
    {
        var stem = $"{path}.damaged-{utcNow:yyyyMMdd'T'HHmmss'Z'}";
        var aside = stem;
        for (var n = 2; File.Exists(aside); n++) aside = $"{stem}-{n}";
        File.Move(path, aside);
        return aside;
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
