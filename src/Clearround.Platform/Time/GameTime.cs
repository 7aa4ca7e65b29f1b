namespace Clearround.Platform;

/// <summary>
/// The game clock. <see cref="Time"/> and <see cref="DeltaTime"/> are scaled by <see cref="TimeScale"/>;
/// physics steps take <see cref="FixedDeltaTime"/> of game time each.
/// </summary>
public sealed class GameTime
{
    private float timeScale = 1f;

    /// <summary>Game seconds since the engine started (inside a physics step: the step's time).</summary>
    public float Time { get; internal set; }
    /// <summary>Game seconds of the current frame (inside a physics step: the step length).</summary>
    public float DeltaTime { get; internal set; }
    /// <summary>Real seconds of the current frame, after clamping a long stall.</summary>
    public float UnscaledDeltaTime { get; internal set; }
    /// <summary>Real seconds since the engine started.</summary>
    public double RealTimeSinceStartup { get; internal set; }
    public long FrameCount { get; internal set; }
    /// <summary>Length of one physics step in game seconds.</summary>
    public float FixedDeltaTime { get; set; } = 0.02f;
    /// <summary>Longest real frame fed to the clock; longer stalls are cut to this.</summary>
    public float MaximumDeltaTime { get; set; } = 0.1f;
    /// <summary>At most this many physics steps run in one frame.</summary>
    public int MaxStepsPerFrame { get; set; } = 6;
    public bool InFixedStep { get; internal set; }

    public float TimeScale
    {
        get => timeScale;
        set
        {
            if (float.IsNaN(value) || value < 0f) throw new ArgumentOutOfRangeException(nameof(value), "time scale must be 0 or more");
            timeScale = value;
        }
    }

    internal float FrameTime { get; set; }
    internal float FrameDelta { get; set; }
    internal float Accumulator { get; set; }
    /// <summary>How far game time has gone into the next physics step, 0 to 1 (for drawing between steps).</summary>
    public float FixedStepFraction => FixedDeltaTime > 0f ? Math.Clamp(Accumulator / FixedDeltaTime, 0f, 1f) : 0f;
}
