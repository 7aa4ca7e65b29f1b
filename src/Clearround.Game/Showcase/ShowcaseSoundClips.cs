using Clearround.Platform;

namespace Clearround.Game.Showcase;

/// <summary>
/// The clips of the showcase's sound sources by source name. The synthesized sound library is not part of the
/// game yet, so every source starts without a clip (a source without a clip plays nothing).
/// </summary>
public static class ShowcaseSoundClips
{
    public static AudioClip? For(string sourceName) => sourceName switch
    {
        _ => null,
    };
}
