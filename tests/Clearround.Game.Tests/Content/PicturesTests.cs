/*
 * Checks the game's painted GUI pictures by reading their finished pixels: size, number of
 * colours, brightness, transparency and whether two pictures differ. The data tables hold
 * functions rather than pictures, so a picture is fetched when a row's function is called, and the
 * name test walks three of the tables a second time. Pixel arrays are read as four bytes to a
 * pixel, row after row, with alpha in the fourth. Paintings, at the end, supplies the colour count
 * and the brightness average that the size and button tests rely on.
 */
using Clearround.Game.Content;
using Clearround.Platform;

namespace Clearround.Game.Tests.Content;

public class PicturesTests
{
    // name, picture, expected width and height in pixels (small GUI pictures are drawn at twice their design size)
    public static TheoryData<string, Func<Texture2D>, int, int> Sizes() => new()
    {
        { "HudTime", () => Pictures.HudTime, 240, 88 },
        { "HudHurdles", () => Pictures.HudHurdles, 240, 88 },
        { "HudFaults", () => Pictures.HudFaults, 240, 88 },
        { "JumpControl", () => Pictures.JumpControl, 320, 320 },
        { "JumpControlPressed", () => Pictures.JumpControlPressed, 320, 320 },
        { "PushControl", () => Pictures.PushControl, 320, 320 },
        { "PushControlPressed", () => Pictures.PushControlPressed, 320, 320 },
        { "EasyControl", () => Pictures.EasyControl, 320, 320 },
        { "EasyControlPressed", () => Pictures.EasyControlPressed, 320, 320 },
        { "ProgressBarEmpty", () => Pictures.ProgressBarEmpty, 72, 800 },
        { "ProgressBarFull", () => Pictures.ProgressBarFull, 72, 800 },
        { "MenuBox", () => Pictures.MenuBox, 760, 800 },
        { "EffectsOn", () => Pictures.EffectsOn, 220, 260 },
        { "EffectsOff", () => Pictures.EffectsOff, 220, 260 },
        { "MusicOn", () => Pictures.MusicOn, 220, 260 },
        { "MusicOff", () => Pictures.MusicOff, 220, 260 },
        { "MusicElementOn", () => Pictures.MusicElementOn, 192, 192 },
        { "MusicElementOff", () => Pictures.MusicElementOff, 192, 192 },
        { "SoundElementOn", () => Pictures.SoundElementOn, 192, 192 },
        { "SoundElementOff", () => Pictures.SoundElementOff, 192, 192 },
        { "Coin", () => Pictures.Coin, 128, 128 },
        { "Lock", () => Pictures.Lock, 512, 320 },
        { "BarBackground", () => Pictures.BarBackground, 886, 74 },
        { "BarFill", () => Pictures.BarFill, 886, 74 },
        { "SwipeToggleOn", () => Pictures.SwipeToggleOn, 1070, 378 },
        { "SwipeToggleOff", () => Pictures.SwipeToggleOff, 1070, 378 },
        { "ButtonToggleOn", () => Pictures.ButtonToggleOn, 1070, 378 },
        { "ButtonToggleOff", () => Pictures.ButtonToggleOff, 1070, 378 },
        { "ExitPanel", () => Pictures.ExitPanel, 1200, 720 },
        { "PanelBox", () => Pictures.PanelBox, 800, 600 },
        { "LabelBackground", () => Pictures.LabelBackground, 600, 120 },
        { "TestBanner", () => Pictures.TestBanner, 640, 100 },
        { "TestAdvertisement", () => Pictures.TestAdvertisement, 1024, 768 },
        { "Instructions", () => Pictures.Instructions, 1024, 768 },
        { "Loading", () => Pictures.Loading, 1024, 768 },
        { "PauseMenuBackground", () => Pictures.PauseMenuBackground, 1024, 768 },
        { "GameOverPanel", () => Pictures.GameOverPanel, 1024, 768 },
        { "GameOverNotice", () => Pictures.GameOverNotice, 660, 380 },
        { "LevelCompletePanel", () => Pictures.LevelCompletePanel, 1024, 768 },
        { "SettingsBackground", () => Pictures.SettingsBackground, 768, 1024 },
        { "GallopSheet", () => Pictures.GallopSheet, 1024, 1024 },
        { "LevelPicture0", () => Pictures.LevelPicture(0), 512, 320 },
        { "LevelPicture1", () => Pictures.LevelPicture(1), 512, 320 },
        { "LevelPicture2", () => Pictures.LevelPicture(2), 512, 320 },
        { "LevelPicture3", () => Pictures.LevelPicture(3), 512, 320 },
    };

