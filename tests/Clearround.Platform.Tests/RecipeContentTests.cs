/*
 * Checks when a Texture2D or AudioClip runs the recipe it was built with and what becomes of the
 * result. Counters inside the recipes show that reading the size costs no run, that the first read
 * of Pixels or Samples makes the data, and that a release lets the next read make it again. Data
 * given directly, or edited and marked as changed, refuses a release.
 */
using Clearround.Platform;

namespace Clearround.Platform.Tests;

/// <summary>Textures and clips made from a recipe: size known at once, made once on demand, let go and made again.</summary>
public sealed class RecipeContentTests
{
    [Fact]
    public void A_recipe_texture_knows_its_size_without_drawing_and_draws_once()
    {
        int runs = 0;
        var t = new Texture2D("t", 3, 2, () => { runs++; return new byte[3 * 2 * 4]; });
        Assert.Equal((3, 2), (t.Width, t.Height));
        Assert.False(t.HasPixels);
        Assert.Equal(0, runs);
        var first = t.Pixels;
        Assert.Same(first, t.Pixels);
        Assert.Equal(1, runs);

        Assert.True(t.ReleasePixels());
        Assert.False(t.HasPixels);
        // 3 by 2 pixels of 4 bytes make 24; this read is what runs the recipe a second time.
        Assert.Equal(24, t.Pixels.Length);
        Assert.Equal(2, runs);
        Assert.Equal(2, t.TimesMade);
    }

    [Fact]
    public void A_texture_made_from_bytes_or_edited_in_place_keeps_its_pixels()
    {
        var bytes = new Texture2D("b", 1, 1, new byte[] { 1, 2, 3, 4 });
        Assert.False(bytes.ReleasePixels());
        Assert.Equal(1, bytes.Pixels[0]);

        var edited = new Texture2D("e", 1, 1, () => new byte[4]);
        edited.Pixels[0] = 200;
        // Marks the array as edited, which makes the release refuse: running the recipe again
        // would bring back 0 in place of the 200.
        edited.MarkChanged();
        Assert.False(edited.ReleasePixels());
        Assert.Equal(200, edited.Pixels[0]);
    }

    /// <summary>
    /// The recipe must return width times height times 4 bytes, so 64 for 4 by 4 and 4 for 1 by 1.
    /// The check happens on the first read, not in the constructor.
    /// </summary>
    [Theory]
    [InlineData(4, 4, 15)]
    [InlineData(4, 4, 17)]
    [InlineData(1, 1, 0)]
    public void A_texture_recipe_of_the_wrong_size_is_refused(int w, int h, int bytes)
    {
        var t = new Texture2D("wrong", w, h, () => new byte[bytes]);
        var e = Assert.Throws<InvalidOperationException>(() => t.Pixels);
        Assert.Contains("wrong", e.Message);
        Assert.False(t.HasPixels);
    }

    [Fact]
    public void A_recipe_clip_knows_its_length_without_synthesising_and_makes_its_samples_again_after_a_release()
    {
        int runs = 0;
        // The length argument counts frames, not samples: 22050 frames of 2 channels need 44100
        // floats and last 0.5 seconds at 44100 Hz.
        var c = new AudioClip("c", 22050, () => { runs++; return new float[22050 * 2]; }, 44100, 2);
        Assert.Equal(0.5f, c.Length);
        Assert.Equal(22050, c.FrameCount);
        Assert.Equal(0, runs);
        Assert.Equal(44100, c.Samples.Length);
        Assert.True(c.ReleaseSamples());
        Assert.False(c.HasSamples);
        _ = c.Samples;
        Assert.Equal(2, runs);

        var plain = new AudioClip("p", new float[10], 44100, 2);
        Assert.Equal(5, plain.FrameCount);
        Assert.False(plain.ReleaseSamples());
    }

    /// <summary>
    /// Frames times channels gives the needed samples: 100, 200 and 0, so even an empty clip
    /// refuses a surplus sample.
    /// </summary>
    [Theory]
    [InlineData(100, 1, 99)]
    [InlineData(100, 2, 100)]
    [InlineData(0, 1, 1)]
    public void A_clip_recipe_of_the_wrong_length_is_refused(int frames, int channels, int samples)
    {
        var c = new AudioClip("short", frames, () => new float[samples], 44100, channels);
        Assert.Throws<InvalidOperationException>(() => c.Samples);
    }

    [Fact]
    public void Threads_asking_at_once_share_one_run_of_the_recipe()
    {
        int runs = 0;
        var t = new Texture2D("shared", 64, 64, () =>
        {
            Interlocked.Increment(ref runs);
            // Keeps the first run going long enough for other threads to ask while it is
            // unfinished.
            Thread.Sleep(20);
            return new byte[64 * 64 * 4];
        });
        var seen = new byte[8][];
        Parallel.For(0, seen.Length, i => seen[i] = t.Pixels);
        Assert.Equal(1, runs);
        Assert.All(seen, p => Assert.Same(seen[0], p));
    }
}
