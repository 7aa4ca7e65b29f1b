using Clearround.Platform;

namespace Clearround.Game.Run;

/// <summary>Finds the scene's main camera, reusing the caller's last find while it is still the live main camera.</summary>
internal static class MainCamera
{
    public static Camera? Find(Engine engine, ref Camera? cache)
    {
        if (cache is { IsDestroyed: false, IsMain: true } c && c.IsActiveAndEnabled) return c;
        cache = null;
        foreach (var go in engine.LiveObjects())
        {
            var cam = go.GetComponent<Camera>();
            if (cam is { IsMain: true } && cam.IsActiveAndEnabled) return cache = cam;
        }
        return null;
    }
}