    // name, the three looks, expected width and height in pixels
    public static TheoryData<string, Func<ButtonLooks>, int, int> Buttons() => new()
    {
        { "PlayWide", () => Pictures.PlayWide, 560, 114 },
        { "PlayMenu", () => Pictures.PlayMenu, 420, 280 },
        { "Resume", () => Pictures.Resume, 600, 260 },
        { "Restart", () => Pictures.Restart, 600, 260 },
        { "Home", () => Pictures.Home, 600, 260 },
        { "Replay", () => Pictures.Replay, 434, 180 },
        { "HomeSmall", () => Pictures.HomeSmall, 434, 180 },
        { "Next", () => Pictures.Next, 434, 180 },
        { "Pause", () => Pictures.Pause, 134, 150 },
        { "Yes", () => Pictures.Yes, 360, 144 },
        { "No", () => Pictures.No, 360, 144 },
        { "More", () => Pictures.More, 360, 144 },
        { "TryIt", () => Pictures.TryIt, 360, 144 },
        { "Plus", () => Pictures.Plus, 128, 192 },
        { "Minus", () => Pictures.Minus, 128, 192 },
        { "Back", () => Pictures.Back, 228, 192 },
    };

    /// <summary>
    /// One size serves both looks of a row. The function has to stay the second column, because the
    /// name test reads it by position and casts it to Func&lt;TwoLooks&gt;.
    /// </summary>
    public static TheoryData<string, Func<TwoLooks>, int, int> Pairs() => new()
    {
        { "GalleryNext", () => Pictures.GalleryNext, 200, 200 },
        { "GalleryPrev", () => Pictures.GalleryPrev, 200, 200 },
        { "GalleryBack", () => Pictures.GalleryBack, 200, 200 },
        { "GalleryBuy", () => Pictures.GalleryBuy, 400, 160 },
        { "GallerySelect", () => Pictures.GallerySelect, 400, 160 },
    };

    /// <summary>
    /// Pins each picture to an exact size, then asks for at least 16 colours, so that a blank or
    /// single-fill result fails even when its size is right.
    /// </summary>
    [Theory]
    [MemberData(nameof(Sizes))]
    public void Picture_has_its_size_and_is_not_one_flat_colour(string name, Func<Texture2D> picture, int width, int height)
    {
        var t = picture();
        Assert.Equal((width, height), (t.Width, t.Height));
        Assert.True(Paintings.DistinctColours(t) >= 16, $"{name} is (nearly) one flat colour");
    }

    /// <summary>
    /// The three looks must share one size, differ byte for byte, and be ordered in brightness:
    /// active below normal, normal below hover.
    /// </summary>
    [Theory]
    [MemberData(nameof(Buttons))]
    public void Button_looks_share_a_size_and_differ_hover_brighter_active_darker(string name, Func<ButtonLooks> looks, int width, int height)
    {
        var b = looks();
        foreach (var t in new[] { b.Normal, b.Hover, b.Active })
        {
            Assert.Equal((width, height), (t.Width, t.Height));
            Assert.True(Paintings.DistinctColours(t) >= 16, $"{name}: {t.Name} is flat");
        }
        // Identical looks fail here with a message of their own; the brightness checks below would
        // report them only as two equal numbers.
        Assert.False(b.Normal.Pixels.AsSpan().SequenceEqual(b.Hover.Pixels), $"{name}: hover looks like normal");
        Assert.False(b.Normal.Pixels.AsSpan().SequenceEqual(b.Active.Pixels), $"{name}: active looks like normal");
        Assert.False(b.Hover.Pixels.AsSpan().SequenceEqual(b.Active.Pixels), $"{name}: active looks like hover");
        // The averages are weighted by alpha, so clear pixels around a button's shape do not pull
        // them down. Both comparisons that follow are strict: a look exactly as bright as normal
        // fails.
        float normal = Paintings.MeanLuminance(b.Normal), hover = Paintings.MeanLuminance(b.Hover), active = Paintings.MeanLuminance(b.Active);
        Assert.True(hover > normal, $"{name}: hover {hover} not brighter than normal {normal}");
        Assert.True(active < normal, $"{name}: active {active} not darker than normal {normal}");
    }

