using Clearround.Platform;

namespace Clearround.Game.Content;

/// <summary>
/// Every piece of music and every sound effect of the game, synthesized on first use and cached.
/// All clips are 44.1 kHz float PCM; the four music clips loop seamlessly. Each property builds its clip on
/// first use (thread-safe, once) and returns the same instance afterwards.
/// </summary>
public static class GameSounds
{
    private static readonly Lazy<AudioClip> menuMusic = new(MusicTracks.Menu);
    private static readonly Lazy<AudioClip> galleryMusic = new(MusicTracks.Gallery);
    private static readonly Lazy<AudioClip> gamePlayMusic = new(MusicTracks.GamePlay);
    private static readonly Lazy<AudioClip> runningLoop = new(GallopLoop.Build);
    private static readonly Lazy<AudioClip> buttonSound = new(SoundEffects.ButtonSound);
    private static readonly Lazy<AudioClip> jump = new(SoundEffects.Jump);
    private static readonly Lazy<AudioClip> fall = new(SoundEffects.Fall);
    private static readonly Lazy<AudioClip> swipe = new(SoundEffects.Swipe);
    private static readonly Lazy<AudioClip> collide = new(SoundEffects.Collide);
    private static readonly Lazy<AudioClip> fault = new(SoundEffects.Fault);
    private static readonly Lazy<AudioClip> win = new(SoundEffects.Win);
    private static readonly Lazy<AudioClip> death = new(SoundEffects.Death);
    private static readonly Lazy<AudioClip> gameStart = new(SoundEffects.GameStart);
    private static readonly Lazy<AudioClip> click = new(SoundEffects.Click);
    private static readonly Lazy<AudioClip> footstep = new(SoundEffects.Footstep);
    private static readonly Lazy<AudioClip> footstepRun = new(SoundEffects.FootstepRun);
    private static readonly Lazy<AudioClip> swoosh = new(SoundEffects.Swoosh);
    private static readonly Lazy<AudioClip> arrowRelease = new(SoundEffects.ArrowRelease);

    /// <summary>Main-menu theme (loop, 32 s).</summary>
    public static AudioClip MenuMusic => menuMusic.Value;
    /// <summary>Level gallery music, calm (loop, 32 s).</summary>
    public static AudioClip GalleryMusic => galleryMusic.Value;
    /// <summary>Music during a run, driving (loop, 26.7 s).</summary>
    public static AudioClip GamePlayMusic => gamePlayMusic.Value;
    /// <summary>Galloping hooves under the run (loop, 3 s).</summary>
    public static AudioClip RunningLoop => runningLoop.Value;

    public static AudioClip ButtonSound => buttonSound.Value;
    public static AudioClip Jump => jump.Value;
    public static AudioClip Fall => fall.Value;
    public static AudioClip Swipe => swipe.Value;
    public static AudioClip Collide => collide.Value;
    public static AudioClip Fault => fault.Value;
    public static AudioClip Win => win.Value;
    public static AudioClip Death => death.Value;
    public static AudioClip GameStart => gameStart.Value;
    public static AudioClip Click => click.Value;
    public static AudioClip Footstep => footstep.Value;
    public static AudioClip FootstepRun => footstepRun.Value;
    public static AudioClip Swoosh => swoosh.Value;
    public static AudioClip ArrowRelease => arrowRelease.Value;
}
