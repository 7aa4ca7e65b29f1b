/*
 * Exercises ContentCache on real files in a temporary folder. The usual course is that one cache
 * instance makes and stores an entry, the file may then be altered, and another instance with the
 * same folder and key plays the next start. Whether content was read or made shows in the counters
 * Made, Hits and Rebuilt, and in maker callbacks that count their calls, return different bytes or
 * throw.
 */
using Clearround.Game.Content;

namespace Clearround.Game.Tests.Content;

/// <summary>The content cache on disk: where it lives, what names its entries, and what it does with a bad entry.</summary>
public sealed class ContentCacheTests : IDisposable
{
    /// <summary>
    /// A new name for each test case, since xUnit creates the class anew for each. Nothing is
    /// created here; the folder appears when a cache first stores something.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "clearround-cache-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Some tests write nothing, and Directory.Delete throws on a folder that is not there.
        if (Directory.Exists(dir)) Directory.Delete(dir, true);
    }

    /// <summary>
    /// Four bytes per pixel, wrapping at 256. The same size and seed give the same bytes, while
    /// seeds 1 and 9 differ in each byte, so a picture shows which maker produced it.
    /// </summary>
    private static byte[] Picture(int w, int h, byte seed)
    {
        var px = new byte[w * h * 4];
        for (int i = 0; i < px.Length; i++) px[i] = (byte)(i * 7 + seed);
        return px;
    }

    [Theory]
    [InlineData("/x/cache", "/home/u", "/x/cache/clearround")]
    [InlineData("", "/home/u", "/home/u/.cache/clearround")]
    [InlineData("relative/cache", "/home/u", "/home/u/.cache/clearround")]
    [InlineData(null, "/home/u", "/home/u/.cache/clearround")]
    public void The_folder_follows_XDG_CACHE_HOME_and_falls_back_to_the_home_cache(string? xdg, string home, string expected)
    {
        // The variables come from a function, so the process environment stays untouched. A
        // relative XDG_CACHE_HOME counts as unset, like an empty one.
        var folder = ContentCache.DefaultFolder(name => name switch { "XDG_CACHE_HOME" => xdg, "HOME" => home, _ => null });
        Assert.Equal(expected, folder);
    }

    [Fact]
    public void Entries_are_kept_under_the_content_version_and_the_build()
    {
        var key = ContentCache.DefaultKey();
        Assert.StartsWith($"v{ContentCache.ContentVersion}-", key);
        // The key must not change between calls, or entries stored under it would not be found
        // again.
        Assert.Equal(key, ContentCache.DefaultKey());
        var cache = new ContentCache(dir);
        Assert.Equal(Path.Combine(dir, key), cache.Folder);
        // names that clean up to the same file name stay apart
        Assert.NotEqual(cache.PathOf("Pictures/A B", "rgba"), cache.PathOf("Pictures/A_B", "rgba"));
        Assert.StartsWith(cache.Folder!, cache.PathOf("../../etc/passwd", "rgba")!);
    }

    [Fact]
    public void A_missing_entry_is_made_and_stored_and_the_next_start_reads_it()
    {
        var first = new ContentCache(dir, "v1-test");
        int made = 0;
        var px = first.Pixels("Pictures/Thing", 5, 3, () => { made++; return Picture(5, 3, 1); });
        Assert.Equal((1, 0), (first.Made, first.Hits));

        var second = new ContentCache(dir, "v1-test");
        // Seed 9 would give other bytes, so a second making would show both in the count and in
        // the picture.
        var again = second.Pixels("Pictures/Thing", 5, 3, () => { made++; return Picture(5, 3, 9); });
        Assert.Equal(1, made);
        Assert.Equal((0, 1), (second.Made, second.Hits));
        Assert.Equal(px, again);
    }

    [Fact]
    public void A_picture_is_read_back_into_a_buffer_only_from_an_entry_of_its_own_size()
    {
        var cache = new ContentCache(dir, "v1-test");
        var into = new byte[5 * 3 * 4];
        // Reading does not make a missing entry; it just returns false.
        Assert.False(cache.ReadPixels("Pictures/Thing", 5, 3, into));
        cache.Pixels("Pictures/Thing", 5, 3, () => Picture(5, 3, 4));
        Assert.True(cache.ReadPixels("Pictures/Thing", 5, 3, into));
        Assert.Equal(Picture(5, 3, 4), into);
        Assert.Equal(1, cache.Hits);
        // the same bytes as another size: not this picture
        Assert.False(cache.ReadPixels("Pictures/Thing", 3, 5, into));
        // 5 x 3 pixels need 60 bytes. A buffer one byte short is the caller's error and throws,
        // where an unusable entry gives false.
        Assert.Throws<ArgumentException>(() => cache.ReadPixels("Pictures/Thing", 5, 3, new byte[59]));
        Assert.False(new ContentCache(null).ReadPixels("Pictures/Thing", 5, 3, into));
    }

    [Fact]
    public void Another_version_or_build_does_not_read_old_entries_and_old_ones_are_removed_once_unused_for_an_hour()
    {
        new ContentCache(dir, "v1-old").Pixels("Pictures/Thing", 2, 2, () => Picture(2, 2, 1));
        new ContentCache(dir, "v1-recent").Pixels("Pictures/Thing", 2, 2, () => Picture(2, 2, 1));
        // Set after the entry is stored, because writing into the folder renews its time. Two
        // hours is past the one-hour limit; v1-recent stays within it.
        Directory.SetLastWriteTimeUtc(Path.Combine(dir, "v1-old"), DateTime.UtcNow.AddHours(-2));
        var fresh = new ContentCache(dir, "v2-new");
        var px = fresh.Pixels("Pictures/Thing", 2, 2, () => Picture(2, 2, 5));
        // Seed 5 and not 1 shows that neither v1 entry was read.
        Assert.Equal(Picture(2, 2, 5), px);
        Assert.Equal(1, fresh.Made);
        fresh.RemoveOtherKeys();
        Assert.Equal(new[] { "v1-recent", "v2-new" }, Directory.GetDirectories(dir).Select(Path.GetFileName).Order());
    }

    /// <summary>
    /// Offsets into the stored file: the header takes 52 bytes and the 4 x 4 picture 64, so 116 in
    /// all. Swapped words keep the same bytes in another order, which a plain sum would miss; 52
    /// and 84 are four words apart.
    /// </summary>
    public static TheoryData<string, Action<byte[]>> Damage => new()
    {
        { "a payload byte flipped", f => f[^3] ^= 0x40 },
        { "the first payload bit flipped", f => f[52] ^= 1 },
        // the payload (4 x 4 pixels) is eight 8-byte words: swapped within a round of the checksum, and across rounds
        { "two neighbouring words swapped", f => Swap(f, 52, 60) },
        { "two words of one lane swapped", f => Swap(f, 52, 84) },
        { "the stored hash changed", f => f[25] ^= 1 },
        { "another magic", f => f[0] = (byte)'X' },
        { "another width in the header", f => f[8] = 7 },
        { "another kind in the header", f => f[4] = 2 },
    };

    private static void Swap(byte[] f, int a, int b)
    {
        // Taking a range of an array copies it, so the first word survives being overwritten on
        // the next line.
        var word = f[a..(a + 8)];
        f.AsSpan(b, 8).CopyTo(f.AsSpan(a, 8));
        word.CopyTo(f, b);
    }

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_entry_is_made_again_and_rewritten(string what, Action<byte[]> damage)
    {
        var cache = new ContentCache(dir, "v1-test");
        cache.Pixels("Pictures/Thing", 4, 4, () => Picture(4, 4, 3));
        var path = cache.PathOf("Pictures/Thing", "rgba")!;
        var file = File.ReadAllBytes(path);
        damage(file);
        File.WriteAllBytes(path, file);

        // ReadPixels must refuse the entry without counting a hit and without repairing it, which
        // leaves the damage for the next instance to find.
        var reader = new ContentCache(dir, "v1-test");
        Assert.False(reader.ReadPixels("Pictures/Thing", 4, 4, new byte[64]), what);
        Assert.Equal(0, reader.Hits);
        var next = new ContentCache(dir, "v1-test");
        var px = next.Pixels("Pictures/Thing", 4, 4, () => Picture(4, 4, 3));
        Assert.True(next.Rebuilt == 1 && next.Made == 1, what);
        Assert.Equal(Picture(4, 4, 3), px);
        var after = new ContentCache(dir, "v1-test");
        // The maker throws, so this passes only if the previous instance wrote a good entry back.
        after.Pixels("Pictures/Thing", 4, 4, () => throw new InvalidOperationException("should be read from disk"));
        Assert.Equal(1, after.Hits);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(10)]
    [InlineData(60)]
    public void A_cut_short_entry_is_made_again(int keep)
    {
        var cache = new ContentCache(dir, "v1-test");
        cache.Pixels("Pictures/Thing", 4, 4, () => Picture(4, 4, 3));
        var path = cache.PathOf("Pictures/Thing", "rgba")!;
        // Of the 116 bytes, 0 leaves an empty file, 10 ends inside the header, and 60 keeps the
        // header with 8 bytes of picture.
        File.WriteAllBytes(path, File.ReadAllBytes(path)[..keep]);
        var next = new ContentCache(dir, "v1-test");
        Assert.Equal(Picture(4, 4, 3), next.Pixels("Pictures/Thing", 4, 4, () => Picture(4, 4, 3)));
        Assert.Equal(1, next.Made);
    }

    /// <summary>
    /// The last value is the answer expected from both HoldsPixels and HoldsSamples after the
    /// change has been made to each file.
    /// </summary>
    public static TheoryData<string, Action<string>, bool> HeldEntries() => new()
    {
        { "intact", _ => { }, true },
        { "missing", File.Delete, false },
        { "cut short", path => File.WriteAllBytes(path, File.ReadAllBytes(path)[..^1]), false },
        { "another magic", path => { var b = File.ReadAllBytes(path); b[0] ^= 0xFF; File.WriteAllBytes(path, b); }, false },
        // only the header and length are looked at: a damaged payload is found when it is read
        { "damaged payload", path => { var b = File.ReadAllBytes(path); b[^1] ^= 0xFF; File.WriteAllBytes(path, b); }, true },
    };

    [Theory]
    [MemberData(nameof(HeldEntries))]
    public void Whether_an_entry_is_held_is_told_from_its_header_and_length(string what, Action<string> change, bool held)
    {
        var cache = new ContentCache(dir, "v1-test");
        cache.Pixels("Pictures/Thing", 4, 2, () => Picture(4, 2, 3));
        cache.Samples("Sounds/Thing", 3, 2, () => new float[6]);
        change(cache.PathOf("Pictures/Thing", "rgba")!);
        change(cache.PathOf("Sounds/Thing", "pcm16")!);
        Assert.Equal(held, cache.HoldsPixels("Pictures/Thing", 4, 2));
        Assert.Equal(held, cache.HoldsSamples("Sounds/Thing", 3, 2));
        // Swapped sizes need the same number of bytes, so the length cannot tell them apart and
        // the header has to. This holds for each case, the intact one included.
        Assert.False(cache.HoldsPixels("Pictures/Thing", 2, 4), what);
        Assert.False(cache.HoldsSamples("Sounds/Thing", 2, 3), what);
        Assert.False(new ContentCache(null).HoldsPixels("Pictures/Thing", 4, 2));
    }

    [Fact]
    public void A_picture_asked_for_at_another_size_is_made_again()
    {
        var cache = new ContentCache(dir, "v1-test");
        cache.Pixels("Pictures/Thing", 4, 4, () => Picture(4, 4, 3));
        var next = new ContentCache(dir, "v1-test");
        // 4 x 4 and 8 x 2 both take 64 bytes, yet the entry is refused. An entry found but
        // unusable counts as rebuilt as well as made.
        Assert.Equal(Picture(8, 2, 1), next.Pixels("Pictures/Thing", 8, 2, () => Picture(8, 2, 1)));
        Assert.Equal((1, 1), (next.Made, next.Rebuilt));
    }

    [Fact]
    public void A_sound_sounds_the_same_made_fresh_and_read_back_as_16_bit()
    {
        // The two values appended lie beyond full scale to test clamping, and make 2,002 samples,
        // or 1,001 for each of two channels.
        var wave = Enumerable.Range(0, 2000).Select(i => MathF.Sin(i * 0.05f) * 0.9f).Append(1.2f).Append(-1.3f).ToArray();
        var fresh = new ContentCache(dir, "v1-test").Samples("Sounds/Wave", wave.Length / 2, 2, () => wave);
        var kept = new ContentCache(dir, "v1-test").Samples("Sounds/Wave", wave.Length / 2, 2, () => throw new InvalidOperationException("should be read"));
        // Exact equality means the first start already returns the values rounded to 16 bits, not
        // the maker's own.
        Assert.Equal(fresh, kept);
        // One 16-bit step is 1/32768, about 3.05e-5, and rounding errs by at most half of it, just
        // under 1.6e-5. So 1.2 must come back as 32767/32768 and -1.3 as -1.
        Assert.All(fresh.Zip(wave), p => Assert.InRange(p.First - Math.Clamp(p.Second, -1f, 32767f / 32768f), -1.6e-5f, 1.6e-5f));
    }

    [Fact]
    public void Without_a_folder_everything_is_made_and_nothing_written()
    {
        var cache = new ContentCache(null);
        var wave = new[] { 0.1f, -0.2f };
        // With no file to agree with, the maker's own array is handed back without rounding.
        Assert.Same(wave, cache.Samples("Sounds/X", 2, 1, () => wave));
        cache.Pixels("Pictures/X", 1, 1, () => new byte[4]);
        Assert.Equal(2, cache.Made);
        Assert.Null(cache.PathOf("Pictures/X", "rgba"));
    }

    [Fact]
    public void A_cache_that_cannot_be_written_still_gives_the_content()
    {
        // A file at this path keeps the cache from creating its folder, so storing fails while the
        // picture must still be returned.
        File.WriteAllText(dir, "a file where the folder should be");
        try
        {
            var cache = new ContentCache(dir, "v1-test");
            Assert.Equal(Picture(2, 2, 4), cache.Pixels("Pictures/Thing", 2, 2, () => Picture(2, 2, 4)));
        }
        finally
        {
            // Dispose looks for a directory and would leave this file behind.
            File.Delete(dir);
        }
    }
}
