namespace Clearround.Game.Audio;

/// <summary>Puts the game's synthesized clips on the sound controller.</summary>
public static class SoundContent
{
    public static void Assign(StartUpSoundController_Script c)
    {
        // Filled in when the synthesized sound library lands.
    }
}
