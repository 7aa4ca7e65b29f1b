namespace Clearround.Game.Run;

/// <summary>The path follower twin with the slow speed range (start 0.007).</summary>
public class Controller_MainMenu : CoursePathFollower
{
}
