/*
 * Pins down what the horse and rider models promise to code that looks things up by name or
 * position: bone paths, clip names and their order, weapon handles, and a limited number of drawn
 * items. Each test builds its model on a ModelStage and inspects the finished object, and the last
 * one also renders a frame.
 */
using System.Numerics;
using Clearround.Game.Content;
using Clearround.Platform;

namespace Clearround.Game.Tests.Models;

public class ModelContractTests
{
    public static TheoryData<string> Horses => new() { "standard", "royal" };

    private static GameObject MakeHorse(SceneBuildContext ctx, string which) =>
        which == "royal" ? HorseModels.CreateRoyalHorse(ctx) : HorseModels.CreateStandardHorse(ctx);

    [Theory]
    [MemberData(nameof(Horses))]
    public void A_horse_has_its_spine_path_saddle_and_every_listed_clip(string which)
    {
        GameObject? horse = null;
        using var stage = new ModelStage(ctx => horse = MakeHorse(ctx, which));
        // The two horses name their bones differently, so the path depends on the horse.
        var path = which == "royal" ? "horse_BIP/horse Pelvis/horse Spine/horse Spine1" : "Bip01/Bip01 Pelvis/Bip01 Spine/Bip01 Spine1";
        Assert.NotNull(horse!.Transform.Find(path));
        var saddle = horse.Transform.Find("horseSaddle");
        Assert.NotNull(saddle);
        Assert.NotNull(saddle!.GameObject.GetComponent<MeshRenderer>());
        var anim = horse.GetComponent<Animation>()!;
        var list = which == "royal" ? HorseModels.RoyalClipList : HorseModels.StandardClipList;
        foreach (var name in list) Assert.True(anim.HasClip(name), $"{which} horse lacks \"{name}\"");
        // Places 0, 3 and 4 hold the idle, the gallop and the jump for both horses, so reordering
        // either list fails here even if no clip is lost.
        Assert.Equal(which == "royal" ? "horse_Idle" : "horseIdle", list[0]);
        Assert.Equal(which == "royal" ? "horse_galloping" : "horseRun", list[3]);
        Assert.Equal(which == "royal" ? "horse_jump" : "horseJump", list[4]);
        // A track finds its bone by path, so each path must lead to a child of this horse; an
        // empty one is refused.
        foreach (var clip in anim.States)
            foreach (var track in clip.Clip.Tracks)
                Assert.True(track.Path.Length > 0 && horse.Transform.Find(track.Path) != null, $"{clip.Name}: no bone at \"{track.Path}\"");
    }

    [Fact]
    public void The_rider_has_every_clip_of_the_vocabulary_and_its_weapon_handles()
    {
        RiderParts? rider = null;
        using var stage = new ModelStage(ctx => rider = RiderModel.Create(ctx));
        var r = rider!;
        var anim = r.Root.GetComponent<Animation>()!;
        Assert.Same(anim, r.Animation);
        // Each base action stands for three clips: plain, with "Bow" and with "Sword" appended.
        // Adding a base action therefore requires all three.
        var names = ClipLibrary.BaseActions.SelectMany(b => new[] { b, b + "Bow", b + "Sword" })
            .Concat(ClipLibrary.DirectActions).Concat(ClipLibrary.MountedActions).Concat(RiderModel.ShowcaseClipList);
        foreach (var n in names) Assert.True(anim.HasClip(n), $"rider lacks \"{n}\"");
        Assert.NotNull(r.Bow.GameObject.GetComponent<Renderer>());
        Assert.NotNull(r.Sword.GameObject.GetComponent<Renderer>());
        Assert.NotNull(r.Quiver.GameObject.GetComponent<Renderer>());
        // The string hand has to sit beside the bow, under the same parent.
        Assert.Same(r.BowStringHand, r.Bow.Parent!.Find("bowStringHand"));
        Assert.Equal(6, r.Arrows.Length);
        Assert.All(r.Arrows, a =>
        {
            Assert.Same(r.Quiver, a.Parent);
            Assert.NotNull(a.GameObject.GetComponent<Renderer>());
        });
        // Guards against one arrow being listed several times to make up the six.
        Assert.Equal(6, r.Arrows.Select(a => a.GameObject).Distinct().Count());
    }

    [Theory]
    [InlineData("standard")]
    [InlineData("royal")]
    [InlineData("rider")]
    public void Each_model_draws_in_few_items(string which)
    {
        using var stage = new ModelStage(ctx =>
        {
            if (which == "rider") RiderModel.Create(ctx);
            else MakeHorse(ctx, which);
        });
        // A frame has to be drawn before the renderer has a last one to count.
        stage.Headless.Step();
        // The bounds are inclusive. The lower one catches a model that is hardly drawn at all, the
        // upper one a model split into too many pieces.
        int items = stage.Headless.Renderer.Last!.Items.Count;
        // the rider's sword is put away while the bow is out (every arrow is an object of its own)
        Assert.InRange(items, 10, which == "rider" ? 27 : 24);
    }
}
