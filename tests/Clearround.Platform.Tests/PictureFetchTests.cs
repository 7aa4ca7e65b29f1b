using Clearround.Platform;

namespace Clearround.Platform.Tests;

/// <summary>
/// What a renderer draws, frame by frame, for pictures that may show late: a fixture that draws like the window
/// (a copy kept for every picture drawn, its CPU copy let go) with fetches that finish when the test says.
/// </summary>
public sealed class PictureFetchTests
{
    private sealed class Fixture
    {
        public readonly HashSet<int> Held = new();
        public readonly List<(Texture2D Picture, TaskCompletionSource<PixelBuffer?> Done)> Fetching = new();
        public readonly PictureFetch Fetch;
        /// <summary>The native buffers fetches handed over, in order.</summary>
        public readonly List<PixelBuffer> Buffers = new();
        /// <summary>The first byte of each picture as last uploaded.</summary>
        public readonly Dictionary<string, byte> Uploaded = new();
        public int Made, Read;

        public Fixture() => Fetch = new PictureFetch(t => Held.Contains(t.Id), t =>
        {
            var done = new TaskCompletionSource<PixelBuffer?>();
            Fetching.Add((t, done));
            return done.Task;
        }, b => b.Dispose());

        /// <summary>
        /// A picture whose recipe makes bytes of 1; one that <paramref name="readable"/> can also be read back
        /// (as from a disk cache), as bytes of 2, or not (<paramref name="onDisk"/> false: the read fails).
        /// </summary>
        public Texture2D Picture(string name, bool late = true, bool readable = false, bool onDisk = true) =>
            new(name, 2, 2, () => { Made++; return Enumerable.Repeat((byte)1, 16).ToArray(); })
            {
                MayShowLate = late,
                ReadBack = readable ? into => { Read++; into.Fill(2); return onDisk; } : null,
            };

        /// <summary>The fetches started so far finish (a worker read them back).</summary>
        public void Arrive(bool fail = false)
        {
            foreach (var (t, done) in Fetching)
                if (fail) done.SetException(new IOException("read failed"));
                else
                {
                    var buffer = PictureFetch.Read(t);
                    if (buffer != null) Buffers.Add(buffer);
                    done.SetResult(buffer);
                }
            Fetching.Clear();
        }

        /// <summary>One frame drawing each (picture, control, normal) at its own place: the names drawn, "-" for left out.</summary>
        public string Frame(params (Texture2D Wanted, string? Control, Texture2D? Normal, int Place)[] draws)
        {
            var shown = new List<string>();
            foreach (var (wanted, control, normal, place) in draws)
            {
                var s = Fetch.Choose(wanted, new Rect(place * 100, 0, 90, 40), control, normal);
                if (s != null)
                {
                    if (!Held.Contains(s.Id)) Uploaded[s.Name] = Fetch.PixelsOf(s)[0];
                    Held.Add(s.Id);
                    s.ReleasePixels();
                }
                shown.Add(s?.Name ?? "-");
            }
            Fetch.EndFrame();
            return string.Join(",", shown);
        }
    }

    [Fact]
    public void A_picture_that_may_show_late_is_left_out_until_fetched_and_one_that_may_not_is_drawn_at_once()
    {
        var f = new Fixture();
        var panel = f.Picture("panel");
        var plain = f.Picture("plain", late: false);
        Assert.Equal("-,plain", f.Frame((panel, null, null, 0), (plain, null, null, 1)));
        Assert.Single(f.Fetching);
        // still on its way: nothing is waited for, and no second fetch starts
        Assert.Equal("-", f.Frame((panel, null, null, 0)));
        Assert.Equal(1, f.Fetch.Fetches);
        f.Arrive();
        Assert.Equal("panel", f.Frame((panel, null, null, 0)));
        // held now: its pixels went with the upload and it draws without a fetch
        Assert.False(panel.HasPixels);
        Assert.Equal("panel", f.Frame((panel, null, null, 0)));
        Assert.Equal(1, f.Fetch.Fetches);
        Assert.Equal(0, f.Fetch.Pending);
    }

    public static TheoryData<string, string[]> LookChanges => new()
    {
        // the pointer comes over a button: the look it had stays until the hover look is there
        { "normal,hover", ["normal", "normal", "hover"] },
        // pressed from hover: hover stays meanwhile, not normal
        { "normal,hover,active", ["normal", "normal", "hover", "hover", "active"] },
        // a panel opens with the pointer on a button: its normal look stands in from the start
        { "hover", ["normal", "hover"] },
    };

