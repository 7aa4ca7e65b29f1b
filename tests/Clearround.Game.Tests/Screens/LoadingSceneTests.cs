/*
 * Covers the loading screen from its arithmetic up to the running scene. SpriteCellTests checks
 * how a clock value becomes a texture offset, BottomUpTextureTests checks the row-reversed copy
 * the sprite sheet is drawn from, and LoadingSceneTests runs both inside a scene until gameplay
 * takes over. The last two touch shared static state such as ContentCache.Shared and therefore
 * join the GameStatics collection, while the cell arithmetic depends on its arguments alone and
 * can run in parallel.
 */
using System.Collections;
using System.Numerics;
using Clearround.Game.Content;
using Clearround.Game.Scenes;
using Clearround.Game.Screens;
using Clearround.Platform;

namespace Clearround.Game.Tests.Screens;

public class SpriteCellTests
{
    /// <summary>
    /// The index is clock times fps, truncated, then taken modulo totalCells. At 0.55 s and 10 fps
    /// that is 5, which on a 4 x 4 sheet is column 1, row 1: x = 1 * 0.25 and y = 1 - 0.25 - 1 *
    /// 0.25 = 0.5, since rows count from the top and the offset from the bottom. With totalCells 0
    /// there is no wrap, so index 20 lands in row 5 and y becomes -0.5.
    /// </summary>
    public static TheoryData<string, int, int, int, int, int, int, float, Vector2, Vector2> Cases => new()
    {
        // name, colCount, rowCount, rowNumber, colNumber, totalCells, fps, clock, offset, size
        { "index 5 at 0.55 s", 4, 4, 0, 0, 16, 10, 0.55f, new(0.25f, 0.5f), new(0.25f, 0.25f) },
        { "index 16 wraps to 0 at 1.65 s", 4, 4, 0, 0, 16, 10, 1.65f, new(0f, 0.75f), new(0.25f, 0.25f) },
        { "colNumber 1 at 0 s", 4, 4, 0, 1, 16, 10, 0f, new(0.25f, 0.75f), new(0.25f, 0.25f) },
        { "8 x 2 sheet, index 9", 8, 2, 0, 0, 16, 10, 0.95f, new(0.125f, 0f), new(0.125f, 0.5f) },
        { "last cell at 1.55 s", 4, 4, 0, 0, 16, 10, 1.55f, new(0.75f, 0f), new(0.25f, 0.25f) },
        { "truncation, not rounding: 0.19 s is index 1", 4, 4, 0, 0, 16, 10, 0.19f, new(0.25f, 0.75f), new(0.25f, 0.25f) },
        { "rowNumber 1 shifts down a row", 4, 4, 1, 0, 16, 10, 0f, new(0f, 0.5f), new(0.25f, 0.25f) },
        { "totalCells 0 leaves index 20 unwrapped", 4, 4, 0, 0, 0, 10, 2.05f, new(0f, -0.5f), new(0.25f, 0.25f) },
        { "negative clock keeps the dividend's sign", 4, 4, 0, 0, 16, 10, -0.15f, new(-0.25f, 0.75f), new(0.25f, 0.25f) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Cell_offsets_follow_the_clock(string _, int colCount, int rowCount, int rowNumber, int colNumber,
        int totalCells, int fps, float clock, Vector2 offset, Vector2 size)
    {
        var (o, s) = AnimateLoadingSprite.Cell(colCount, rowCount, rowNumber, colNumber, totalCells, fps, clock);
        Assert.Equal(offset.X, o.X, 5);
        Assert.Equal(offset.Y, o.Y, 5);
        Assert.Equal(size.X, s.X, 5);
        Assert.Equal(size.Y, s.Y, 5);
    }
}

[Collection("GameStatics")]
public class BottomUpTextureTests
{
    [Theory]
    // made for the flip alone, a source goes again once the disk cache can give it back
    [InlineData(false, true, false)]
    // made ahead for a screen that shows it, it stays
    [InlineData(true, true, true)]
    // without a disk cache it would have to be drawn again: it stays
    [InlineData(false, false, true)]
    public void A_source_made_for_the_flip_alone_is_let_go_after_it(bool heldBefore, bool diskCache, bool heldAfter)
    {
        var saved = ContentCache.Shared;
        var folder = Path.Combine(Path.GetTempPath(), "clearround-flip-" + Guid.NewGuid().ToString("N"));
        try
        {
            // A null folder gives a cache without disk storage, which decides whether the flip may
            // drop the source's pixels.
            ContentCache.Shared = new ContentCache(diskCache ? folder : null);
            int made = 0;
            // Numbers the 16 bytes of a 2 x 2 picture in order and counts how often they are made.
            // A row takes 8 bytes, so after the flip the first pixel has to be 8, 9, 10, 11.
            var sheet = new Texture2D("sheet", 2, 2, () => { made++; return Enumerable.Range(0, 16).Select(i => (byte)i).ToArray(); });
            // Reading Pixels runs the maker, so the sheet already holds its bytes before the flip.
            if (heldBefore) _ = sheet.Pixels;
            var flipped = BottomUpTexture.Of(sheet);
            Assert.Equal(new byte[] { 8, 9, 10, 11 }, flipped.Pixels[..4]);
            Assert.Equal(heldAfter, sheet.HasPixels);
            Assert.Equal(1, made);
        }
        finally
        {
            // The cache is shared by the whole process, so the saved one goes back even when an
            // assertion fails; otherwise later tests would use this temporary folder.
            ContentCache.Shared = saved;
            if (Directory.Exists(folder)) Directory.Delete(folder, true);
        }
    }

    [Theory]
    // 1, 2, 3 and 4 rows: the middle row of an odd count stays where it is
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void A_flipped_copy_read_back_has_the_rows_the_made_one_has_and_the_source_makes_no_copy(int rows)
    {
        // With at most 32 bytes the largest value is 31 * 5 + 1 = 156, so no byte wraps or repeats
        // and a misplaced row cannot go unnoticed.
        var source = Enumerable.Range(0, 2 * rows * 4).Select(i => (byte)(i * 5 + 1)).ToArray();
        int made = 0, read = 0;
        var sheet = new Texture2D("sheet", 2, rows, () => { made++; return (byte[])source.Clone(); })
        {
            ReadBack = into => { read++; source.CopyTo(into); return true; },
        };
        var flipped = BottomUpTexture.Of(sheet);
        var into = new byte[source.Length];
        Assert.True(flipped.ReadBack!(into));
        // One read and no make: the flipped copy fills the caller's buffer through the source's
        // ReadBack and leaves the source without pixels of its own.
        Assert.Equal((0, 1, false), (made, read, sheet.HasPixels));
        // held by its owner: copied from what it holds, not read again
        Assert.Equal(flipped.Pixels, into);
        _ = sheet.Pixels;
        var again = new byte[source.Length];
        Assert.True(flipped.ReadBack!(again));
        Assert.Equal(into, again);
        Assert.Equal(1, read);
    }

    [Fact]
    public void A_flipped_copy_can_be_read_back_only_when_its_source_can_and_a_failed_read_says_so()
    {
        // Two different answers for the caller: a null delegate means reading back is not possible
        // at all, while false from an existing delegate means that this read failed.
        Assert.Null(BottomUpTexture.Of(new Texture2D("made only", 2, 2, () => new byte[16])).ReadBack);
        var missing = new Texture2D("missing", 2, 2, () => new byte[16]) { ReadBack = _ => false };
        Assert.False(BottomUpTexture.Of(missing).ReadBack!(new byte[16]));
    }

    [Fact]
    public void Rows_are_stored_in_reverse_order_once_per_picture()
    {
        // Only the first byte of each pixel is set, to 10 * y + x, so the rows read 0 1, 10 11, 20
        // 21 and must come out as 20 21, 10 11, 0 1.
        var pixels = new byte[2 * 3 * 4];
        for (int y = 0; y < 3; y++)
            for (int x = 0; x < 2; x++) pixels[(y * 2 + x) * 4] = (byte)(10 * y + x);
        var picture = new Texture2D("rows", 2, 3, pixels);
        var flipped = BottomUpTexture.Of(picture);
        Assert.Equal(new byte[] { 20, 21, 10, 11, 0, 1 }, Enumerable.Range(0, 6).Select(i => flipped.Pixels[i * 4]));
        // A second request returns the same instance, and the check below shows that the flip did
        // not reorder the source in place.
        Assert.Same(flipped, BottomUpTexture.Of(picture));
        Assert.Equal(0, picture.Pixels[0]);
    }
}

[Collection("GameStatics")]
public class LoadingSceneTests
{
    /// <summary>
    /// A scene with nothing but the sprite, so no gameplay load replaces it while the clock is
    /// watched. The yield break makes the method an iterator without intermediate steps.
    /// </summary>
    private static IEnumerable SpriteOnly(SceneBuildContext ctx)
    {
        var go = ctx.Create("Sprite");
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = LoadingScene.UprightQuad("q", 1, 1);
        r.SetMaterial(new Material("sprite", Color.White) { Unlit = true });
        go.AddComponent<AnimateLoadingSprite>();
        yield break;
    }

    [Fact]
    public void The_sprite_script_moves_its_material_by_the_game_clock_and_stands_still_at_time_scale_0()
    {
        using var game = new GameHarness();
        game.Engine.Scenes.Register("SpriteOnly", SpriteOnly);
        game.Headless.Load("SpriteOnly");
        var sprite = game.Engine.Find("Sprite")!;
        var material = sprite.GetComponent<MeshRenderer>()!.Material;
        // The small tolerance accepts a clock that, added up from frame times, stops just short of
        // 0.55.
        game.Headless.RunUntil(() => game.Engine.Time.Time >= 0.55f - 1e-4f);
        game.Step(); // still inside cell 5 (0.5 .. 0.6 s)
        Assert.Equal(new Vector2(0.25f, 0.5f), material.GetTextureOffset("_MainTex"));
        Assert.Equal(new Vector2(0.25f, 0.25f), material.GetTextureScale("_MainTex"));
        Assert.Equal(material.MainTextureOffset, sprite.GetComponent<AnimateLoadingSprite>()!.offset);

        // The cell is worked out from the game clock, so frames that add no game time must leave
        // the offset at cell 5.
        game.Engine.Time.TimeScale = 0f;
        game.Step(60);
        Assert.Equal(new Vector2(0.25f, 0.5f), material.MainTextureOffset);
    }

    [Fact]
    public void The_loading_scene_logs_its_name_and_builds_the_gameplay_scene_over_frames_while_the_sprite_plays()
    {
        using var rig = new ScreensRig();
        rig.Engine.Scenes.Load(SceneNames.Loading);
        rig.Step();
        Assert.Equal(SceneNames.Loading, rig.Engine.Scenes.ActiveName);
        Assert.Contains("Loaded scene: " + SceneNames.Loading, rig.Game.Log);

        var sprite = rig.Engine.Find("LoadingSprite")!;
        var material = sprite.GetComponent<MeshRenderer>()!.Material;
        Assert.Equal(BottomUpTexture.Of(ScreenPictures.Current.GallopSheet), material.MainTexture);
        Assert.True(material.Unlit);
        Assert.NotNull(rig.Engine.FindObjectOfType<Camera>());
        var backdrop = rig.Engine.Find("Backdrop")!.Transform.LocalScale;
        Assert.Equal(1280f / 720f, backdrop.X / backdrop.Y, 3); // stretched over the whole view

        // Collects the distinct offsets seen while loading; two or more prove that the sprite
        // moved. The limit of 100 frames keeps a load that never finishes from hanging the test.
        var offsets = new HashSet<Vector2>();
        int framesInLoading = 0;
        while (rig.Engine.Scenes.ActiveName == SceneNames.Loading && framesInLoading < 100)
        {
            offsets.Add(material.MainTextureOffset);
            rig.Step();
            framesInLoading++;
        }
        Assert.Equal(SceneNames.GamePlay, rig.Engine.Scenes.ActiveName);
        // At least one frame per build chunk shows that the gameplay scene is built in slices,
        // which is what leaves frames for the sprite to play in.
        Assert.True(framesInLoading >= ScreensRig.GamePlayChunks, $"switched after {framesInLoading} frames");
        Assert.True(offsets.Count >= 2, "the sprite did not move while the scene loaded");
        Assert.Null(rig.Engine.Find("LoadingSprite"));
    }
}
