using Clearround.Platform;

namespace Clearround.Game.Config;

/// <summary>
/// The graphics setting the player picked on the main menu, kept in the preferences; it wins over the settings
/// file's until the player picks again.
/// </summary>
public static class GraphicsChoice
{
    public const string PrefsKey = "GraphicsSetting";

    /// <summary>The saved choice, or null when the player never picked one (or the saved number is unknown).</summary>
    public static GraphicsSetting? Saved(PreferenceStore prefs)
    {
        if (!prefs.HasKey(PrefsKey)) return null;
        int v = prefs.GetInt(PrefsKey, -1);
        return Enum.IsDefined(typeof(GraphicsSetting), v) ? (GraphicsSetting)v : null;
    }

    /// <summary>The setting after <paramref name="current"/> in the menu's round: auto, low, medium, high, auto...</summary>
    public static GraphicsSetting Next(GraphicsSetting current) => current switch
    {
        GraphicsSetting.Auto => GraphicsSetting.Low,
        GraphicsSetting.Low => GraphicsSetting.Medium,
        GraphicsSetting.Medium => GraphicsSetting.High,
        _ => GraphicsSetting.Auto,
    };

    /// <summary>Switches the engine to the next setting and saves the choice.</summary>
    public static GraphicsSetting Advance(Engine engine)
    {
        var next = Next(engine.Graphics.Setting);
        engine.Graphics.Setting = next;
        engine.Prefs.SetInt(PrefsKey, (int)next);
        return next;
    }
}
