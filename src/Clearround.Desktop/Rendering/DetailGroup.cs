using System.Numerics;
using Clearround.Platform;
using Mesh = Clearround.Platform.Mesh;

namespace Clearround.Desktop.Rendering;

/// <summary>
/// A place (one cell of a cut mesh) where the mesh has a near and a far version of its detail, with the bounds of
/// both and the version it showed last. Both versions' chunks follow the one choice made for the group, so a
/// place never shows both or neither. The version shown last belongs to the mesh, not to a placement: a mesh with
/// two versions is meant to be drawn at one place a frame (merged scenery); one drawn at many places would have
/// its band against flicker worked out from whichever placement was drawn before.
/// </summary>
internal sealed class DetailGroup
{
    public Vector3 LocalCentre;
    public float LocalRadius;
    /// <summary>The largest thing the near version shows and the far one does not (mesh units).</summary>
    public float Size;
    public bool ShowsFar;

    /// <summary>The group around the listed triangles (<paramref name="order"/>[from..to) of the mesh).</summary>
    public static DetailGroup Around(Mesh mesh, int[] order, int from, int to, float size)
    {
        var idx = mesh.Indices;
        var p = mesh.Positions;
        var lo = new Vector3(float.MaxValue);
        var hi = new Vector3(float.MinValue);
        for (int k = from; k < to; k++)
            for (int j = 0; j < 3; j++)
            {
                var v = p[idx[3 * order[k] + j]];
                lo = Vector3.Min(lo, v);
                hi = Vector3.Max(hi, v);
            }
        return new DetailGroup { LocalCentre = (lo + hi) / 2, LocalRadius = ((hi - lo) / 2).Length(), Size = size };
    }

    /// <summary>
    /// Chooses the version for this frame and remembers it. <paramref name="distance"/> is from the eye to the
    /// nearest point of the group's bounds, <paramref name="scale"/> the placement's largest scale,
    /// <paramref name="pixelsAtUnitDistance"/> how many pixels of the target one unit spans one unit in front of the eye.
    /// </summary>
    public bool ChooseFar(float distance, float scale, float pixelsAtUnitDistance)
    {
        ShowsFar = DetailChoice.Far(Size * scale, distance, pixelsAtUnitDistance, ShowsFar);
        return ShowsFar;
    }
}

/// <summary>
/// When a detail's far version replaces its near one: once the detail it leaves out is under
/// <see cref="SwitchPixels"/> on screen, with a band either side so a camera resting at the switch does not
/// make it flicker.
/// </summary>
internal static class DetailChoice
{
    public const float SwitchPixels = 1.5f;
    /// <summary>Far below this share of <see cref="SwitchPixels"/>, near again above the inverse share.</summary>
    public const float Band = 0.9f;

    public static bool Far(float size, float distance, float pixelsAtUnitDistance, bool wasFar)
    {
        if (!(distance > 0) || !(pixelsAtUnitDistance > 0)) return false;
        float pixels = size * pixelsAtUnitDistance / distance;
        return wasFar ? pixels <= SwitchPixels / Band : pixels < SwitchPixels * Band;
    }

    /// <summary>Pixels one unit spans one unit in front of the eye, on a target this many pixels high.</summary>
    public static float PixelsAtUnitDistance(int targetHeight, float verticalFovDegrees) =>
        targetHeight / (2f * MathF.Tan(Math.Clamp(verticalFovDegrees, 1f, 179f) * MathX.Deg2Rad / 2f));
}
