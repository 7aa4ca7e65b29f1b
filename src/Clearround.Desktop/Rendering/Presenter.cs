using System.Numerics;
using Raylib_cs;

namespace Clearround.Desktop.Rendering;

/// <summary>
/// Brings the 3D pass's picture to the window at the window's own size: a plain filtered copy, or, for levels
/// drawn without multisampling, edge smoothing first. The smoothing runs at the picture's own resolution (a
/// quarter of the window's pixels at half scale) and the filtered copy then scales it up.
/// </summary>
internal sealed class Presenter : IDisposable
{
    // compiled when first drawn with: at high the 3D picture is resolved straight into the window and it is not
    // needed, and a program is about a megabyte of the driver's memory. The filtered copy has no program of its
    // own: it is a textured quad through raylib's batch and default shader, which every window has already.
    private ShaderProgram? fxaa;
    private int uFxaaTexel;
    private uint vao;
    private uint smoothFbo, smoothTexture;
    private int smoothWidth, smoothHeight;

    public void Init() => vao = Rlgl.LoadVertexArray();

    private ShaderProgram Fxaa
    {
        get
        {
            if (fxaa is null)
            {
                fxaa = new ShaderProgram("edge smoothing", Shaders.PresentVertex, Shaders.FxaaFragment);
                fxaa.Use();
                ShaderProgram.Set(fxaa.Location("source"), 0);
                uFxaaTexel = fxaa.Location("texel");
            }
            return fxaa;
        }
    }

    /// <summary>Draws <paramref name="texture"/> (of the given size) over the whole window.</summary>
    public void Draw(uint texture, int sourceWidth, int sourceHeight, bool smoothEdges, int windowWidth, int windowHeight)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        Rlgl.DisableColorBlend();
        Rlgl.DisableBackfaceCulling();
        bool scaled = sourceWidth != windowWidth || sourceHeight != windowHeight;
        if (smoothEdges && scaled && EnsureSmooth(sourceWidth, sourceHeight))
        {
            Gl.BindFramebuffer(Gl.Framebuffer, smoothFbo);
            Smooth(texture, sourceWidth, sourceHeight, sourceWidth, sourceHeight);
            Gl.BindFramebuffer(Gl.Framebuffer, 0);
            Copy(smoothTexture, sourceWidth, sourceHeight, windowWidth, windowHeight);
        }
        // the smoothing reads whole texels, one a pixel: only at the source's own size (without its own target a
        // scaled picture is copied unsmoothed)
        else if (smoothEdges && !scaled) Smooth(texture, sourceWidth, sourceHeight, windowWidth, windowHeight);
        else Copy(texture, sourceWidth, sourceHeight, windowWidth, windowHeight);
        Rlgl.EnableColorBlend();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// The picture over the whole window through the 2D batch, blending off: the default shader's texel times
    /// white, filtered by the texture's own linear filter. The batch draws in the window's 2D coordinates, y down,
    /// so the picture (GL's rows, bottom first) is read upside down.
    /// </summary>
    private static void Copy(uint texture, int sourceWidth, int sourceHeight, int width, int height)
    {
        Rlgl.Viewport(0, 0, width, height);
        var picture = new Texture2D { Id = texture, Width = sourceWidth, Height = sourceHeight, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Raylib.DrawTexturePro(picture, new Rectangle(0, 0, sourceWidth, -sourceHeight),
            new Rectangle(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight()), Vector2.Zero, 0, Raylib_cs.Color.White);
        Rlgl.DrawRenderBatchActive();
    }

    private void Smooth(uint texture, int sourceWidth, int sourceHeight, int width, int height)
    {
        Pass(Fxaa, texture, sourceWidth, sourceHeight, width, height);
        Rlgl.DisableVertexArray();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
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

    /// <summary>The smoothed picture's own texture at the source's size (made again when that changes).</summary>
    private unsafe bool EnsureSmooth(int width, int height)
    {
        if (smoothFbo != 0 && width == smoothWidth && height == smoothHeight) return true;
        ReleaseSmooth();
        smoothWidth = width;
        smoothHeight = height;
        smoothTexture = Rlgl.LoadTexture((void*)null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        Gl.TextureParameter(smoothTexture, Gl.TextureMinFilter, Gl.Linear);
        Gl.TextureParameter(smoothTexture, Gl.TextureMagFilter, Gl.Linear);
        Gl.TextureParameter(smoothTexture, Gl.TextureWrapS, Gl.ClampToEdge);
        Gl.TextureParameter(smoothTexture, Gl.TextureWrapT, Gl.ClampToEdge);
        smoothFbo = Gl.GenFramebuffer();
        Gl.BindFramebuffer(Gl.Framebuffer, smoothFbo);
        Gl.AttachTexture(Gl.ColorAttachment0, smoothTexture);
        bool ok = Gl.Complete();
        Gl.BindFramebuffer(Gl.Framebuffer, 0);
        if (!ok) ReleaseSmooth();
        return ok;
    }

    /// <summary>How many times the smoothing's target or program were let go.</summary>
    public int Releases { get; private set; }

    /// <summary>
    /// Lets go of the smoothing's target and program, for frames that copy no picture (the 3D pass resolved or
    /// drawn straight into the window); they are made again when next needed.
    /// </summary>
    public void ReleaseUnused()
    {
        ReleaseSmooth();
        if (fxaa is null) return;
        fxaa.Dispose();
        fxaa = null;
        Releases++;
    }

    private void ReleaseSmooth()
    {
        if (smoothFbo != 0) Releases++;
        Gl.DeleteFramebuffer(smoothFbo);
        if (smoothTexture != 0) Rlgl.UnloadTexture(smoothTexture);
        smoothFbo = smoothTexture = 0;
    }

    public void Dispose()
    {
        ReleaseSmooth();
        fxaa?.Dispose();
        fxaa = null;
        if (vao != 0) Rlgl.UnloadVertexArray(vao);
        vao = 0;
    }
}
