using Clearround.Platform;

namespace Clearround.Game.Audio;

/// <summary>
/// Keeps a scene's music and sound switches (`MenuMusic`, saved as "music"; `MenuSound`, saved as "sound") in step
/// with the main menu's music and effects toggles (saved as "IsMusicBtn" and "IsSound"). Left apart, the music switch
/// would turn the music back on as its scene starts while the menu's toggle still shows it off, and the sound switch
/// would show the effects on while they are off, and switch nothing.
/// </summary>
public sealed class SoundSwitchesInStep : Behaviour
{
    private int sound;

    public override void Awake()
    {
        // before the switches start: they come up as the menu's toggles stand (a game that never showed the menu has
        // no toggles to follow)
        if (Prefs.HasKey("IsMusicBtn"))
        {
            Prefs.SetInt("is_first_music", 1);
            Prefs.SetInt("music", Prefs.GetInt("IsMusicBtn") != 0 ? 1 : 0);
        }
        if (Prefs.HasKey("IsSound"))
        {
            Prefs.SetInt("is_first_sound", 1);
            Prefs.SetInt("sound", Prefs.GetInt("IsSound") != 0 ? 1 : 0);
        }
        sound = -1;
    }

    public override void LateUpdate()
    {
        // a switch was pressed: the menu's toggle shows the same on the way back
        if (Prefs.HasKey("music"))
        {
            int music = Prefs.GetInt("music") == 1 ? 1 : 0;
            if (Prefs.GetInt("IsMusicBtn") != music) Prefs.SetInt("IsMusicBtn", music);
        }
        if (!Prefs.HasKey("sound")) return;
        int now = Prefs.GetInt("sound") == 1 ? 1 : 0;
        if (now == sound) return;
        bool pressed = sound >= 0;
        sound = now;
        if (Prefs.GetInt("IsSound") != now) Prefs.SetInt("IsSound", now);
        // the sound switch itself sends nothing: its press turns the effects on or off as the menu's toggle does
        if (pressed) FindObjectOfType<StartUpSoundController_Script>()?.GameObject.SendMessage(now == 1 ? "FXVolumeInc" : "FXVolumeDec");
    }
}
