using System.Numerics;
using Raylib_cs;

namespace Clearround.Desktop.Rendering;

/// <summary>
/// Brings the 3D pass's picture to the window at the window's own size: a plain filtered copy, or, for levels
/// drawn without multisampling, edge smoothing first. The smoothing runs at the picture's own resolution (a
/// quarter of the window's pixels at half scale) and the filtered copy then scales it up. The smoothed picture
/// is drawn into the window's corner and copied back over the source (which is not read again), so the
/// smoothing needs no picture of its own for the driver to hold.
/// </summary>
internal sealed class Presenter : IDisposable
{
    // compiled when first drawn with: at high the 3D picture is resolved straight into the window and neither
    // is needed, and each program is about a megabyte of the driver's memory
    private ShaderProgram? copy, fxaa;
    private int uFxaaTexel;
    private uint vao;

    public void Init() => vao = Rlgl.LoadVertexArray();

    private ShaderProgram Copy => copy ??= Program("present", Shaders.CopyFragment);

    private ShaderProgram Fxaa
    {
        get
        {
            if (fxaa is null)
            {
                fxaa = Program("edge smoothing", Shaders.FxaaFragment);
                uFxaaTexel = fxaa.Location("texel");
            }
            return fxaa;
        }
    }

    private static ShaderProgram Program(string name, string fragment)
    {
        var p = new ShaderProgram(name, Shaders.PresentVertex, fragment);
        p.Use();
        ShaderProgram.Set(p.Location("source"), 0);
        return p;
    }

    /// <summary>
    /// Draws <paramref name="texture"/> (of the given size) over the whole window. <paramref name="textureFbo"/> is
    /// a framebuffer with the texture as its colour (the smoothed picture is copied back into it), or 0 for none.
    /// </summary>
    public void Draw(uint texture, uint textureFbo, int sourceWidth, int sourceHeight, bool smoothEdges, int windowWidth, int windowHeight)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        Rlgl.DisableColorBlend();
        Rlgl.DisableBackfaceCulling();
        bool scaled = sourceWidth != windowWidth || sourceHeight != windowHeight;
        if (smoothEdges && scaled && textureFbo != 0 && sourceWidth <= windowWidth && sourceHeight <= windowHeight)
        {
            // smoothed into the window's corner, back over the source, then scaled up over the whole window
            Pass(Fxaa, texture, sourceWidth, sourceHeight, sourceWidth, sourceHeight);
            Gl.Blit(0, textureFbo, sourceWidth, sourceHeight, sourceWidth, sourceHeight, Gl.ColorBufferBit, Gl.Nearest);
            Pass(Copy, texture, sourceWidth, sourceHeight, windowWidth, windowHeight);
        }
        // the smoothing reads whole texels, one a pixel: only at the source's own size (a scaled picture with
        // nowhere to put its smoothed copy is copied unsmoothed)
        else Pass(smoothEdges && !scaled ? Fxaa : Copy, texture, sourceWidth, sourceHeight, windowWidth, windowHeight);
        Rlgl.DisableVertexArray();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        Rlgl.EnableColorBlend();
        Rlgl.EnableBackfaceCulling();
    }

    private void Pass(ShaderProgram program, uint texture, int sourceWidth, int sourceHeight, int width, int height)
    {
        Rlgl.Viewport(0, 0, width, height);
        program.Use();
        if (program == fxaa) ShaderProgram.Set(uFxaaTexel, new Vector2(1f / sourceWidth, 1f / sourceHeight));
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(texture);
        Rlgl.EnableVertexArray(vao);
        Rlgl.DrawVertexArray(0, 3);
    }

    public void Dispose()
    {
        copy?.Dispose();
        fxaa?.Dispose();
        copy = fxaa = null;
        if (vao != 0) Rlgl.UnloadVertexArray(vao);
        vao = 0;
    }
}
