/*
 * Calls OpenGL through raw function pointers held in static fields. Load must run first, with a GL
 * context current, and Available must be true before the framebuffer, renderbuffer, blit, texture
 * parameter and integer calls, since they go through their pointers unchecked. To build a target,
 * generate and bind a framebuffer, attach renderbuffers or textures to it, then ask Complete; Blit
 * later copies or resolves it into another. Bindings are GL's own global state: the helpers that
 * bind something for their own use leave 0 bound, not what was bound before.
 */
using System.Runtime.InteropServices;

namespace Clearround.Desktop.Rendering;

/// <summary>
/// The few GL entry points rlgl does not wrap: multisampled renderbuffers, their resolve, and texture
/// parameters for hardware depth comparison. Looked up once through the platform's GL loader.
/// </summary>
internal static unsafe class Gl
{
    /// <summary>
    /// Binding to Framebuffer sets the read and draw targets together; the other two names set one
    /// each, which Blit needs to have a source and a destination at once.
    /// </summary>
    public const int Framebuffer = 0x8D40, ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, RenderbufferTarget = 0x8D41;
    public const int ColorAttachment0 = 0x8CE0, DepthAttachment = 0x8D00, FramebufferComplete = 0x8CD5;
    public const int Rgba8 = 0x8058, DepthComponent24 = 0x81A6, DepthComponent16 = 0x81A5;
    private const int DepthComponent = 0x1902, UnsignedShort = 0x1403;
    public const int ColorBufferBit = 0x4000, DepthBufferBit = 0x0100, Nearest = 0x2600, Linear = 0x2601;
    public const int Texture2D = 0x0DE1, TextureMinFilter = 0x2801, TextureMagFilter = 0x2800;
    public const int TextureCompareMode = 0x884C, TextureCompareFunc = 0x884D, CompareRefToTexture = 0x884E, Lequal = 0x0203;
    public const int TextureWrapS = 0x2802, TextureWrapT = 0x2803, ClampToEdge = 0x812F;
    public const int MaxSamples = 0x8D57, Renderer = 0x1F01;

    /// <summary>
    /// Says that loading was tried, not that it worked; Available tells that.
    /// </summary>
    private static bool loaded;
    private static delegate* unmanaged<int, uint*, void> genFramebuffers;
    private static delegate* unmanaged<int, uint*, void> deleteFramebuffers;
    private static delegate* unmanaged<int, uint, void> bindFramebuffer;
    private static delegate* unmanaged<int, uint*, void> genRenderbuffers;
    private static delegate* unmanaged<int, uint*, void> deleteRenderbuffers;
    private static delegate* unmanaged<int, uint, void> bindRenderbuffer;
    private static delegate* unmanaged<int, int, int, int, int, void> renderbufferStorageMultisample;
    private static delegate* unmanaged<int, int, int, uint, void> framebufferRenderbuffer;
    private static delegate* unmanaged<int, int, int, uint, int, void> framebufferTexture2D;
    private static delegate* unmanaged<int, int> checkFramebufferStatus;
    private static delegate* unmanaged<int, int, int, int, int, int, int, int, int, int, void> blitFramebuffer;
    private static delegate* unmanaged<int, uint, void> bindTexture;
    private static delegate* unmanaged<int, int, int, void> texParameteri;
    private static delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void> texImage2D;
    private static delegate* unmanaged<int, int*, void> getIntegerv;
    private static delegate* unmanaged<int, byte*> getString;

    /// <summary>True when every entry point was found (a GL 3.3 context offers them all).</summary>
    public static bool Available { get; private set; }

