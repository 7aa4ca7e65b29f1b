using System.Numerics;

namespace Clearround.Platform;

/// <summary>A perspective camera; the one marked main renders the scene.</summary>
public sealed class Camera : ToggleableComponent
{
    public bool IsMain { get; set; }
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;
    public float NearClip { get; set; } = 0.3f;
    public float FarClip { get; set; } = 1000f;
    public Color ClearColor { get; set; } = new(0.45f, 0.65f, 0.9f);
    /// <summary>
    /// Whether a graphics level that multisamples may do so for this view. A view with no edges for samples to
    /// smooth (a picture over the whole view) turns it off, and the renderer then holds no multisampled buffers.
    /// </summary>
    public bool AllowMsaa { get; set; } = true;

    internal override void OnAttachedToEngine() => Engine.Registry.Cameras.Add(this);
    internal override void OnDetachedFromEngine() => Engine.Registry.Cameras.Remove(this);

    /// <summary>World-to-view matrix in the engine's left-handed frame (view looks along +z).</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            Matrix4x4.Invert(Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position), out var v);
            return v;
        }
    }
}

public enum LightKind { Directional, Point }

/// <summary>A light: the scene's sun (directional, along its forward axis) or a point lamp.</summary>
public sealed class Light : ToggleableComponent
{
    public LightKind Kind { get; set; } = LightKind.Directional;
    public Color Color { get; set; } = Color.White;
    public float Intensity { get; set; } = 1f;
    public bool Shadows { get; set; } = true;
    public float Range { get; set; } = 20f;

    internal override void OnAttachedToEngine() => Engine.Registry.Lights.Add(this);
    internal override void OnDetachedFromEngine() => Engine.Registry.Lights.Remove(this);
}

/// <summary>Per-scene look of the world: ambient light, fog and sky colours. Reset at every scene switch.</summary>
public sealed class RenderSettings
{
    public Color AmbientSky { get; set; } = new(0.55f, 0.6f, 0.7f);
    public Color AmbientGround { get; set; } = new(0.3f, 0.28f, 0.25f);
    public bool Fog { get; set; } = true;
    public Color FogColor { get; set; } = new(0.75f, 0.82f, 0.9f);
    public float FogStart { get; set; } = 60f;
    public float FogEnd { get; set; } = 400f;
    public Color SkyTop { get; set; } = new(0.25f, 0.45f, 0.85f);
    public Color SkyHorizon { get; set; } = new(0.75f, 0.85f, 0.95f);
    public Color SkyBottom { get; set; } = new(0.45f, 0.5f, 0.45f);
    /// <summary>World-space distance covered by the sun's shadow map around the camera's focus.</summary>
    public float ShadowDistance { get; set; } = 60f;
    public float Exposure { get; set; } = 1f;

    internal void Reset()
    {
        var d = new RenderSettings();
        AmbientSky = d.AmbientSky; AmbientGround = d.AmbientGround; Fog = d.Fog; FogColor = d.FogColor;
        FogStart = d.FogStart; FogEnd = d.FogEnd; SkyTop = d.SkyTop; SkyHorizon = d.SkyHorizon; SkyBottom = d.SkyBottom;
        ShadowDistance = d.ShadowDistance; Exposure = d.Exposure;
    }
}