    [Theory]
    [MemberData(nameof(LookChanges))]
    public void A_control_never_blinks_out_while_its_next_look_is_fetched(string states, string[] expected)
    {
        var f = new Fixture();
        var looks = new Dictionary<string, Texture2D> { ["normal"] = f.Picture("normal"), ["hover"] = f.Picture("hover"), ["active"] = f.Picture("active") };
        // the normal look is there (read back when the panel opened)
        _ = looks["normal"].Pixels;
        var seen = new List<string>();
        var sequence = states.Split(',');
        for (int i = 0; i < sequence.Length; i++)
        {
            var want = looks[sequence[i]];
            // each new look takes a frame to come: drawn once, the frame after it, then it is there
            seen.Add(f.Frame((want, "Resume", looks["normal"], 0)));
            if (i > 0 || sequence[0] != "normal")
            {
                f.Arrive();
                seen.Add(f.Frame((want, "Resume", looks["normal"], 0)));
            }
        }
        Assert.Equal(expected, seen);
    }

    [Fact]
    public void A_pressed_screen_element_is_stood_in_for_by_the_one_it_covers_and_plain_pictures_get_no_stand_in()
    {
        var f = new Fixture();
        var up = f.Picture("up", late: false);
        var down = f.Picture("down");
        var overlay = f.Picture("overlay");
        Assert.Equal("up", f.Frame((up, PictureFetch.ScreenElement, null, 0)));
        // the control is pressed: its normal element goes and the pressed one (not there yet) is drawn in its place
        Assert.Equal("up,-", f.Frame((down, PictureFetch.ScreenElement, null, 0), (overlay, null, null, 0)));
        f.Arrive();
        Assert.Equal("down,overlay", f.Frame((down, PictureFetch.ScreenElement, null, 0), (overlay, null, null, 0)));
        // a look stands in only at its own control's place
        var elsewhere = f.Picture("elsewhere");
        Assert.Equal("-", f.Frame((elsewhere, PictureFetch.ScreenElement, null, 3)));
    }

    [Fact]
    public void Pictures_asked_for_ahead_are_fetched_once_kept_while_asked_and_let_go_a_while_after()
    {
        var f = new Fixture();
        var panel = f.Picture("panel");
        var loading = f.Picture("loading");
        var plain = f.Picture("plain", late: false);
        Texture2D[] ahead = [panel, loading, plain];
        f.Fetch.Ahead(ahead);
        f.Arrive();
        // drawn the next frame with no fetch of its own; one that may not show late is fetched too, for a frame that draws it at once
        Assert.Equal("panel", f.Frame((panel, null, null, 0)));
        Assert.Equal(3, f.Fetch.Fetches);
        Assert.True(plain.HasPixels);
        for (int i = 0; i < 2 * PictureFetch.KeepFrames; i++)
        {
            f.Fetch.Ahead(ahead);
            f.Frame((panel, null, null, 0));
        }
        Assert.True(loading.HasPixels);
        // let go by another owner while still asked for (a copy made from it): fetched again before it is needed
        loading.ReleasePixels();
        f.Fetch.Ahead(ahead);
        f.Arrive();
        Assert.True(loading.HasPixels);
        for (int i = 0; i < PictureFetch.KeepFrames + 1; i++) f.Frame();
        // no longer asked for: the pixels go (the recipe gives them back), the held copy of the drawn one stays
        Assert.False(loading.HasPixels);
        Assert.False(plain.HasPixels);
        Assert.Equal(0, f.Fetch.Pending);
        Assert.Equal("panel", f.Frame((panel, null, null, 0)));
    }

    [Fact]
    public void A_picture_read_back_comes_in_native_memory_that_goes_with_the_frame_that_uploads_it()
    {
        var f = new Fixture();
        var panel = f.Picture("panel", readable: true);
        Assert.Equal("-", f.Frame((panel, null, null, 0)));
        f.Arrive();
        var buffer = Assert.Single(f.Buffers);
        Assert.Equal(16, f.Fetch.BufferBytes);
        Assert.Equal("panel", f.Frame((panel, null, null, 0)));
        // uploaded from the bytes read back; no CPU copy was ever made, and the buffer is freed with the frame
        Assert.Equal(2, f.Uploaded["panel"]);
        Assert.Equal((0, 1, false), (f.Made, f.Read, panel.HasPixels));
        Assert.True(buffer.Freed);
        Assert.Equal((0, 0L), (f.Fetch.Pending, f.Fetch.BufferBytes));
    }