    /// <summary>
    /// Fills the pointers on the first call only. The flag is set before the work, so a failed
    /// attempt is not repeated: the pointers stay null and Available stays false.
    /// </summary>
    public static void Load()
    {
        if (loaded) return;
        loaded = true;
        string name = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL" : "libGL.so.1";
        if (!NativeLibrary.TryLoad(name, out var lib)) return;
        delegate* unmanaged<byte*, IntPtr> loader = null;
        // Neither export is found in the macOS framework, so loader stays null there and Find
        // relies on plain exports alone.
        if (NativeLibrary.TryGetExport(lib, "glXGetProcAddressARB", out var glx)) loader = (delegate* unmanaged<byte*, IntPtr>)glx;
        else if (NativeLibrary.TryGetExport(lib, "wglGetProcAddress", out var wgl)) loader = (delegate* unmanaged<byte*, IntPtr>)wgl;

        IntPtr Find(string fn)
        {
            // Exports come before the loader because neither way covers everything on Windows:
            // opengl32.dll exports old functions such as glBindTexture, for which
            // wglGetProcAddress returns null, while glGenFramebuffers comes only from
            // wglGetProcAddress, and only with a context current.
            if (NativeLibrary.TryGetExport(lib, fn, out var p) && p != IntPtr.Zero) return p;
            if (loader == null) return IntPtr.Zero;
            // The loader reads a C string, so the terminating zero has to be added by hand.
            var bytes = System.Text.Encoding.ASCII.GetBytes(fn + "\0");
            fixed (byte* b = bytes) return loader(b);
        }

        genFramebuffers = (delegate* unmanaged<int, uint*, void>)Find("glGenFramebuffers");
        deleteFramebuffers = (delegate* unmanaged<int, uint*, void>)Find("glDeleteFramebuffers");
        bindFramebuffer = (delegate* unmanaged<int, uint, void>)Find("glBindFramebuffer");
        genRenderbuffers = (delegate* unmanaged<int, uint*, void>)Find("glGenRenderbuffers");
        deleteRenderbuffers = (delegate* unmanaged<int, uint*, void>)Find("glDeleteRenderbuffers");
        bindRenderbuffer = (delegate* unmanaged<int, uint, void>)Find("glBindRenderbuffer");
        renderbufferStorageMultisample = (delegate* unmanaged<int, int, int, int, int, void>)Find("glRenderbufferStorageMultisample");
        framebufferRenderbuffer = (delegate* unmanaged<int, int, int, uint, void>)Find("glFramebufferRenderbuffer");
        framebufferTexture2D = (delegate* unmanaged<int, int, int, uint, int, void>)Find("glFramebufferTexture2D");
        checkFramebufferStatus = (delegate* unmanaged<int, int>)Find("glCheckFramebufferStatus");
        blitFramebuffer = (delegate* unmanaged<int, int, int, int, int, int, int, int, int, int, void>)Find("glBlitFramebuffer");
        bindTexture = (delegate* unmanaged<int, uint, void>)Find("glBindTexture");
        texParameteri = (delegate* unmanaged<int, int, int, void>)Find("glTexParameteri");
        texImage2D = (delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void>)Find("glTexImage2D");
        getIntegerv = (delegate* unmanaged<int, int*, void>)Find("glGetIntegerv");
        getString = (delegate* unmanaged<int, byte*>)Find("glGetString");
        // texImage2D and getString are not asked for here, because DepthStorage16 and String check
        // their own pointer and report false or null. A new entry point belongs in this test
        // unless its wrapper does the same.
        Available = genFramebuffers != null && deleteFramebuffers != null && bindFramebuffer != null && genRenderbuffers != null
            && deleteRenderbuffers != null && bindRenderbuffer != null && renderbufferStorageMultisample != null
            && framebufferRenderbuffer != null && framebufferTexture2D != null && checkFramebufferStatus != null
            && blitFramebuffer != null && bindTexture != null && texParameteri != null && getIntegerv != null;
    }

    public static uint GenFramebuffer() { uint id; genFramebuffers(1, &id); return id; }
    /// <summary>
    /// An id of 0 means nothing was made; skipping it also keeps the call off a null pointer when
    /// loading failed, so clean-up can run regardless.
    /// </summary>
    public static void DeleteFramebuffer(uint id) { if (id != 0) deleteFramebuffers(1, &id); }
    public static void BindFramebuffer(int target, uint id) => bindFramebuffer(target, id);
    public static uint GenRenderbuffer() { uint id; genRenderbuffers(1, &id); return id; }
    public static void DeleteRenderbuffer(uint id) { if (id != 0) deleteRenderbuffers(1, &id); }

