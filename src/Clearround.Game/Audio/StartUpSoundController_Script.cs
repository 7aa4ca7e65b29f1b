/*
 * Plays the game's audio through three sources that Start creates: one looping source for
 * background music, a second for the running loop so that it can sound over the music, and one for
 * effects. Other code reaches the methods by name through SendMessage, as the settings screen and
 * SoundSwitchesInStep do, so renaming a method breaks its callers without a compile error. The
 * volume methods save each change under "soundVolume" or "FXVolume", and Start reads those values
 * back.
 */
using Clearround.Platform;

namespace Clearround.Game.Audio;

/// <summary>
/// The one persistent sound controller: plays all music and effects and answers the named sound messages.
/// Music is on at 0.25 or off at 0; effects on at 0.5 or off at 0.
/// </summary>
public class StartUpSoundController_Script : Behaviour
{
    public const float MusicOnVolume = 0.25f;
    public const float EffectsOnVolume = 0.5f;

    public AudioClip? bgMusic_MenuClip;
    public AudioClip? bgMusic_MenuGalleryClip;
    public AudioClip? bgMusic_GamePlayClip;
    public AudioClip? bgMusic_Running_Clip;
    public AudioClip? bgMusic_idle_Clip;
    public AudioClip? buttonSound_Clip;
    public AudioClip? buttonJump_Clip;
    public AudioClip? buttonFall_Clip;
    public AudioClip? buttonSwipe_Clip;
    public AudioClip? buttonCollide_Clip;
    public AudioClip? buttonFault_Clip;
    public AudioClip? buttonWin_Clip;
    public AudioClip? buttonDeath_Clip;
    public AudioClip? buttonGameStart_Clip;
    public AudioSource? bgMusicStarting;
    public AudioSource? bgMusic;
    public AudioSource? bgMusic2;
    /// <summary>The effects source, shared class-wide.</summary>
    public static AudioSource? buttonSound;

    public override void Start()
    {
        bgMusic = AddComponent<AudioSource>();
        bgMusic.Loop = true;
        bgMusic.Clip = bgMusic_MenuClip;
        bgMusic.Volume = MusicOnVolume;

        buttonSound = AddComponent<AudioSource>();
        buttonSound.Clip = buttonSound_Clip;
        buttonSound.Volume = EffectsOnVolume;
        buttonSound.Loop = false;

        bgMusic2 = AddComponent<AudioSource>();
        bgMusic2.Loop = true;
        bgMusic2.Clip = bgMusic_Running_Clip;
        bgMusic2.Volume = MusicOnVolume;

        // The object outlives scene switches, so music goes on playing and the static effects
        // source stays usable in later scenes.
        Scenes.KeepAcrossLoads(GameObject);

        // HasKey tells a saved 0 from a volume never saved: a player who muted the music gets 0
        // back, a new player gets 0.25. These values replace the defaults set above.
        float music = Prefs.HasKey("soundVolume") ? Prefs.GetFloat("soundVolume") : MusicOnVolume;
        bgMusic.Volume = music;
        bgMusic2.Volume = music;
        buttonSound.Volume = Prefs.HasKey("FXVolume") ? Prefs.GetFloat("FXVolume") : EffectsOnVolume;
    }

    /// <summary>
    /// Always begins the clip anew, even when the same one is already playing, so calling
    /// setMenuBGMusic twice starts the menu music over.
    /// </summary>
    private static void Restart(AudioSource source, AudioClip? clip)
    {
        if (source.IsPlaying) source.Stop();
        source.Clip = clip;
        source.Play();
    }

    private static void StopIfPlaying(AudioSource source)
    {
        if (source.IsPlaying) source.Stop();
    }

    /// <summary>
    /// A one-shot leaves the source's own clip alone and lets effects overlap instead of cutting
    /// each other off. It plays at the source's volume, so effects are silent while that is 0.
    /// Start must have run, or the source is null.
    /// </summary>
    private static void Once(AudioClip? clip) => buttonSound!.PlayOneShot(clip);

    public virtual void setMenuBGMusic() => Restart(bgMusic!, bgMusic_MenuClip);
    public virtual void setMenuGallery() => Restart(bgMusic!, bgMusic_MenuGalleryClip);
    public virtual void setGamePlayBGMusic() => Restart(bgMusic!, bgMusic_GamePlayClip);
    /// <summary>
    /// This stops rather than pauses: the music has no resume, and setGamePlayBGMusic begins the
    /// clip again.
    /// </summary>
    public virtual void setGamePlayBGMusicPause() => StopIfPlaying(bgMusic!);
    public virtual void pauseGamePlayBGMusic() => StopIfPlaying(bgMusic!);

    public virtual void setRunningMusic()
    {
        // Unlike Restart, a repeated call leaves the loop running, so it can be sent again during
        // a run without a stutter.
        if (bgMusic2!.IsPlaying) return;
        Log.Write("horse running true");
        bgMusic2.Clip = bgMusic_Running_Clip;
        bgMusic2.Play();
    }

    public virtual void setRunningMusicPause() => StopIfPlaying(bgMusic2!);

    public virtual void soundVolumeInc()
    {
        // Both music sources share one saved value, so they must be kept at the same level; Start
        // gives both whatever was saved last.
        foreach (var s in new[] { bgMusic!, bgMusic2! })
        {
            // The volume jumps in one step, from 0 to 0.25; at 0.25 a further call changes and
            // saves nothing.
            if (s.Volume < MusicOnVolume)
            {
                s.Volume = MusicOnVolume;
                Prefs.SetFloat("soundVolume", s.Volume);
            }
        }
    }

    public virtual void soundVolumeDec()
    {
        foreach (var s in new[] { bgMusic!, bgMusic2! })
        {
            // One call takes any audible level straight to 0, and the saved 0 keeps the music
            // silent after a restart.
            if (s.Volume > 0f)
            {
                s.Volume = 0f;
                Prefs.SetFloat("soundVolume", s.Volume);
            }
        }
    }

    public virtual void FXVolumeInc()
    {
        // Works like the music pair but on the effects source alone, between 0 and 0.5, with its
        // own saved value.
        if (buttonSound!.Volume < EffectsOnVolume)
        {
            buttonSound.Volume = EffectsOnVolume;
            Prefs.SetFloat("FXVolume", buttonSound.Volume);
        }
    }

    public virtual void FXVolumeDec()
    {
        if (buttonSound!.Volume > 0f)
        {
            buttonSound.Volume = 0f;
            Prefs.SetFloat("FXVolume", buttonSound.Volume);
        }
    }

    public virtual void playButtonSound() { }

    public virtual void playGameStartSound() => Once(buttonGameStart_Clip);

    public virtual void playJumpSound()
    {
        Log.Write("calling jumpsound");
        Once(buttonJump_Clip);
    }

    public virtual void playFallSound()
    {
        Log.Write("calling fallsound");
        Once(buttonFall_Clip);
    }

    public virtual void playFaultSound() => Once(buttonFault_Clip);

    public virtual void playWinSound()
    {
        Log.Write("calling Winsound");
        Once(buttonWin_Clip);
    }

    public virtual void playDeathSound()
    {
        Log.Write("calling Death Sound");
        Once(buttonDeath_Clip);
    }

    public virtual void playSwipeSound() => Once(buttonSwipe_Clip);
    public virtual void playCollideSound() => Once(buttonCollide_Clip);
    /// <summary>
    /// Answers a second message name with the same clip as playCollideSound.
    /// </summary>
    public virtual void playCollisionSound() => Once(buttonCollide_Clip);
}
