/*
 * Checks the on-disk cache of painted pictures by counting how often it has to paint. The painting
 * callbacks go through Paint, which raises _paints, while Painting produces the expected pixels
 * without counting. Cache makes a new cache object over the test's folder at each call, so a
 * picture returned without a paint was read from its file. The usual course is to fill an entry,
 * change its file, version or size, ask again, and compare both pixels and count.
 */
using Memfit.Platform.Services;

namespace Memfit.Platform.Tests.Services;

public sealed class PictureCacheTests : IDisposable
{
    private const string Name = "Grass";

    private readonly TempFolder _folder = new();
    /// <summary>
    /// Number of paints so far, raised with Interlocked because one test paints from several
    /// threads.
    /// </summary>
    private int _paints;

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void A_kept_picture_is_read_back_without_painting_and_is_the_same()
    {
        var first = Cache().GetOrPaint(Name, 5, 3, Paint);
        var second = Cache().GetOrPaint(Name, 5, 3, Paint);

        Assert.Equal(1, _paints);
        Assert.Equal(first.Pixels, second.Pixels);
        Assert.Equal(Painting().Pixels, second.Pixels);
        Assert.False(second.EdgesBled);

        // Only the entry is left behind, no temporary file.
        Assert.Equal([Path.GetFileName(Cache().PathOf(Name))], Directory.GetFiles(_folder.Path).Select(Path.GetFileName));
    }

    /// <summary>
    /// Labels only; the switch in the test turns each into bytes, and a label without an arm there
    /// throws.
    /// </summary>
    public static TheoryData<string> Damages => ["pixel flipped", "cut short", "empty", "header only", "byte appended", "width changed", "wrong magic", "unknown flag", "bled flag set", "checksum changed"];

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_entry_is_painted_again_and_replaced(string damage)
    {
        _ = Cache().GetOrPaint(Name, 5, 3, Paint);
        var path = Cache().PathOf(Name)!;
        var bytes = File.ReadAllBytes(path);
        // Pixels start at offset 60 of an entry, so header + 7 hits the eighth pixel byte, while
        // offsets 0, 40, 48 and 54 lie in the header. These numbers have to follow any change of
        // the file layout.
        const int header = 60;
        bytes = damage switch
        {
            "pixel flipped" => Flip(bytes, header + 7),
            "cut short" => bytes[..^1],
            "empty" => [],
            "header only" => bytes[..header],
            "byte appended" => [.. bytes, 0],
            "width changed" => Flip(bytes, 40),
            "wrong magic" => Flip(bytes, 0),
            "unknown flag" => Flip(bytes, 48),
            "bled flag set" => Flip(bytes, 48, 0x01),
            "checksum changed" => Flip(bytes, 54),
            _ => throw new ArgumentOutOfRangeException(nameof(damage)),
        };
        File.WriteAllBytes(path, bytes);

        var read = Cache().GetOrPaint(Name, 5, 3, Paint);

        Assert.Equal(2, _paints);
        Assert.Equal(Painting().Pixels, read.Pixels);
        _ = Cache().GetOrPaint(Name, 5, 3, Paint);
        // Still two: the repaint wrote a sound entry over the damaged one, and this third request
        // read it.
        Assert.Equal(2, _paints);
    }

    /// <summary>
    /// A big entry is read straight into the picture's own pixels: the read allocates the picture and
    /// a little for names and the header, not a second buffer of the entry's size.
    /// </summary>
    [Fact]
    public void Reading_a_kept_picture_allocates_no_more_than_the_picture()
    {
        const int side = 512;
        // One cache object serves both calls, so creating it does not count towards the measured
        // bytes.
        var cache = Cache();
        _ = cache.GetOrPaint(Name, side, side, () => Paint(side, side));

        // This counter covers the current thread alone, so tests running in parallel do not
        // disturb it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var read = cache.GetOrPaint(Name, side, side, () => Paint(side, side));
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(1, _paints);
        Assert.Equal(Painting(side, side).Pixels, read.Pixels);
        // The picture is 512 * 512 * 4 = 1,048,576 bytes and the allowance on top 16,384, so a
        // second buffer of the entry's size would go far past the limit. The lower bound shows
        // that the read made a picture of its own.
        Assert.InRange(allocated, side * side * 4, (side * side * 4) + (16 * 1024));
    }