    /// <summary>A renderbuffer of the given format and size (samples 0: single-sampled).</summary>
    public static uint NewRenderbuffer(int samples, int format, int width, int height)
    {
        uint id = GenRenderbuffer();
        bindRenderbuffer(RenderbufferTarget, id);
        renderbufferStorageMultisample(RenderbufferTarget, samples, format, width, height);
        bindRenderbuffer(RenderbufferTarget, 0);
        return id;
    }

    /// <summary>
    /// Works on the framebuffer bound at the moment, so BindFramebuffer comes first; an id of 0
    /// detaches what was there.
    /// </summary>
    public static void AttachRenderbuffer(int attachment, uint id) => framebufferRenderbuffer(Framebuffer, attachment, RenderbufferTarget, id);
    /// <summary>
    /// Attaches mip level 0 of a plain 2D texture, again to the bound framebuffer.
    /// </summary>
    public static void AttachTexture(int attachment, uint id) => framebufferTexture2D(Framebuffer, attachment, Texture2D, id, 0);
    /// <summary>
    /// Judges the bound framebuffer, so ask after the last attachment and before binding another.
    /// Attachments with differing sample counts make it incomplete.
    /// </summary>
    public static bool Complete() => checkFramebufferStatus(Framebuffer) == FramebufferComplete;

    /// <summary>
    /// Copies the whole of one framebuffer onto another, each measured from its lower left corner.
    /// GL resolves a multisampled source only when both sizes are equal, and a mask holding
    /// DepthBufferBit needs the Nearest filter; otherwise it raises an error and copies nothing.
    /// </summary>
    public static void Blit(uint from, uint to, int w0, int h0, int w1, int h1, int mask, int filter)
    {
        bindFramebuffer(ReadFramebuffer, from);
        bindFramebuffer(DrawFramebuffer, to);
        blitFramebuffer(0, 0, w0, h0, 0, 0, w1, h1, mask, filter);
        // Unbinds both targets at once, so drawing goes to the window's framebuffer until the
        // caller binds another.
        bindFramebuffer(Framebuffer, 0);
    }

    /// <summary>
    /// The value is kept in the texture object, so it outlasts the binding; texture unit state is
    /// touched only on the active unit, which ends with no 2D texture bound.
    /// </summary>
    public static void TextureParameter(uint texture, int name, int value)
    {
        bindTexture(Texture2D, texture);
        texParameteri(Texture2D, name, value);
        bindTexture(Texture2D, 0);
    }

    /// <summary>
    /// Gives a depth texture 16-bit storage of this size (its contents undefined until drawn). False when the
    /// entry point is missing; the texture then keeps the storage it had.
    /// </summary>
    public static bool DepthStorage16(uint texture, int width, int height)
    {
        if (texImage2D == null || bindTexture == null) return false;
        bindTexture(Texture2D, texture);
        // The null pointer allocates the level without uploading, yet GL still wants a format and
        // type that suit a depth texture.
        texImage2D(Texture2D, 0, DepthComponent16, width, height, 0, DepthComponent, UnsignedShort, null);
        bindTexture(Texture2D, 0);
        return true;
    }

    /// <summary>
    /// Starts from 0 because GL leaves the variable untouched when it rejects the name. Only for
    /// names with a single value, such as MaxSamples: one with more would write past v.
    /// </summary>
    public static int Integer(int name) { int v = 0; getIntegerv(name, &v); return v; }

    public static string? String(int name)
    {
        if (getString == null) return null;
        var p = getString(name);
        // The driver owns the characters, so they are copied into a managed string and the pointer
        // is not freed.
        return p == null ? null : Marshal.PtrToStringAnsi((IntPtr)p);
    }
}
