using System.Buffers.Binary;
using System.IO.Hashing;
using System.Text;

namespace Memfit.Platform.Services;

/// <summary>
/// Pictures drawn by code, kept as files between runs so a start need not draw them again.
/// An entry is trusted only when its header names the same picture, size and
/// <see cref="Version"/> and its pixels (and whether their edges are bled) match their checksum; anything else (damaged, cut short,
/// from another build) is drawn again and written over. A folder that cannot be read or written
/// only means drawing every time.
/// </summary>
public sealed class PictureCache
{
    /// <summary>Changes whenever the file layout or the naming of entries does.</summary>
    private const int Format = 3;

    // Magic, format, key (16 bytes and 16 kept zero), width, height, flags, checksum of the pixels seeded with the flags.
    private const int HeaderSize = 4 + 4 + 32 + 4 + 4 + 4 + 8;

    private const int EdgesBledFlag = 1;

    private static readonly byte[] Magic = "MFPC"u8.ToArray();

    /// <param name="folder">Where the entries live; null keeps nothing.</param>
    /// <param name="version">What the pictures are drawn by, e.g. the drawing code's build: an entry of another version is stale.</param>
    public PictureCache(string? folder, string version)
    {
        ArgumentNullException.ThrowIfNull(version);
        Folder = folder;
        Version = version;
    }

    public string? Folder { get; }

    public string Version { get; }

    /// <summary>Names the pictures' folder itself, over the user's cache folder; the benchmarks use it.</summary>
    public const string EnvironmentVariable = "MEMFIT_CACHE_DIR";

    /// <summary>
    /// The user's cache folder for the game's pictures: the environment variable's folder when it
    /// is set, else under XDG_CACHE_HOME when that is set, else ~/.cache on Linux and the local
    /// application data folder elsewhere; null when none is known.
    /// </summary>
    public static string? UserFolder()
    {
        var own = Environment.GetEnvironmentVariable(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(own))
        {
            return Path.GetFullPath(own);
        }

        var xdg = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg))
        {
            return Path.Combine(xdg, "Memfit", "pictures");
        }

        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsLinux() && !string.IsNullOrEmpty(home))
        {
            return Path.Combine(home, ".cache", "Memfit", "pictures");
        }

        var local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        return string.IsNullOrEmpty(local) ? null : Path.Combine(local, "Memfit", "cache", "pictures");
    }

    /// <summary>The kept picture when a sound entry is there, else <paramref name="paint"/>'s, which is then kept.</summary>
    public PixelImage GetOrPaint(string name, int width, int height, Func<PixelImage> paint)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(paint);
        if (TryLoad(name, width, height) is { } kept)
        {
            return kept;
        }

        var image = paint();
        if (image.Width == width && image.Height == height)
        {
            TryStore(name, image);
        }

        return image;
    }

    /// <summary>
    /// The entry's file, whether or not it exists. Names and keys are hashed with XxHash128: a
    /// cache needs no cryptographic hash, and one would load the cryptography library for it.
    /// </summary>
    public string? PathOf(string name) =>
        Folder is null ? null : Path.Combine(Folder, Convert.ToHexStringLower(XxHash128.Hash(Encoding.UTF8.GetBytes(name))) + ".px");

    /// <summary>
    /// The entry read straight into a new picture's own pixels, so a read costs no more memory than
    /// a painting; null when it is missing or not sound.
    /// </summary>
    internal PixelImage? TryLoad(string name, int width, int height)
    {
        if (PathOf(name) is not { } path)
        {
            return null;
        }

        var length = (long)width * height * 4;
        Span<byte> header = stackalloc byte[HeaderSize];
        PixelImage image;
        int flags;
        try
        {
            // Never waits on a pipe in an entry's place: that is a damaged entry like any other.
            using var file = DataFile.OpenRead(path);
            if (file.Length != HeaderSize + length
                || file.ReadAtLeast(header, HeaderSize, throwOnEndOfStream: false) != HeaderSize
                || !header[..4].SequenceEqual(Magic)
                || BinaryPrimitives.ReadInt32LittleEndian(header[4..]) != Format
                || !header.Slice(8, 32).SequenceEqual(KeyOf(name, width, height))
                || BinaryPrimitives.ReadInt32LittleEndian(header[40..]) != width
                || BinaryPrimitives.ReadInt32LittleEndian(header[44..]) != height
                || BinaryPrimitives.ReadInt32LittleEndian(header[48..]) is var read && (read & ~EdgesBledFlag) != 0)
            {
                return null;
            }

            flags = read;
            image = new PixelImage(width, height);
            if (file.ReadAtLeast(image.Pixels, image.Pixels.Length, throwOnEndOfStream: false) != image.Pixels.Length)
            {
                return null;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DataFolderException)
        {
            return null;
        }

        if (XxHash3.HashToUInt64(image.Pixels, flags) != BinaryPrimitives.ReadUInt64LittleEndian(header[52..]))
        {
            return null;
        }

        image.EdgesBled = (flags & EdgesBledFlag) != 0;
        return image;
    }

    /// <summary>
    /// Deletes the entries of older file layouts: they are named otherwise, so nothing reads or
    /// writes over them again. Entries of this layout stay, whichever build wrote them, and so
    /// does any file that is not an entry. Call off the frame loop.
    /// </summary>
    public void RemoveOlderFormats()
    {
        if (Folder is null)
        {
            return;
        }

        try
        {
            foreach (var path in Directory.EnumerateFiles(Folder, "*.px"))
            {
                if (FormatOf(path) < Format)
                {
                    File.Delete(path);
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left for the next start.
        }
    }

    private static int? FormatOf(string path)
    {
        Span<byte> start = stackalloc byte[8];
        try
        {
            using var file = DataFile.OpenRead(path);
            return file.ReadAtLeast(start, start.Length, throwOnEndOfStream: false) == start.Length && start[..4].SequenceEqual(Magic)
                ? BinaryPrimitives.ReadInt32LittleEndian(start[4..])
                : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DataFolderException)
        {
            return null;
        }
    }

    internal void TryStore(string name, PixelImage image)
    {
        if (PathOf(name) is not { } path)
        {
            return;
        }

        var header = new byte[HeaderSize];
        Magic.CopyTo(header, 0);
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(4), Format);
        KeyOf(name, image.Width, image.Height).CopyTo(header, 8);
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(40), image.Width);
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(44), image.Height);
        var flags = image.EdgesBled ? EdgesBledFlag : 0;
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(48), flags);
        BinaryPrimitives.WriteUInt64LittleEndian(header.AsSpan(52), XxHash3.HashToUInt64(image.Pixels, flags));
        try
        {
            Directory.CreateDirectory(Folder!);
            AtomicFile.Write(
                path,
                stream =>
                {
                    stream.Write(header);
                    stream.Write(image.Pixels);
                },
                flushToDisk: false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Not kept this time: the next start draws it again.
        }
    }

    private byte[] KeyOf(string name, int width, int height)
    {
        var key = new byte[32];
        XxHash128.Hash(Encoding.UTF8.GetBytes($"{Format}\n{Version}\n{name}\n{width}x{height}"), key);
        return key;
    }
}
