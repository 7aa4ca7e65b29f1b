using System.Globalization;

namespace Clearround.Platform;

/// <summary>
/// The names of keys and gamepad buttons, the engine's one vocabulary: scripts ask for keys by these names,
/// backends report their devices' keys under them, and input timelines are checked against them.
/// </summary>
public static class KeyNames
{
    /// <summary>Every name, in a fixed order: letters, digits, function keys, the rest, then the gamepad.</summary>
    public static IReadOnlyList<string> All { get; } = Build();

    private static readonly HashSet<string> Known = new(All, StringComparer.Ordinal);

    /// <summary>Whether <paramref name="name"/> (lower case) names a key.</summary>
    public static bool IsKnown(string name) => Known.Contains(name);

    private static string[] Build()
    {
        var names = new List<string>();
        for (char c = 'a'; c <= 'z'; c++) names.Add(c.ToString());
        for (char c = '0'; c <= '9'; c++) names.Add(c.ToString());
        for (int i = 1; i <= 12; i++) names.Add("f" + i.ToString(CultureInfo.InvariantCulture));
        names.AddRange(new[]
        {
            "space", "enter", "escape", "tab", "backspace", "up", "down", "left", "right", "shift", "ctrl", "alt",
            "delete", "home", "end", "pageup", "pagedown", "minus", "equals", "period", "comma",
            "pad_a", "pad_b", "pad_x", "pad_y", "pad_up", "pad_down", "pad_left", "pad_right", "pad_start", "pad_back",
        });
        return names.ToArray();
    }
}