    [Theory]
    [MemberData(nameof(Pairs))]
    public void Gallery_buttons_have_a_pressed_look_that_differs(string name, Func<TwoLooks> looks, int width, int height)
    {
        var b = looks();
        Assert.Equal((width, height), (b.Normal.Width, b.Normal.Height));
        Assert.Equal((width, height), (b.Pressed.Width, b.Pressed.Height));
        // Differing bytes alone would accept a pressed look that is brighter, so the next check
        // also fixes the direction of the change.
        Assert.False(b.Normal.Pixels.AsSpan().SequenceEqual(b.Pressed.Pixels), $"{name}: pressed looks like normal");
        Assert.True(Paintings.MeanLuminance(b.Pressed) < Paintings.MeanLuminance(b.Normal), $"{name}: pressed is not darker");
    }

    /// <summary>
    /// No sizes are given here because each of these pictures has its row in Sizes. For the same
    /// reason the name test leaves this table out: adding it would list those names twice.
    /// </summary>
    public static TheoryData<string, Func<Texture2D>, Func<Texture2D>> OnOffPairs() => new()
    {
        { "Jump", () => Pictures.JumpControl, () => Pictures.JumpControlPressed },
        { "Push", () => Pictures.PushControl, () => Pictures.PushControlPressed },
        { "Easy", () => Pictures.EasyControl, () => Pictures.EasyControlPressed },
        { "Effects", () => Pictures.EffectsOn, () => Pictures.EffectsOff },
        { "Music", () => Pictures.MusicOn, () => Pictures.MusicOff },
        { "MusicElement", () => Pictures.MusicElementOn, () => Pictures.MusicElementOff },
        { "SoundElement", () => Pictures.SoundElementOn, () => Pictures.SoundElementOff },
        { "Swipe", () => Pictures.SwipeToggleOn, () => Pictures.SwipeToggleOff },
        { "ButtonControl", () => Pictures.ButtonToggleOn, () => Pictures.ButtonToggleOff },
        { "Progress", () => Pictures.ProgressBarEmpty, () => Pictures.ProgressBarFull },
        { "Bar", () => Pictures.BarBackground, () => Pictures.BarFill },
    };

    [Theory]
    [MemberData(nameof(OnOffPairs))]
    public void The_two_states_of_a_control_look_different(string name, Func<Texture2D> a, Func<Texture2D> b)
    {
        // Either state may be the brighter one; a single differing byte is enough. SequenceEqual
        // is also false for arrays of unequal length, so the equal sizes of a pair are held by
        // Sizes, not by this test.
        Assert.False(a().Pixels.AsSpan().SequenceEqual(b().Pixels), $"{name}: both states are the same picture");
    }

    /// <summary>
    /// Compares each level picture with those after it, so every pair is checked once; a count of
    /// 4, for example, gives 6 comparisons. Valid indices run from 0 to LevelCount - 1, and the
    /// neighbour on either side of that range must throw.
    /// </summary>
    [Fact]
    public void Level_pictures_differ_and_other_indices_are_refused()
    {
        var all = Enumerable.Range(0, Pictures.LevelCount).Select(Pictures.LevelPicture).ToArray();
        for (int i = 0; i < all.Length; i++)
            for (int j = i + 1; j < all.Length; j++)
                Assert.False(all[i].Pixels.AsSpan().SequenceEqual(all[j].Pixels), $"levels {i} and {j} look the same");
        Assert.Throws<ArgumentOutOfRangeException>(() => Pictures.LevelPicture(-1));
        Assert.Throws<ArgumentOutOfRangeException>(() => Pictures.LevelPicture(Pictures.LevelCount));
    }

