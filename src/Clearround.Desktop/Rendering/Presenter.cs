using System.Numerics;
using Raylib_cs;

namespace Clearround.Desktop.Rendering;

/// <summary>
/// Brings the 3D pass's picture to the window at the window's own size: a plain filtered copy, or the same
/// with edge smoothing for levels drawn without multisampling.
/// </summary>
internal sealed class Presenter : IDisposable
{
    private ShaderProgram copy = null!;
    private ShaderProgram fxaa = null!;
    private int uFxaaTexel;
    private uint vao;

    public void Init()
    {
        copy = new ShaderProgram("present", Shaders.PresentVertex, Shaders.CopyFragment);
        fxaa = new ShaderProgram("edge smoothing", Shaders.PresentVertex, Shaders.FxaaFragment);
        uFxaaTexel = fxaa.Location("texel");
        foreach (var p in new[] { copy, fxaa })
        {
            p.Use();
            ShaderProgram.Set(p.Location("source"), 0);
        }
        Rlgl.DisableShader();
        vao = Rlgl.LoadVertexArray();
    }

    /// <summary>Draws <paramref name="texture"/> (of the given size) over the whole window.</summary>
    public void Draw(uint texture, int sourceWidth, int sourceHeight, bool smoothEdges, int windowWidth, int windowHeight)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(0, 0, windowWidth, windowHeight);
        Rlgl.DisableDepthTest();
        Rlgl.DisableColorBlend();
        Rlgl.DisableBackfaceCulling();
        var program = smoothEdges ? fxaa : copy;
        program.Use();
        if (smoothEdges) ShaderProgram.Set(uFxaaTexel, new Vector2(1f / sourceWidth, 1f / sourceHeight));
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(texture);
        Rlgl.EnableVertexArray(vao);
        Rlgl.DrawVertexArray(0, 3);
        Rlgl.DisableVertexArray();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        Rlgl.EnableColorBlend();
        Rlgl.EnableBackfaceCulling();
    }

    public void Dispose()
    {
        copy?.Dispose();
        fxaa?.Dispose();
        if (vao != 0) Rlgl.UnloadVertexArray(vao);
        vao = 0;
    }
}
