using Raylib_cs;

namespace Clearround.Desktop.Rendering;

/// <summary>
/// The offscreen picture the 3D pass draws into, at its own size and sample count, so the quality level can
/// change the resolution and the multisampling while the game runs (the window's own buffer has neither).
/// With samples it is a multisampled framebuffer resolved into a texture, or, when the picture is the window's
/// size and nothing filters it on the way, resolved straight into the window (no texture between them, which
/// is a whole window's picture less for the driver to hold); without samples, it draws into the texture.
/// </summary>
internal sealed unsafe class SceneTarget : IDisposable
{
    private uint drawFbo, colorRb, depthRb;
    private uint resolveFbo, resolveDepthRb;
    private uint texture;

    public int Width { get; private set; }
    public int Height { get; private set; }
    public int Samples { get; private set; } = -1;
    /// <summary>The samples are resolved into the window's own buffer: there is no <see cref="Texture"/>.</summary>
    public bool ToWindow { get; private set; }
    /// <summary>The framebuffer the 3D pass binds.</summary>
    public uint Framebuffer => drawFbo;
    /// <summary>The finished picture (after <see cref="Resolve"/>), linearly filtered for the upscale.</summary>
    public uint Texture => texture;
    public bool Ready => drawFbo != 0;
    /// <summary>How many times buffers were let go (a new size or sample count, or <see cref="Release"/>).</summary>
    public int Releases { get; private set; }

    /// <summary>
    /// Makes the buffers for this size and sample count unless they are already; false when GL refuses.
    /// <paramref name="toWindow"/> asks for the samples to be resolved into the window (only with samples, and
    /// only for a picture of the window's own size: a resolve cannot scale).
    /// </summary>
    public bool Ensure(int width, int height, int samples, bool toWindow = false)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        toWindow &= samples > 0;
        if (Ready && width == Width && height == Height && samples == Samples && toWindow == ToWindow) return true;
        Release();
        Width = width;
        Height = height;
        Samples = samples;
        ToWindow = toWindow;
        Rlgl.DrawRenderBatchActive();

        if (!toWindow)
        {
            texture = Rlgl.LoadTexture((void*)null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
            Gl.TextureParameter(texture, Gl.TextureMinFilter, Gl.Linear);
            Gl.TextureParameter(texture, Gl.TextureMagFilter, Gl.Linear);
            Gl.TextureParameter(texture, Gl.TextureWrapS, Gl.ClampToEdge);
            Gl.TextureParameter(texture, Gl.TextureWrapT, Gl.ClampToEdge);
        }

        bool ok;
        if (samples > 0)
        {
            drawFbo = Gl.GenFramebuffer();
            Gl.BindFramebuffer(Gl.Framebuffer, drawFbo);
            colorRb = Gl.NewRenderbuffer(samples, Gl.Rgba8, width, height);
            depthRb = Gl.NewRenderbuffer(samples, Gl.DepthComponent24, width, height);
            Gl.AttachRenderbuffer(Gl.ColorAttachment0, colorRb);
            Gl.AttachRenderbuffer(Gl.DepthAttachment, depthRb);
            ok = Gl.Complete();
            if (!toWindow)
            {
                resolveFbo = Gl.GenFramebuffer();
                Gl.BindFramebuffer(Gl.Framebuffer, resolveFbo);
                Gl.AttachTexture(Gl.ColorAttachment0, texture);
                ok &= Gl.Complete();
            }
        }
        else
        {
            drawFbo = Gl.GenFramebuffer();
            Gl.BindFramebuffer(Gl.Framebuffer, drawFbo);
            resolveDepthRb = Gl.NewRenderbuffer(0, Gl.DepthComponent24, width, height);
            Gl.AttachTexture(Gl.ColorAttachment0, texture);
            Gl.AttachRenderbuffer(Gl.DepthAttachment, resolveDepthRb);
            ok = Gl.Complete();
        }
        Gl.BindFramebuffer(Gl.Framebuffer, 0);
        if (!ok) Release();
        return ok;
    }

    /// <summary>Binds the target, sets the viewport and clears colour and depth.</summary>
    public void Begin(Raylib_cs.Color clear)
    {
        Rlgl.DrawRenderBatchActive();
        Gl.BindFramebuffer(Gl.Framebuffer, drawFbo);
        Rlgl.Viewport(0, 0, Width, Height);
        Rlgl.ClearColor(clear.R, clear.G, clear.B, 255);
        Rlgl.ClearScreenBuffers();
    }

    /// <summary>
    /// Resolves the samples into the texture (if multisampled), or into the window (<see cref="ToWindow"/>), and
    /// binds the window again.
    /// </summary>
    public void Resolve()
    {
        if (Samples > 0) Gl.Blit(drawFbo, ToWindow ? 0 : resolveFbo, Width, Height, Width, Height, Gl.ColorBufferBit, Gl.Nearest);
        Gl.BindFramebuffer(Gl.Framebuffer, 0);
    }

    /// <summary>Lets go of the buffers (nothing when there are none); the next <see cref="Ensure"/> makes them again.</summary>
    public void Release()
    {
        if ((drawFbo | resolveFbo | colorRb | depthRb | resolveDepthRb | texture) == 0) return;
        Releases++;
        Gl.DeleteFramebuffer(drawFbo);
        Gl.DeleteFramebuffer(resolveFbo);
        Gl.DeleteRenderbuffer(colorRb);
        Gl.DeleteRenderbuffer(depthRb);
        Gl.DeleteRenderbuffer(resolveDepthRb);
        if (texture != 0) Rlgl.UnloadTexture(texture);
        drawFbo = resolveFbo = colorRb = depthRb = resolveDepthRb = texture = 0;
    }

    public void Dispose() => Release();
}
