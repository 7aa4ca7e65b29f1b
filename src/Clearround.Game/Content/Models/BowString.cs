using System.Numerics;
using Clearround.Platform;

namespace Clearround.Game.Content;

/// <summary>
/// Draws the bow string as two cords from the bow's tips to the string point, after the animation has posed the
/// hands, and shows them exactly while the bow itself is shown.
/// </summary>
public sealed class BowString : Behaviour
{
    public Transform? topTip;
    public Transform? bottomTip;
    public Transform? stringPoint;
    public Transform? upper;
    public Transform? lower;

    public override void LateUpdate() => Refresh();

    public void Refresh()
    {
        if (topTip is null || bottomTip is null || stringPoint is null || upper is null || lower is null) return;
        var bow = GetComponent<Renderer>();
        bool shown = bow is null || bow.Enabled;
        Span(upper, topTip.Position, stringPoint.Position, shown);
        Span(lower, bottomTip.Position, stringPoint.Position, shown);
    }

    private static void Span(Transform cord, Vector3 from, Vector3 to, bool shown)
    {
        var r = cord.GameObject.GetComponent<Renderer>();
        if (r != null) r.Enabled = shown;
        var d = to - from;
        float len = d.Length();
        if (len < 1e-5f) return;
        cord.Position = from;
        cord.Rotation = MeshBuilder.RotationFromY(d / len);
        // the cord's unit length runs along its y; undo the parents' scale (none on a rider) and stretch it
        cord.LocalScale = new Vector3(1f, len, 1f);
    }
}
