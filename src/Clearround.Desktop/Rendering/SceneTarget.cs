using Raylib_cs;

namespace Clearround.Desktop.Rendering;

/// <summary>
/// The offscreen picture the 3D pass draws into, at its own size and sample count, so the quality level can
/// change the resolution and the multisampling while the game runs (the window's own buffer has neither).
/// With samples it is a multisampled framebuffer resolved into a texture; without, it draws into the texture.
/// </summary>
internal sealed unsafe class SceneTarget : IDisposable
{
    private uint drawFbo, colorRb, depthRb;
    private uint resolveFbo, resolveDepthRb;
    private uint texture;

    public int Width { get; private set; }
    public int Height { get; private set; }
    public int Samples { get; private set; } = -1;
    /// <summary>The framebuffer the 3D pass binds.</summary>
    public uint Framebuffer => drawFbo;
    /// <summary>The finished picture (after <see cref="Resolve"/>), linearly filtered for the upscale.</summary>
    public uint Texture => texture;
    public bool Ready => drawFbo != 0;

    /// <summary>Makes the buffers for this size and sample count unless they are already; false when GL refuses.</summary>
    public bool Ensure(int width, int height, int samples)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        if (Ready && width == Width && height == Height && samples == Samples) return true;
        Release();
        Width = width;
        Height = height;
        Samples = samples;
        Rlgl.DrawRenderBatchActive();

        texture = Rlgl.LoadTexture((void*)null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        Gl.TextureParameter(texture, Gl.TextureMinFilter, Gl.Linear);
        Gl.TextureParameter(texture, Gl.TextureMagFilter, Gl.Linear);
        Gl.TextureParameter(texture, Gl.TextureWrapS, Gl.ClampToEdge);
        Gl.TextureParameter(texture, Gl.TextureWrapT, Gl.ClampToEdge);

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
            resolveFbo = Gl.GenFramebuffer();
            Gl.BindFramebuffer(Gl.Framebuffer, resolveFbo);
            Gl.AttachTexture(Gl.ColorAttachment0, texture);
            ok &= Gl.Complete();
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

    /// <summary>Resolves the samples into the texture (if multisampled) and binds the window again.</summary>
    public void Resolve()
    {
        if (Samples > 0) Gl.Blit(drawFbo, resolveFbo, Width, Height, Width, Height, Gl.ColorBufferBit, Gl.Nearest);
        Gl.BindFramebuffer(Gl.Framebuffer, 0);
    }

    private void Release()
    {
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