    [Fact]
    public async Task A_pipe_in_an_entrys_place_is_painted_over_instead_of_waited_on()
    {
        var path = Cache().PathOf(Name)!;
        await _folder.NotAFile(Path.GetFileName(path), pipe: true);

        var reading = Task.Run(() => Cache().GetOrPaint(Name, 5, 3, Paint));

        // Opening a pipe that has no writer can block forever. The read therefore runs on another
        // thread, and losing the race against ten seconds counts as a failure instead of hanging
        // the run.
        Assert.Same(reading, await Task.WhenAny(reading, Task.Delay(TimeSpan.FromSeconds(10))));
        Assert.Equal(Painting().Pixels, (await reading).Pixels);
        Assert.Equal(Painting().Pixels, Cache().GetOrPaint(Name, 5, 3, Paint).Pixels);
        // The first request painted and put a real entry where the pipe was; the second read that
        // entry.
        Assert.Equal(1, _paints);
    }

    [Fact]
    public void A_picture_with_bled_edges_comes_back_bled_and_a_plain_one_plain()
    {
        var bled = Cache().GetOrPaint("page", 5, 3, () => Paint().WithEdgesBled());
        var plain = Cache().GetOrPaint(Name, 5, 3, Paint);

        // The callback passed here paints a plain picture, so bled edges in the answer can only
        // come from the stored entry.
        var bledAgain = Cache().GetOrPaint("page", 5, 3, Paint);
        var plainAgain = Cache().GetOrPaint(Name, 5, 3, Paint);

        Assert.Equal(2, _paints);
        Assert.True(bledAgain.EdgesBled);
        Assert.Equal(bled.Pixels, bledAgain.Pixels);
        Assert.False(plainAgain.EdgesBled);
        Assert.Equal(plain.Pixels, plainAgain.Pixels);
    }

    /// <summary>
    /// A name has one entry whatever the version, and it is used only if version and size both
    /// match. The count goes 1 for build 1, 2 for build 2, 3 for build 1 again, and 4 for the width
    /// of 6.
    /// </summary>
    [Fact]
    public void An_entry_of_another_version_or_size_is_stale_and_painted_again()
    {
        _ = Cache("build 1").GetOrPaint(Name, 5, 3, Paint);

        _ = Cache("build 2").GetOrPaint(Name, 5, 3, Paint);
        Assert.Equal(2, _paints);
        _ = Cache("build 2").GetOrPaint(Name, 5, 3, Paint);
        Assert.Equal(2, _paints);

        // The newer build wrote over it, so the older one finds it stale in turn.
        _ = Cache("build 1").GetOrPaint(Name, 5, 3, Paint);
        Assert.Equal(3, _paints);

        var wider = Cache("build 1").GetOrPaint(Name, 6, 3, () => Paint(6, 3));
        Assert.Equal(4, _paints);
        Assert.Equal(6, wider.Width);
    }

    [Fact]
    public void Entries_of_an_older_layout_are_deleted_and_everything_else_stays()
    {
        _ = Cache().GetOrPaint(Name, 5, 3, Paint);
        var current = Cache().PathOf(Name)!;
        var older = _folder.File("0123456789abcdef0123456789abcdef.px");
        var bytes = File.ReadAllBytes(current);
        // The rest of the copy is a sound entry, so byte 4 alone makes it one of an older layout.
        bytes[4] = 2;
        File.WriteAllBytes(older, bytes);
        // Shares the extension but not the content of an entry, so deleting by file name alone
        // would fail the test.
        var foreign = _folder.File("notes.px");
        File.WriteAllText(foreign, "not a picture");
        // An entry of another build in the current layout must stay: the version string and the
        // layout number are separate things.
        var otherBuild = Cache("build 2");
        _ = otherBuild.GetOrPaint("page", 5, 3, Paint);

        Cache().RemoveOlderFormats();

        Assert.False(File.Exists(older));
        Assert.Equal("not a picture", File.ReadAllText(foreign));
        Assert.True(File.Exists(otherBuild.PathOf("page")));
        Assert.Equal(Painting().Pixels, Cache().GetOrPaint(Name, 5, 3, Paint).Pixels);
        // One paint for each of the two names; the last request was served from the entry that the
        // clean-up left alone.
        Assert.Equal(2, _paints);
    }

    [Fact]
    public void A_painting_of_the_wrong_size_is_shown_but_not_kept()
    {
        // The caller asks for 5 by 3 and the callback paints 4 by 4. The caller still gets the
        // picture, but no file is written under the name.
        var odd = Cache().GetOrPaint(Name, 5, 3, () => Paint(4, 4));
        Assert.Equal(4, odd.Width);
        Assert.False(File.Exists(Cache().PathOf(Name)));
    }

