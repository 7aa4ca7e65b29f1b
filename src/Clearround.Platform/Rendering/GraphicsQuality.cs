using System.Globalization;

namespace Clearround.Platform;

/// <summary>How much the renderer spends on a frame; the backend decides what each level means in pixels.</summary>
public enum GraphicsLevel { Low, Medium, High }

/// <summary>The player's choice: a fixed level, or <see cref="Auto"/> (the controller picks and adjusts).</summary>
public enum GraphicsSetting { Auto, Low, Medium, High }

public static class GraphicsNames
{
    public static string Name(GraphicsLevel level) => level switch
    {
        GraphicsLevel.Low => "low",
        GraphicsLevel.Medium => "medium",
        _ => "high",
    };

    public static string Name(GraphicsSetting setting) => setting switch
    {
        GraphicsSetting.Low => "low",
        GraphicsSetting.Medium => "medium",
        GraphicsSetting.High => "high",
        _ => "auto",
    };

    /// <summary>"auto", "low", "medium" or "high" (any case, spaces around ignored); null for anything else.</summary>
    public static GraphicsSetting? Parse(string? text) => text?.Trim().ToLowerInvariant() switch
    {
        "auto" => GraphicsSetting.Auto,
        "low" => GraphicsSetting.Low,
        "medium" => GraphicsSetting.Medium,
        "high" => GraphicsSetting.High,
        _ => null,
    };

    /// <summary>
    /// True for the GL renderer strings of drivers that draw on the CPU (Mesa's llvmpipe and softpipe, the
    /// swrast fallbacks, SwiftShader, Windows' generic driver).
    /// </summary>
    public static bool IsSoftwareRenderer(string? renderer)
    {
        if (string.IsNullOrWhiteSpace(renderer)) return false;
        foreach (var mark in SoftwareMarks)
            if (renderer.Contains(mark, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    private static readonly string[] SoftwareMarks =
        { "llvmpipe", "softpipe", "swrast", "software rasterizer", "swiftshader", "gdi generic", "basic render driver" };
}

/// <summary>
/// Picks the graphics level. A fixed setting is simply that level. <see cref="GraphicsSetting.Auto"/> starts
/// from the renderer (a software renderer starts at the bottom, anything else at the top) and then watches the
/// frame time: once a scene has settled it takes the median of each window of frames, steps down while that is
/// over the budget and up while it is well under. A level it had to leave because it was too slow is never tried
/// again for the rest of the session (nor anything above it), so it cannot flicker between two levels.
/// </summary>
public sealed class QualityController
{
    /// <summary>A frame at 60 frames a second.</summary>
    public const double BudgetSeconds = 0.0167;
    /// <summary>Median under this share of the budget: the next level up is worth a try.</summary>
    public const double HeadroomShare = 0.6;
    /// <summary>Frames left out after a scene switch, a level change or a pause (uploads, shader builds).</summary>
    public const int SettleFrames = 45;
    /// <summary>Frames whose median decides a step.</summary>
    public const int WindowFrames = 60;

    private readonly double[] window = new double[WindowFrames];
    private readonly double[] sorted = new double[WindowFrames];
    private readonly bool software;
    private int filled;
    private int settle;
    private GraphicsLevel ceiling = GraphicsLevel.High;
    private GraphicsSetting setting;

    public QualityController(bool softwareRenderer, GraphicsSetting setting = GraphicsSetting.Auto)
    {
        software = softwareRenderer;
        Setting = setting;
    }

    public GraphicsSetting Setting
    {
        get => setting;
        set
        {
            setting = value;
            ceiling = GraphicsLevel.High;
            LastMedianSeconds = 0;
            Level = value switch
            {
                GraphicsSetting.Low => GraphicsLevel.Low,
                GraphicsSetting.Medium => GraphicsLevel.Medium,
                GraphicsSetting.High => GraphicsLevel.High,
                _ => software ? GraphicsLevel.Low : GraphicsLevel.High,
            };
            Restart();
        }
    }

    public GraphicsLevel Level { get; private set; }
    public bool IsAuto => setting == GraphicsSetting.Auto;
    /// <summary>The median of the last full window of frames, in seconds (0 before the first), on any setting.</summary>
    public double LastMedianSeconds { get; private set; }

    /// <summary>"medium (auto)", or "low" for a fixed setting.</summary>
    public string Describe() => GraphicsNames.Name(Level) + (IsAuto ? " (auto)" : "");

    /// <summary>A scene switch or a pause: the next frames are not representative, the window starts again.</summary>
    public void Restart()
    {
        filled = 0;
        settle = SettleFrames;
    }

    /// <summary>Feeds one frame's real duration; true when the level changed.</summary>
    public bool Observe(double frameSeconds)
    {
        if (!double.IsFinite(frameSeconds) || frameSeconds < 0) return false;
        if (settle > 0)
        {
            settle--;
            return false;
        }
        window[filled++] = frameSeconds;
        if (filled < WindowFrames) return false;
        filled = 0;
        Array.Copy(window, sorted, WindowFrames);
        Array.Sort(sorted);
        double median = (sorted[WindowFrames / 2 - 1] + sorted[WindowFrames / 2]) / 2;
        LastMedianSeconds = median;
        // a fixed setting is only measured (for the debug view)
        if (!IsAuto) return false;
        if (median > BudgetSeconds && Level > GraphicsLevel.Low)
        {
            // too slow here: this level is off the table from now on
            ceiling = Level - 1;
            Level--;
            settle = SettleFrames;
            return true;
        }
        if (median < BudgetSeconds * HeadroomShare && Level < ceiling)
        {
            Level++;
            settle = SettleFrames;
            return true;
        }
        return false;
    }

    public override string ToString() => Describe() + (LastMedianSeconds > 0
        ? string.Create(CultureInfo.InvariantCulture, $", median {LastMedianSeconds * 1000:0.0} ms")
        : "");
}
