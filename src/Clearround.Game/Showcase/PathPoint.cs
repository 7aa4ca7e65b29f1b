using Clearround.Platform;

namespace Clearround.Game.Showcase;

/// <summary>Marks a path point in the debug view with a small blue wire sphere.</summary>
public sealed class PathPoint : Behaviour
{
    public override void OnDrawGizmos(Gizmos gizmos)
    {
        gizmos.Color = new Color(0f, 0f, 1f);
        gizmos.DrawWireSphere(Transform.Position, 0.25f);
    }
}
