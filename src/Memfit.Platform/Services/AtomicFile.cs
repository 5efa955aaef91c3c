namespace Memfit.Platform.Services;

/// <summary>
/// Replaces a file so that a crash at any moment leaves either the old or the new content:
/// the bytes go to a temporary file that is flushed to the disk and then renamed over the old one.
/// Each write has its own temporary name in the same folder, so two writers never share one half-written file.
/// A symbolic link is written through: its target is replaced and the link kept.
/// </summary>
internal static class AtomicFile
{
    public static void Write(string path, ReadOnlySpan<byte> content)
    {
        var copy = content.ToArray();
        Write(path, stream => stream.Write(copy));
    }

    /// <summary>Replaces the file with what <paramref name="writeContent"/> writes to the stream it is given.</summary>
    public static void Write(string path, Action<Stream> writeContent) => Write(path, writeContent, flushToDisk: true);

    /// <summary>As <see cref="Write(string, Action{Stream})"/>; a file that is only a cache need not wait for the disk.</summary>
    public static void Write(string path, Action<Stream> writeContent, bool flushToDisk)
    {
        var target = ThroughLinks(path);
        var temporary = TemporaryPath(target);
        try
        {
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                writeContent(stream);
                stream.Flush(flushToDisk);
            }

            File.Move(temporary, target, overwrite: true);
        }
        catch
        {
            TryDelete(temporary);
            throw;
        }
    }

    /// <summary>
    /// The file a symbolic link at <paramref name="path"/> finally points to, whether it exists or not; the path
    /// itself when it is no link. Renaming over the link would put a plain file in its place and leave the linked
    /// file behind with the old content, so the replacing happens beside the target instead.
    /// Throws <see cref="IOException"/> for a loop of links.
    /// </summary>
    internal static string ThroughLinks(string path)
    {
        var file = new FileInfo(path);
        return file.LinkTarget is null ? path : file.ResolveLinkTarget(returnFinalTarget: true)?.FullName ?? path;
    }

    /// <summary>A new temporary name next to <paramref name="path"/>: the file name, a random part, ".tmp".</summary>
    internal static string TemporaryPath(string path) => $"{path}.{Guid.NewGuid():N}{TemporarySuffix}";

    private const string TemporarySuffix = ".tmp";

    private static readonly System.Buffers.SearchValues<char> HexDigits = System.Buffers.SearchValues.Create("0123456789abcdef");

    /// <summary>
    /// Deletes the temporary files that writes killed half-way left in <paramref name="folder"/>. Only safe while
    /// no other process writes there, that is with the folder's lock held.
    /// </summary>
    public static void DeleteLeftovers(string folder)
    {
        IEnumerable<string> candidates;
        try
        {
            candidates = Directory.EnumerateFiles(folder, "*" + TemporarySuffix).ToList();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return;
        }

        foreach (var candidate in candidates)
        {
            var name = Path.GetFileNameWithoutExtension(candidate);
            var dot = name.LastIndexOf('.');
            if (dot > 0 && name.Length - dot - 1 == 32 && !name.AsSpan(dot + 1).ContainsAnyExcept(HexDigits))
            {
                TryDelete(candidate);
            }
        }
    }

    /// <summary>
    /// Moves an unreadable file out of the way under a new name next to it, keeping it for inspection; a linked
    /// file is moved next to its target and the link stays. Returns the new path, or null when it could not be moved.
    /// </summary>
    public static string? MoveAside(string path)
    {
        try
        {
            // The link stays where the game looks, so the file made next points where the player wants it.
            path = ThroughLinks(path);
        }
        catch (IOException)
        {
            return null;
        }

        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        for (var attempt = 0; attempt < 100; attempt++)
        {
            var target = attempt == 0 ? $"{path}.unreadable-{stamp}" : $"{path}.unreadable-{stamp}-{attempt}";
            if (File.Exists(target))
            {
                continue;
            }

            try
            {
                File.Move(path, target, overwrite: false);
                return target;
            }
            catch (IOException) when (File.Exists(target))
            {
                // Lost a race for the name; try the next one.
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return null;
            }
        }

        return null;
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A stale temporary file is harmless: the next start with the folder's lock removes it.
        }
    }
}
