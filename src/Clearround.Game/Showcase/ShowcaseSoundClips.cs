using Clearround.Game.Content;
using Clearround.Platform;

namespace Clearround.Game.Showcase;

/// <summary>The clips of the showcase's sound sources, by source name.</summary>
public static class ShowcaseSoundClips
{
    public static AudioClip? For(string sourceName) => sourceName switch
    {
        "FootStep1" or "FootStep2" => GameSounds.Footstep,
        "FootStepRun1" or "FootStepRun2" => GameSounds.FootstepRun,
        "Swoosh" => GameSounds.Swoosh,
        "ArrowRelease" => GameSounds.ArrowRelease,
        _ => null,
    };
}
