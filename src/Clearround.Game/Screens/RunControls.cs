using Clearround.Game.Run;
using Clearround.Platform;

namespace Clearround.Game.Screens;

/// <summary>The run's on-screen controls: jump, push and easy, both looks of each (those the scene has).</summary>
public static class RunControls
{
    public static IEnumerable<ScreenTexture> Of(Horse_Run? run, CoursePathFollower? follower)
    {
        foreach (var e in new[]
        {
            run?.JumpTexture, run?.JumpTexture_Clicker, follower?.PushTexture, follower?.PushTexture_Clicker,
            follower?.EasyTexture, follower?.EasyTexture_Clicker,
        })
        {
            if (e != null) yield return e;
        }
    }
}