    [Fact]
    public void Pictures_read_back_ahead_are_kept_while_asked_for_and_freed_a_while_after_unless_drawn()
    {
        var f = new Fixture();
        var hover = f.Picture("hover", readable: true);
        var loading = f.Picture("loading", late: false, readable: true);
        Texture2D[] ahead = [hover, loading];
        f.Fetch.Ahead(ahead);
        f.Arrive();
        for (int i = 0; i < 2 * PictureFetch.KeepFrames; i++)
        {
            f.Fetch.Ahead(ahead);
            f.Frame();
        }
        // asked for all along: kept, and never read again
        Assert.Equal(2, f.Buffers.Count);
        Assert.All(f.Buffers, b => Assert.False(b.Freed));
        Assert.Equal(2, f.Read);
        // a picture that may not show late, drawn at once by the next scene, is uploaded from its buffer
        Assert.Equal("loading", f.Frame((loading, null, null, 0)));
        Assert.Equal(2, f.Uploaded["loading"]);
        Assert.True(f.Buffers[1].Freed);
        // the other was last asked for two frames ago: it goes once it is KeepFrames frames past that
        for (int i = 0; i < PictureFetch.KeepFrames - 2; i++) f.Frame();
        Assert.False(f.Buffers[0].Freed);
        f.Frame();
        Assert.True(f.Buffers[0].Freed);
        Assert.Equal((0, false, false), (f.Made, hover.HasPixels, loading.HasPixels));
        Assert.Equal(0, f.Fetch.Pending);
    }

    [Fact]
    public void At_a_switch_the_pixels_read_ahead_that_the_last_frame_did_not_ask_for_go_at_once()
    {
        var f = new Fixture();
        var oldScreen = f.Picture("old screen's next", readable: true);
        var newScreen = f.Picture("new screen's panel", readable: true);
        var made = f.Picture("made by its recipe", readable: false);
        f.Fetch.Ahead([oldScreen, newScreen, made]);
        f.Arrive();
        f.Frame();
        var reading = f.Picture("still reading", readable: true);
        f.Fetch.Ahead([reading]);
        // the switch's frame asks only for the new screen's panel
        f.Fetch.Ahead([newScreen]);
        f.Frame();
        Assert.Equal(16, f.Fetch.LetGoUnasked());
        Assert.True(f.Buffers[0].Freed);
        Assert.False(f.Buffers[1].Freed);
        // the CPU copy a fetch made and a read not done yet keep their usual course
        Assert.True(made.HasPixels);
        Assert.Equal(3, f.Fetch.Pending);
        f.Arrive();
        Assert.False(f.Buffers[2].Freed);
        // asked for again later, the picture let go is read again (on the worker), not made on the frame
        Assert.Equal("-", f.Frame((oldScreen, null, null, 0)));
        f.Arrive();
        Assert.Equal("old screen's next", f.Frame((oldScreen, null, null, 0)));
        Assert.Equal((4, 1), (f.Read, f.Made));
    }

    [Fact]
    public void A_picture_that_cannot_be_read_back_is_made_by_the_fetch_as_before()
    {
        var f = new Fixture();
        var panel = f.Picture("panel", readable: true, onDisk: false);
        f.Frame((panel, null, null, 0));
        f.Arrive();
        Assert.Empty(f.Buffers);
        Assert.Equal((1, 1), (f.Made, f.Read));
        Assert.Equal("panel", f.Frame((panel, null, null, 0)));
        Assert.Equal(1, f.Uploaded["panel"]);
        Assert.Equal(1, f.Made);
    }

    [Fact]
    public async Task A_picture_drawn_while_its_read_runs_waits_for_it_and_buffers_still_held_go_with_the_fetch()
    {
        var f = new Fixture();
        var loading = f.Picture("loading", late: false, readable: true);
        var notice = f.Picture("notice", readable: true);
        f.Fetch.Ahead([loading, notice]);
        var (_, done) = f.Fetching[0];
        var arrive = Task.Run(async () =>
        {
            await Task.Delay(50);
            f.Arrive();
        });
        // a picture that may not show late is drawn in this frame: the frame waits for its read, as it would for its making
        Assert.Equal("loading", f.Frame((loading, null, null, 0)));
        await arrive;
        Assert.True(done.Task.IsCompleted);
        Assert.Equal(2, f.Uploaded["loading"]);
        Assert.Equal(0, f.Made);
        Assert.False(f.Buffers[1].Freed);
        f.Fetch.Dispose();
        Assert.All(f.Buffers, b => Assert.True(b.Freed));
    }

    [Fact]
    public void A_fetch_that_fails_leaves_the_frame_to_make_the_picture_itself()
    {
        var f = new Fixture();
        var panel = f.Picture("panel");
        Assert.Equal("-", f.Frame((panel, null, null, 0)));
        f.Arrive(fail: true);
        Assert.Equal("panel", f.Frame((panel, null, null, 0)));
        Assert.Equal(1, f.Made);
    }
}
