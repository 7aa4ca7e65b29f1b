using System.Numerics;
using Clearround.Platform;

namespace Clearround.Game.Screens;

/// <summary>
/// The reference-resolution frame of GUI passes: a design space stretched over the screen by the GUI matrix
/// (the axes scale independently, no borders, no cropping).
/// </summary>
public static class GuiFrame
{
    /// <summary>(screen width / design width, screen height / design height, 1), dividing as floats.</summary>
    public static Vector3 Scale(Screen screen, float originalWidth, float originalHeight) =>
        new(screen.Width / originalWidth, screen.Height / originalHeight, 1f);

    /// <summary>The GUI matrix for a scale: zero translation, identity rotation.</summary>
    public static Matrix4x4 Matrix(Vector3 scale) => Matrix4x4.CreateScale(scale);

    /// <summary>IsMobile: true on iPhone and Android.</summary>
    public static bool IsMobile(Engine engine) => engine.Application.IsMobile;
}
