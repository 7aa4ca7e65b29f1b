using System.Numerics;
using Clearround.Platform;

namespace Clearround.Game.Screens;

/// <summary>
/// Stretches a unit quad (1 x 1 in its local x-y plane) over the whole view of a camera at its distance along
/// the camera's forward axis, whatever the window's shape, like the loading picture the overlay screens stretch
/// over the screen.
/// </summary>
public class FillCameraView : Behaviour
{
    public Camera? viewCamera;

    public override void LateUpdate()
    {
        var cam = viewCamera!;
        float distance = Vector3.Dot(Transform.Position - cam.Transform.Position, cam.Transform.Forward);
        float height = 2f * distance * MathF.Tan(cam.FieldOfView * MathF.PI / 360f);
        float width = height * Screen.Width / Screen.Height;
        Transform.LocalScale = new Vector3(width, height, 1f);
    }
}
