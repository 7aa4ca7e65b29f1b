using Clearround.Platform;

namespace Clearround.Game.Showcase;

/// <summary>Turns its object about the vertical while the mouse is dragged: dragging right lowers the heading.</summary>
public sealed class mouseSpin : Behaviour
{
    public override void Update()
    {
        if (!Input.GetMouseButton(0)) return;
        var e = Transform.EulerAngles;
        Transform.Rotation = MathX.Euler(e.X, e.Y + Input.GetAxis("Mouse X") * Time.DeltaTime * -100f, e.Z);
    }
}