    /// <summary>
    /// These pictures must cover what lies behind them completely, so every alpha byte has to be
    /// 255.
    /// </summary>
    [Theory]
    [InlineData("Loading")]
    [InlineData("SettingsBackground")]
    [InlineData("TestAdvertisement")]
    public void Pictures_that_replace_the_screen_are_opaque(string name)
    {
        // The picture is looked up by its property name, since attribute arguments must be
        // constants. Renaming the property therefore breaks this test when it runs, not when it
        // compiles.
        var t = (Texture2D)typeof(Pictures).GetProperty(name)!.GetValue(null)!;
        // Steps through the alpha bytes at 3, 7, 11 and so on; dividing by 4 turns the offset back
        // into a pixel number, so offset 7 is reported as pixel 1.
        for (int i = 3; i < t.Pixels.Length; i += 4)
            Assert.True(t.Pixels[i] == 255, $"{name} is see-through at pixel {i / 4}");
    }

    [Theory]
    [InlineData("PauseMenuBackground")]
    [InlineData("GameOverPanel")]
    [InlineData("LevelCompletePanel")]
    [InlineData("Instructions")]
    public void Overlays_dim_the_game_without_hiding_it_at_the_edges(string name)
    {
        var t = (Texture2D)typeof(Pictures).GetProperty(name)!.GetValue(null)!;
        // Samples one point near each corner, four pixels in from both edges. For a 1024 by 768
        // picture these are (4, 4), (1019, 4), (4, 763) and (1019, 763).
        foreach (var (x, y) in new[] { (4, 4), (t.Width - 5, 4), (4, t.Height - 5), (t.Width - 5, t.Height - 5) })
        {
            // Row times width plus column gives the pixel, times 4 its first byte, plus 3 its
            // alpha: (4, 4) in a picture 1024 wide is byte 16403.
            byte alpha = t.Pixels[(y * t.Width + x) * 4 + 3];
            // Both ends of the range are allowed. An alpha near 0 would leave the game undimmed,
            // and one near 255 would hide it.
            Assert.InRange(alpha, 40, 230);
        }
    }

    /// <summary>
    /// Cuts the 1024 by 1024 sheet into a 4 by 4 grid of 256-pixel cells, then checks that each
    /// cell is filled enough, clear at its border and unlike the others.
    /// </summary>
    [Fact]
    public void The_gallop_sheet_has_sixteen_different_frames_that_stay_inside_their_cells()
    {
        var sheet = Pictures.GallopSheet;
        const int cell = 256;
        var frames = new byte[16][];
        for (int i = 0; i < 16; i++)
        {
            // Frames run left to right, then down: frame 6 is in column 2 of row 1, so its cell
            // starts at (512, 256).
            int cx = (i % 4) * cell, cy = (i / 4) * cell;
            var frame = new byte[cell * cell * 4];
            // A cell's rows are not adjacent in the sheet, where a whole sheet row lies between
            // their starts, so they are copied one at a time into a tightly packed array.
            for (int y = 0; y < cell; y++)
                Array.Copy(sheet.Pixels, ((cy + y) * sheet.Width + cx) * 4, frame, y * cell * 4, cell * 4);
            frames[i] = frame;
            int ink = 0;
            // Only pixels more than half opaque count as ink. The limit is 65536 / 20 = 3276 in
            // whole numbers, so a frame needs at least 3277 of them.
            for (int k = 3; k < frame.Length; k += 4) if (frame[k] > 128) ink++;
            Assert.True(ink > cell * cell / 20, $"frame {i} is nearly empty");
            // the outermost ring of every cell is clear, so neighbouring frames never bleed into each other
            for (int k = 0; k < cell; k++)
                foreach (var (x, y) in new[] { (k, 0), (k, cell - 1), (0, k), (cell - 1, k) })
                    Assert.True(frame[(y * cell + x) * 4 + 3] < 8, $"frame {i} touches its cell edge at ({x}, {y})");
        }
        // Compares all 120 pairs of frames, so a repeated pose fails wherever in the sheet it
        // stands.
        for (int i = 0; i < 16; i++)
            for (int j = i + 1; j < 16; j++)
                Assert.False(frames[i].AsSpan().SequenceEqual(frames[j]), $"frames {i} and {j} are the same");
    }

