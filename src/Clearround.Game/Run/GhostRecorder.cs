using Clearround.Platform;

namespace Clearround.Game.Run;

/// <summary>
/// Records the round as it is ridden, one sample per physics step while the run clock counts (from "Play" to
/// the end of the run): the path progress, the horse's height above its ground point and the horse clip. When
/// the round sets the level's record (the journal decides), it is handed to the ghost store, which writes it off
/// the frame thread.
/// </summary>
public sealed class GhostRecorder : Behaviour
{
    /// <summary>Room for ten minutes of steps before the arrays grow.</summary>
    private const int StartCapacity = 30000;

    private Horse_Run? run;
    private CoursePathFollower? follower;
    private RunJournal? journal;
    private float[] progress = Array.Empty<float>();
    private float[] height = Array.Empty<float>();
    private byte[] clip = Array.Empty<byte>();
    private bool saved;

    /// <summary>Samples so far.</summary>
    public int Count { get; private set; }
    public int Horse { get; private set; }

    /// <summary>The round recorded so far (tests compare it with the file).</summary>
    public GhostRound Round(float bestTime) => new(journal?.Level ?? 0, Horse, bestTime, progress, height, clip, Count);

    public override void Start()
    {
        run = FindObjectOfType<Horse_Run>();
        follower = FindObjectOfType<CoursePathFollower>();
        journal = FindObjectOfType<RunJournal>();
        Horse = Prefs.GetInt("Horse") != 0 ? 1 : 0;
        progress = new float[StartCapacity];
        height = new float[StartCapacity];
        clip = new byte[StartCapacity];
    }

    public override void FixedUpdate()
    {
        if (run is null || follower is null || !Live(run)) return;
        if (Count == progress.Length)
        {
            if (Count >= GhostFile.MaxSamples) return;
            int size = Math.Min(Count * 2, GhostFile.MaxSamples);
            Array.Resize(ref progress, size);
            Array.Resize(ref height, size);
            Array.Resize(ref clip, size);
        }
        var horse = Horse != 0 ? run.horseRoyal : run.horse;
        var clips = Horse != 0 ? run.horseRoyalAnimations : run.horseAnimations;
        progress[Count] = follower.pathPosition;
        height[Count] = horse.Position.Y - run.Player.Transform.Position.Y;
        int index = run.currentHorseAnimationName is { } name ? Array.IndexOf(clips, name) : 0;
        clip[Count] = (byte)Math.Clamp(index, 0, 255);
        Count++;
    }

    public override void LateUpdate()
    {
        if (saved || journal is null || !journal.NewBest || Count == 0) return;
        saved = true;
        float best = Horse_Run.minutes * 60 + Horse_Run.seconds;
        Engine.Services.Get<GhostStore>()?.Save(Round(best), Log);
    }

    /// <summary>The run clock's condition: the run is under way, not paused and not over.</summary>
    internal static bool Live(Horse_Run run) =>
        run.isJumpClick && !Screens.PauseController_Script.paused && !Horse_Run.IsGameOver && !Horse_Run.IsCongrulations;
}
