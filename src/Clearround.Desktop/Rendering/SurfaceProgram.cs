namespace Clearround.Desktop.Rendering;

/// <summary>
/// One compiled variant of the surface shader with its uniform locations, and what was last uploaded to it
/// (uniforms belong to the program, so each variant is brought up to date when a draw first uses it).
/// </summary>
internal sealed class SurfaceProgram : IDisposable
{
    public readonly ShaderProgram Program;
    public readonly SurfaceVariant Variant;
    public readonly int Model, Normal, ViewProj, Light, Uv, MatColor, Emission, Gloss, Bias, FrontSign;
    public readonly int Camera, AmbSky, AmbGround, SunDir, SunColor, ShadowTexel, ShadowBias, MovingWindow;
    public readonly int FogColor, FogRange, Exposure, PointPos, PointColor;

    /// <summary>The frame whose uniforms it holds, and the material.</summary>
    public int Frame = -1;
    public object? Material;

    public SurfaceProgram(SurfaceVariant variant)
    {
        Variant = variant;
        Program = new ShaderProgram("surface (" + variant + ")", Shaders.SurfaceVertex, Shaders.SurfaceFragment(variant));
        var p = Program;
        Model = p.Location("matModel"); Normal = p.Location("matNormal");
        ViewProj = p.Location("matViewProj"); Light = p.Location("matLight");
        Uv = p.Location("uvTransform"); MatColor = p.Location("materialColor");
        Emission = p.Location("materialEmission"); Gloss = p.Location("glossiness");
        Bias = p.Location("mipBias"); FrontSign = p.Location("frontSign");
        Camera = p.Location("cameraPosition"); AmbSky = p.Location("ambientSky");
        AmbGround = p.Location("ambientGround");
        SunDir = p.Location("sunDirection"); SunColor = p.Location("sunColor");
        ShadowTexel = p.Location("shadowTexel"); ShadowBias = p.Location("shadowBias");
        MovingWindow = p.Location("movingWindow");
        FogColor = p.Location("fogColor"); FogRange = p.Location("fogRange");
        Exposure = p.Location("exposure");
        PointPos = p.Location("pointPosition"); PointColor = p.Location("pointColor");
        p.Use();
        ShaderProgram.Set(p.Location("albedo"), 0);
        ShaderProgram.Set(p.Location("shadowMap"), 1);
        ShaderProgram.Set(p.Location("movingMap"), 2);
    }

    public void Dispose() => Program.Dispose();
}