    [Fact]
    public void A_folder_that_cannot_be_written_only_means_painting_every_time()
    {
        // A file where the folder should be: nothing can be created under it.
        var blocked = _folder.File("not-a-folder");
        File.WriteAllText(blocked, "x");
        var under = new PictureCache(Path.Combine(blocked, "pictures"), "build 1");
        var none = new PictureCache(null, "build 1");

        foreach (var cache in new[] { new PictureCache(blocked, "build 1"), under, none })
        {
            Assert.Equal(Painting().Pixels, cache.GetOrPaint(Name, 5, 3, Paint).Pixels);
            Assert.Equal(Painting().Pixels, cache.GetOrPaint(Name, 5, 3, Paint).Pixels);
        }

        // Three caches asked twice each: none could keep a picture, so all six requests painted.
        Assert.Equal(6, _paints);
        Assert.Equal("x", File.ReadAllText(blocked));
    }

    [Fact]
    public void Starts_writing_the_same_entry_at_once_leave_one_sound_entry()
    {
        var results = new PixelImage[8];
        // Each iteration has its own cache object, so the writers meet only at the file, as
        // separate processes would.
        Parallel.For(0, results.Length, i => results[i] = Cache().GetOrPaint(Name, 64, 64, () => Paint(64, 64)));

        Assert.All(results, r => Assert.Equal(Painting(64, 64).Pixels, r.Pixels));
        // How many of the eight painted depends on timing, so the check is that one more request
        // adds no paint.
        var before = _paints;
        Assert.Equal(Painting(64, 64).Pixels, Cache().GetOrPaint(Name, 64, 64, () => Paint(64, 64)).Pixels);
        Assert.Equal(before, _paints);
        Assert.Single(Directory.GetFiles(_folder.Path));
    }

    [Fact]
    public void The_user_folder_is_the_games_own_variable_else_under_an_absolute_cache_home()
    {
        // Environment variables belong to the whole process, so both are saved here and put back
        // even when an assertion fails.
        var savedOwn = Environment.GetEnvironmentVariable(PictureCache.EnvironmentVariable);
        var saved = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
        try
        {
            Environment.SetEnvironmentVariable(PictureCache.EnvironmentVariable, null);
            Environment.SetEnvironmentVariable("XDG_CACHE_HOME", _folder.Path);
            Assert.Equal(Path.Combine(_folder.Path, "Memfit", "pictures"), PictureCache.UserFolder());

            // A relative value is not a cache home; the default under the home folder is used.
            Environment.SetEnvironmentVariable("XDG_CACHE_HOME", "relative/cache");
            // UserFolder can return null, which also passes: what matters is that the relative
            // value is not used.
            Assert.DoesNotContain("relative", PictureCache.UserFolder() ?? string.Empty, StringComparison.Ordinal);

            Environment.SetEnvironmentVariable(PictureCache.EnvironmentVariable, _folder.File("own"));
            Assert.Equal(_folder.File("own"), PictureCache.UserFolder());
        }
        finally
        {
            Environment.SetEnvironmentVariable(PictureCache.EnvironmentVariable, savedOwn);
            Environment.SetEnvironmentVariable("XDG_CACHE_HOME", saved);
        }
    }

    /// <summary>
    /// XOR with a non-zero mask always changes the byte. It changes the given array in place and
    /// returns it so that it fits the switch; a mask of 0x01 toggles only the lowest bit.
    /// </summary>
    private static byte[] Flip(byte[] bytes, int at, byte bits = 0x5A)
    {
        bytes[at] ^= bits;
        return bytes;
    }

    /// <summary>
    /// Pixel bytes depend on position and width, so shifted rows or a picture of another width show
    /// up. For width 5 they run 5, 42, 79, and byte 7 is 259 + 5 = 264, which the cast cuts to 8.
    /// </summary>
    private static PixelImage Painting(int w = 5, int h = 3)
    {
        var image = new PixelImage(w, h);
        for (var i = 0; i < image.Pixels.Length; i++)
        {
            image.Pixels[i] = (byte)((i * 37) + w);
        }

        return image;
    }

    private PictureCache Cache(string version = "build 1") => new(_folder.Path, version);

    private PixelImage Paint() => Paint(5, 3);

    private PixelImage Paint(int w, int h)
    {
        Interlocked.Increment(ref _paints);
        return Painting(w, h);
    }
}
