/*
 * Boots a headless game and checks the sound controller by the audio requests, volumes,
 * preferences and log lines it leaves. The constructor brings the harness up in an empty scene,
 * finds the controller and fills its clip fields. Tests then send operations by name with Send and
 * look at what Requests or the log gained since a count taken beforehand. The effects source is a
 * static field, so the class joins the GameStatics collection, whose tests xUnit does not run in
 * parallel with one another.
 */
using Clearround.Game.Audio;
using Clearround.Platform;

namespace Clearround.Game.Tests.Audio;

[Collection("GameStatics")]
public sealed class SoundControllerTests : IDisposable
{
    private readonly GameHarness game;
    private readonly StartUpSoundController_Script sc;

    /// <summary>
    /// xUnit makes a new instance for each test case, so each starts with its own booted game. Boot
    /// has to come before the lookup; if no controller were found, GiveClips would throw on the
    /// null and the case would fail here.
    /// </summary>
    public SoundControllerTests()
    {
        game = new GameHarness();
        // an empty first scene: the main menu starts its music and has an ads object
        game.Engine.Scenes.Register("Empty", static _ => Array.Empty<object>());
        game.Boot("Empty");
        sc = game.Engine.FindObjectOfType<StartUpSoundController_Script>()!;
        GiveClips(sc);
    }

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Silence at 44,100 samples a second: 0.5 s gives 22,050 zero samples. The tests recognise a
    /// clip by its name.
    /// </summary>
    private static AudioClip Clip(string name, float seconds) => new(name, new float[(int)(44100 * seconds)]);

    private static void GiveClips(StartUpSoundController_Script c)
    {
        c.bgMusic_MenuClip = Clip("menu", 20);
        c.bgMusic_MenuGalleryClip = Clip("gallery", 20);
        c.bgMusic_GamePlayClip = Clip("gameplay", 20);
        c.bgMusic_Running_Clip = Clip("running", 3);
        // Names each effect clip after its own field, which lets the effects test expect the field
        // name in the request. GetField returns null for a name it does not find among the public
        // fields, so renaming one makes this throw.
        foreach (var f in new[] { "buttonJump_Clip", "buttonFall_Clip", "buttonSwipe_Clip", "buttonCollide_Clip", "buttonFault_Clip",
                     "buttonWin_Clip", "buttonDeath_Clip", "buttonGameStart_Clip" })
            typeof(StartUpSoundController_Script).GetField(f)!.SetValue(c, Clip(f, 0.5f));
    }

    private void Send(string op) => sc.GameObject.SendMessage(op);
    /// <summary>
    /// Leaves volume changes out so that they do not disturb the counts. ToList takes a snapshot:
    /// requests made later do not appear in a list already fetched.
    /// </summary>
    private List<AudioRequest> Requests() => game.Engine.AudioRequests.Where(r => r.Kind != AudioRequestKind.Volume).ToList();

    [Fact]
    public void Start_creates_three_sources_at_the_saved_or_default_volumes_and_survives_scene_loads()
    {
        Assert.Equal(0.25f, sc.bgMusic!.Volume);
        Assert.Equal(0.25f, sc.bgMusic2!.Volume);
        Assert.Equal(0.5f, StartUpSoundController_Script.buttonSound!.Volume);
        Assert.True(sc.bgMusic.Loop && sc.bgMusic2.Loop && !StartUpSoundController_Script.buttonSound.Loop);
        Assert.False(sc.bgMusic.IsPlaying || sc.bgMusic2.IsPlaying);
        game.Engine.Scenes.Load("MainMenu_3D_Scene");
        game.Step(2);
        Assert.Same(sc, game.Engine.FindObjectOfType<StartUpSoundController_Script>());
    }

    [Theory]
    [InlineData("setMenuBGMusic", "menu")]
    [InlineData("setMenuGallery", "gallery")]
    [InlineData("setGamePlayBGMusic", "gameplay")]
    public void Music_operations_restart_the_background_source_from_the_beginning(string op, string clip)
    {
        Send(op);
        game.Step(30);
        // Counted after the first Send, so the Stop and Play seen below belong to the second one.
        int before = Requests().Count;
        Send(op); // while playing: stopped and played again
        var after = Requests().Skip(before).ToList();
        Assert.Equal(new[] { AudioRequestKind.Stop, AudioRequestKind.Play }, after.Select(r => r.Kind));
        Assert.Equal(clip, after[1].Clip);
        Assert.True(sc.bgMusic!.IsPlaying);
    }

