using Clearround.Platform;

namespace Clearround.Game.Content.Courses;

/// <summary>
/// Marks a hurdle of a course with what riders and tools need to know about it: its kind, its volumes and where
/// it stands along the lap. It has no behaviour of its own.
/// </summary>
public sealed class CourseHurdle : Behaviour
{
    /// <summary>1-based number of the hurdle in the lap.</summary>
    public int Number;
    public HurdleKind Kind;
    public HurdleProfile Profile = HurdleProfile.For(HurdleKind.Vertical);
    /// <summary>Distance of the hurdle's centre from the start, along the lap.</summary>
    public float PathDistance;
    /// <summary>The painted take-off zone (horse root to hurdle centre), if the hurdle has one.</summary>
    public TakeOffWindow? Zone;
}

/// <summary>Marks the hurdle set of a course level with the lap's length and its hurdles in order.</summary>
public sealed class CourseInfo : Behaviour
{
    public int Level;
    /// <summary>Length of the lap: the ground speed on the straights is the follower's speed times this.</summary>
    public float PathLength;
    /// <summary>Distance of the finish gate from the start, along the lap.</summary>
    public float FinishDistance;
    public CourseHurdle[] Hurdles = Array.Empty<CourseHurdle>();
}
