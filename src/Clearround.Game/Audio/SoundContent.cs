/*
 * Connects the clips of GameSounds to the sound controller's fields. Assign hands the clips over,
 * while Describe only reads their lengths, which a headless start does on a pool thread ahead of
 * time.
 */
using Clearround.Game.Content;

namespace Clearround.Game.Audio;

/// <summary>Puts the game's synthesized clips on the sound controller.</summary>
public static class SoundContent
{
    /// <summary>Works out the descriptions (names, lengths) of every clip <see cref="Assign"/> hands out, without their samples.</summary>
    public static void Describe()
    {
        // Reading Length is what triggers the work; the value itself is discarded. The list
        // matches the clips in Assign, so a clip added there belongs here too.
        foreach (var clip in new[]
        {
            GameSounds.MenuMusic, GameSounds.GalleryMusic, GameSounds.GamePlayMusic, GameSounds.RunningLoop, GameSounds.ButtonSound,
            GameSounds.Jump, GameSounds.Fall, GameSounds.Swipe, GameSounds.Collide, GameSounds.Fault, GameSounds.Win,
            GameSounds.Death, GameSounds.GameStart,
        }) _ = clip.Length;
    }

    /// <summary>
    /// Call this before the controller's Start, which copies the menu, button and running clips
    /// into its audio sources.
    /// </summary>
    public static void Assign(StartUpSoundController_Script c)
    {
        c.bgMusic_MenuClip = GameSounds.MenuMusic;
        c.bgMusic_MenuGalleryClip = GameSounds.GalleryMusic;
        c.bgMusic_GamePlayClip = GameSounds.GamePlayMusic;
        c.bgMusic_Running_Clip = GameSounds.RunningLoop;
        c.buttonSound_Clip = GameSounds.ButtonSound;
        c.buttonJump_Clip = GameSounds.Jump;
        c.buttonFall_Clip = GameSounds.Fall;
        c.buttonSwipe_Clip = GameSounds.Swipe;
        c.buttonCollide_Clip = GameSounds.Collide;
        c.buttonFault_Clip = GameSounds.Fault;
        c.buttonWin_Clip = GameSounds.Win;
        c.buttonDeath_Clip = GameSounds.Death;
        c.buttonGameStart_Clip = GameSounds.GameStart;
    }
}
