using Clearround.Platform;

namespace Clearround.Game.Screens;

/// <summary>
/// One key's press as a screen sees it: only a press that went down while the screen was there counts, so a key
/// still held from the screen before does nothing here. Asked once every frame.
/// </summary>
public sealed class OwnKeyPress
{
    private readonly string key;
    private bool down;

    public OwnKeyPress(string key) => this.key = key;

    /// <summary>True in the frame the key comes up after going down on this screen.</summary>
    public bool Released(InputState input)
    {
        if (input.GetKeyDown(key)) down = true;
        if (!down || !input.GetKeyUp(key)) return false;
        down = false;
        return true;
    }

    /// <summary>Forgets a press that went down: its release counts for nothing.</summary>
    public void Reset() => down = false;
}
