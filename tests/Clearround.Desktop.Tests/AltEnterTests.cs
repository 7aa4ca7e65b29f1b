using Clearround.Desktop.Input;

namespace Clearround.Desktop.Tests;

/// <summary>Alt+Enter toggles fullscreen and its Enter never reaches the game; Enter alone is the game's.</summary>
public class AltEnterTests
{
    /// <summary>
    /// Polls of (Enter held, Enter presses queued, Alt held); expected per poll: "T" toggles and hides Enter, "h" hides
    /// Enter only, "-" leaves Enter to the game.
    /// </summary>
    [Theory]
    [InlineData("E1A E0A E0- _0-", "T h h h")]        // Alt+Enter held a while, Enter let go last (its release is hidden too)
    [InlineData("E1A E0- _0- E1-", "T h h -")]        // Alt let go first: the rest of that Enter is still the chord's
    [InlineData("_1A _0A", "T -")]                    // Alt+Enter tapped within one frame
    [InlineData("E1- E0A _0A", "- - -")]              // Enter first, Alt after: no chord
    [InlineData("E1- _0- _1A", "- - T")]              // Enter alone, then a tapped chord
    [InlineData("_0A E1A _0A E1A _0-", "- T h T h")]  // the chord twice: fullscreen and back
    public void Enter_going_down_with_Alt_held_is_the_fullscreen_toggle_until_it_is_let_go(string polls, string expected)
    {
        var chord = new AltEnter();
        bool wasHeld = false;
        var got = new List<string>();
        foreach (var poll in polls.Split(' '))
        {
            bool held = poll[0] == 'E';
            int presses = poll[1] - '0';
            bool alt = poll[2] == 'A';
            bool hidden = chord.Poll(wasHeld, held, presses, alt, out bool toggle);
            got.Add(toggle ? "T" : hidden ? "h" : "-");
            wasHeld = held;
        }
        Assert.Equal(expected, string.Join(' ', got));
    }
}
