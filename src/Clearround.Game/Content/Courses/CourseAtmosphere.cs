using Clearround.Platform;

namespace Clearround.Game.Content.Courses;

/// <summary>
/// Gives the scene its level's light and air (ambient, fog, sky, exposure, the camera's clear colour) when the
/// level's environment becomes active; only the selected level's environment is ever activated.
/// </summary>
public sealed class CourseAtmosphere : Behaviour
{
    public CourseLook? look;

    public override void Awake() => Apply(Engine, look);

    /// <summary>Applies a look to the live scene's settings and its cameras.</summary>
    public static void Apply(Engine engine, CourseLook? look)
    {
        if (look is null) return;
        Apply(engine.RenderSettings, look);
        foreach (var go in engine.LiveObjects())
            if (go.GetComponent<Camera>() is { IsMain: true } cam) cam.ClearColor = look.SkyHorizon;
    }

    public static void Apply(RenderSettings s, CourseLook look)
    {
        s.AmbientSky = look.AmbientSky;
        s.AmbientGround = look.AmbientGround;
        s.Fog = true;
        s.FogColor = look.FogColor;
        s.FogStart = look.FogStart;
        s.FogEnd = look.FogEnd;
        s.SkyTop = look.SkyTop;
        s.SkyHorizon = look.SkyHorizon;
        s.SkyBottom = look.SkyBottom;
        s.Exposure = look.Exposure;
        s.ShadowDistance = look.ShadowDistance;
    }
}