    [Theory]
    [InlineData("setGamePlayBGMusicPause")]
    [InlineData("pauseGamePlayBGMusic")]
    public void Both_pause_messages_stop_the_background_music_and_do_nothing_when_stopped(string op)
    {
        int before = Requests().Count;
        // Nothing is playing yet, so the pause must add no request, not even a Stop.
        Send(op);
        Assert.Equal(before, Requests().Count);
        Send("setGamePlayBGMusic");
        Send(op);
        Assert.False(sc.bgMusic!.IsPlaying);
    }

    [Fact]
    public void The_running_loop_starts_once_with_its_log_line_and_is_not_restarted_while_playing()
    {
        Send("setRunningMusic");
        game.Step(10);
        int requests = Requests().Count;
        Send("setRunningMusic");
        Assert.Equal(requests, Requests().Count);
        Assert.Single(game.Log, m => m == "horse running true");
        Send("setRunningMusicPause");
        Assert.False(sc.bgMusic2!.IsPlaying);
        // After a real stop the loop starts and logs again: two lines for three sends, since the
        // one sent while playing logged nothing.
        Send("setRunningMusic");
        Assert.Equal(2, game.Log.Count(m => m == "horse running true"));
    }

    [Fact]
    public void Volume_operations_write_the_preference_only_when_a_source_changes_and_come_back_on_the_next_start()
    {
        var prefs = game.Engine.Prefs;
        // At the default volumes an increase changes nothing, so neither key is created; one
        // decrease then goes straight from 0.25 and 0.5 to 0 and stores it.
        Send("soundVolumeInc");
        Send("FXVolumeInc");
        Assert.False(prefs.HasKey("soundVolume"));
        Assert.False(prefs.HasKey("FXVolume"));

        Send("soundVolumeDec");
        Send("FXVolumeDec");
        Assert.Equal(0f, sc.bgMusic!.Volume);
        Assert.Equal(0f, sc.bgMusic2!.Volume);
        Assert.Equal(0f, prefs.GetFloat("soundVolume"));
        Assert.Equal(0f, prefs.GetFloat("FXVolume"));
        game.Step();

        // Shares the first harness's storage but has its own controller, so its music volumes come
        // out as 0 instead of the default 0.25 by way of the saved preference.
        using var next = new GameHarness(storage: game.Headless.Storage);
        next.Boot();
        var again = next.Engine.FindObjectOfType<StartUpSoundController_Script>()!;
        Assert.Equal(0f, again.bgMusic!.Volume);
        Assert.Equal(0f, again.bgMusic2!.Volume);
        Assert.Equal(0f, StartUpSoundController_Script.buttonSound!.Volume);
    }

    [Theory]
    [InlineData("playGameStartSound", "buttonGameStart_Clip", null)]
    [InlineData("playJumpSound", "buttonJump_Clip", "calling jumpsound")]
    [InlineData("playFallSound", "buttonFall_Clip", "calling fallsound")]
    [InlineData("playFaultSound", "buttonFault_Clip", null)]
    [InlineData("playWinSound", "buttonWin_Clip", "calling Winsound")]
    [InlineData("playDeathSound", "buttonDeath_Clip", "calling Death Sound")]
    [InlineData("playSwipeSound", "buttonSwipe_Clip", null)]
    [InlineData("playCollideSound", "buttonCollide_Clip", null)]
    [InlineData("playCollisionSound", "buttonCollide_Clip", null)]
    public void Effects_play_once_on_the_effects_source_with_their_log_lines(string op, string clip, string? line)
    {
        int before = game.Log.Count;
        Send(op);
        // Read from the unfiltered list, so the one-shot must be the very last request, at the
        // default effects volume of 0.5.
        var r = game.Engine.AudioRequests[^1];
        Assert.Equal(AudioRequestKind.OneShot, r.Kind);
        Assert.Equal(clip, r.Clip);
        Assert.Equal(0.5f, r.Volume);
        var lines = game.Log.Skip(before).ToList();
        if (line is null) Assert.Empty(lines); else Assert.Equal(new[] { line }, lines);
    }

    [Fact]
    public void One_shots_overlap_are_silent_at_volume_zero_and_the_button_sound_does_nothing()
    {
        int before = Requests().Count;
        Send("playButtonSound");
        Assert.Equal(before, Requests().Count);
        Send("playJumpSound");
        Send("playFaultSound");
        var shots = Requests().Skip(before).ToList();
        Assert.Equal(2, shots.Count(r => r.Kind == AudioRequestKind.OneShot));
        // A Stop here would mean that the second effect cut off the first.
        Assert.DoesNotContain(shots, r => r.Kind == AudioRequestKind.Stop);
        Send("FXVolumeDec");
        Send("playWinSound");
        Assert.Equal(0f, game.Engine.AudioRequests[^1].Volume);
    }
}
