using Clearround.Platform;

namespace Clearround.Game.Audio;

/// <summary>
/// Keeps a scene's music switch (`MenuMusic`, saved as "music") in step with the main menu's music toggle (saved as
/// "IsMusicBtn"). Both switch the one music volume; left apart, the switch would turn the music back on as its scene
/// starts while the menu's toggle still shows it off, or the other way round.
/// </summary>
public sealed class MusicSwitchInStep : Behaviour
{
    public override void Awake()
    {
        // before the switch starts: it comes up as the menu's toggle stands (a game that never showed the menu has
        // no toggle to follow)
        if (!Prefs.HasKey("IsMusicBtn")) return;
        Prefs.SetInt("is_first_music", 1);
        Prefs.SetInt("music", Prefs.GetInt("IsMusicBtn") != 0 ? 1 : 0);
    }

    public override void LateUpdate()
    {
        // the switch was pressed: the menu's toggle shows the same on the way back
        if (!Prefs.HasKey("music")) return;
        int music = Prefs.GetInt("music") == 1 ? 1 : 0;
        if (Prefs.GetInt("IsMusicBtn") != music) Prefs.SetInt("IsMusicBtn", music);
    }
}