    /// <summary>
    /// Assert.Same compares references, so an equal picture painted a second time would fail. This
    /// covers single pictures, button looks as a group, and level pictures fetched by index.
    /// </summary>
    [Fact]
    public void Pictures_are_made_once_and_shared_even_when_asked_for_at_the_same_time()
    {
        Assert.Same(Pictures.Coin, Pictures.Coin);
        Assert.Same(Pictures.Home, Pictures.Home);
        Assert.Same(Pictures.LevelPicture(2), Pictures.LevelPicture(2));
        var seen = new Texture2D[16];
        // Each iteration writes only its own slot, so the array needs no lock, and Parallel.For
        // returns after all sixteen requests have finished.
        Parallel.For(0, seen.Length, i => seen[i] = Pictures.TestBanner);
        Assert.All(seen, t => Assert.Same(seen[0], t));
    }

    /// <summary>
    /// Gathers the name of every picture and look in the three size tables; one repeated name makes
    /// the distinct count smaller than the full count. A picture added to one of those tables is
    /// covered here without further change.
    /// </summary>
    [Fact]
    public void Every_picture_has_its_own_name()
    {
        var names = new List<string>();
        foreach (var row in Sizes()) names.Add(((Func<Texture2D>)row[1])().Name);
        foreach (var row in Buttons())
        {
            var b = ((Func<ButtonLooks>)row[1])();
            names.AddRange([b.Normal.Name, b.Hover.Name, b.Active.Name]);
        }
        foreach (var row in Pairs())
        {
            var b = ((Func<TwoLooks>)row[1])();
            names.AddRange([b.Normal.Name, b.Pressed.Name]);
        }
        Assert.Equal(names.Count, names.Distinct().Count());
    }
}

/// <summary>Measurements on finished pictures.</summary>
internal static class Paintings
{
    /// <summary>
    /// Reads each pixel's four bytes as one integer, so the same colour at two alpha values counts
    /// as two. Counting stops at 64, which is ample for the callers' limit of 16 and spares
    /// scanning the rest of a large picture; a result of 64 therefore means 64 or more.
    /// </summary>
    public static int DistinctColours(Texture2D t)
    {
        var set = new HashSet<int>();
        for (int i = 0; i < t.Pixels.Length && set.Count < 64; i += 4)
            set.Add(BitConverter.ToInt32(t.Pixels, i));
        return set.Count;
    }

    /// <summary>Average brightness of the visible pixels, weighted by their alpha.</summary>
    public static float MeanLuminance(Texture2D t)
    {
        // One opaque white pixel beside a fully clear one gives sum 255 and weight 1, hence 255
        // rather than half of it.
        double sum = 0, weight = 0;
        for (int i = 0; i < t.Pixels.Length; i += 4)
        {
            double a = t.Pixels[i + 3] / 255.0;
            // The three colour factors add up to 1, so the result stays on the 0 to 255 scale of
            // the bytes.
            sum += a * (0.299 * t.Pixels[i] + 0.587 * t.Pixels[i + 1] + 0.114 * t.Pixels[i + 2]);
            weight += a;
        }
        // A picture with no visible pixel has weight 0; the tiny floor makes its result 0 instead
        // of the NaN that 0 / 0 would give.
        return (float)(sum / Math.Max(weight, 1e-9));
    }
}
