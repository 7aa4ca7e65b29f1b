using System.Numerics;
using Clearround.Platform;
using Raylib_cs;
using PColor = Clearround.Platform.Color;
using Material = Clearround.Platform.Material;
using Mesh = Clearround.Platform.Mesh;

namespace Clearround.Desktop.Rendering;

/// <summary>
/// Draws the 3D part of a frame with our own shaders: a sun shadow map around the camera's focus, opaque
/// surfaces front to back, the sky where nothing was drawn, then transparent surfaces back to front.
/// Items outside the view (or, for the shadow pass, outside the sun's box) are skipped.
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    private readonly GpuCache cache;
    private int shadowMapSize;
    // the surface shader's variants, compiled when a draw first needs one (see SurfaceVariant)
    private readonly SurfaceProgram?[] surfaces = new SurfaceProgram?[SurfaceVariant.Count];
    private SurfaceProgram? current;
    // this frame's lit program (its variant is the frame's) and the one unlit program, found when first drawn with
    private SurfaceProgram? litSurface, unlitSurface;
    private int frameStamp;
    private SurfaceFrame surfaceFrame;
    // raylib's default program (mvp times the position; the texel times colDiffuse times the vertex colour),
    // which every window has compiled already: the depth maps draw with it (they write no colour, so its colour is
    // never worked out), and so do unlit surfaces that neither move their texture coordinates nor bias its mips
    private uint basic;
    private int uBasicMvp, uBasicColor;
    private ShaderProgram sky = null!;
    private uint emptyVao;
    private uint shadowFbo;
    private uint shadowTexture;
    private uint movingFbo;
    private uint movingTexture;
    // the moving casters' map covers only this square of the sun's map (see MovingMapWindow)
    private int movingSize;
    private MovingMapWindow movingWindow;
    private bool shadowsAvailable;

    // The sun's map is two maps over one box: what has stood still (drawn again only when the box moves or
    // one of those casters does) and what moves (drawn every frame). The box moves in steps, so for most
    // frames the still part is already there.
    private readonly StillCasters<CasterKey> still = new(settleFrames: 30);

    private bool boxValid;
    private Vector3 boxCentre, boxSun;
    private float boxRadius;

    // this frame's values for the surface programs' frame uniforms
    private Matrix4x4 frameViewProj, frameLight;
    private Vector4 frameMovingWindow;
    private RenderSettings frameSettings = null!;
    private Vector3 frameSunDir, frameSunColor;
    private float frameShadowBias;

    private int uSkyInverse, uSkyTop, uSkyHorizon, uSkyBottom;

    private Visible[] visible = new Visible[256];
    private int visibleCount;
    private float[] sortKeys = new float[256];
    private int[] order = new int[256];
    private int[] transparentOrder = new int[64];
    private float[] transparentKeys = new float[64];
    private readonly Vector4[] pointPositions = new Vector4[Shaders.MaxPointLights];
    private readonly Vector3[] pointColors = new Vector3[Shaders.MaxPointLights];
    private readonly float[] pointDistances = new float[Shaders.MaxPointLights];

    public SceneRenderer(GpuCache cache) => this.cache = cache;

    /// <summary>Items drawn in the last frame (after culling), and casters drawn into the shadow map.</summary>
    public int DrawnItems { get; private set; }
    public int ShadowCasters { get; private set; }
    /// <summary>Casters drawn into the map of moving things in the last frame; true when the still map was drawn again.</summary>
    public int MovingCasters { get; private set; }
    public bool StillMapRedrawn { get; private set; }
    /// <summary>The last frame's moving casters went into the sun's own map (nothing in it was still yet).</summary>
    public bool MovingInStillMap { get; private set; }
    /// <summary>Pieces of cut meshes left out of the last frame's passes (outside the view or the sun's box).</summary>
    public int SkippedChunks { get; private set; }
    /// <summary>Triangles submitted in the last frame: to the surfaces, and to the shadow map.</summary>
    public int SurfaceTriangles { get; private set; }
    public int ShadowTriangles { get; private set; }
    /// <summary>Places whose detail was drawn in its far version in the last frame, of all places with two versions in view.</summary>
    public int FarDetails { get; private set; }
    public int DetailPlaces { get; private set; }
    private int triangles;
    private Vector3 eye;
    private float pixelsAtUnitDistance;
    public bool ShadowsAvailable => shadowsAvailable;

    private struct Visible
    {
        public GpuMesh Mesh;
        public Material Material;
        public Matrix4x4 Model;
        public Vector3 Centre;
        public float Radius;
        public bool Mirrored;
        public bool CastShadows;
        public bool InStillMap;
        public bool InBox;
        /// <summary>The coarse copy drawn into the depth maps instead of the mesh, if it has one.</summary>
        public GpuChunk? ShadowChunk;
        /// <summary>The material's texture on the GPU, looked up when the item was collected.</summary>
        public uint TextureId;
    }

    private readonly record struct CasterKey(GpuMesh Mesh, Matrix4x4 Model);

    public void Init()
    {
        Gl.Load();
        sky = new ShaderProgram("sky", Shaders.SkyVertex, Shaders.SkyFragment);

        basic = Rlgl.GetShaderIdDefault();
        uBasicMvp = Raylib.GetShaderLocation(new Shader { Id = basic }, "mvp");
        uBasicColor = Raylib.GetShaderLocation(new Shader { Id = basic }, "colDiffuse");
        uSkyInverse = sky.Location("matInverseViewProj");
        uSkyTop = sky.Location("skyTop"); uSkyHorizon = sky.Location("skyHorizon"); uSkyBottom = sky.Location("skyBottom");

        Rlgl.DisableShader();

        emptyVao = Rlgl.LoadVertexArray();

        // made once to learn whether the driver offers depth framebuffers; kept only while frames cast shadows
        shadowsAvailable = EnsureShadowMap(1024);
        ReleaseShadowMaps();
    }

    /// <summary>
    /// The sun's depth map at this size (made again when the size changes), filtered and compared by the
    /// hardware: one lookup of the surface shader is a bilinear blend of four depth comparisons.
    /// </summary>
    private bool EnsureShadowMap(int size)
    {
        if (size == shadowMapSize && shadowFbo != 0) return shadowsAvailable;
        ReleaseShadowMap();
        shadowMapSize = size;
        boxValid = false;
        still.Invalidate();
        bool complete = MakeDepthMap(size, out shadowFbo, out shadowTexture);
        movingSize = MovingMapStart;
        movingSmallerFrames = movingShrinkTo = 0;
        movingWindow = new MovingMapWindow(0, 0, movingSize);
        complete &= MakeDepthMap(movingSize, out movingFbo, out movingTexture);
        return complete;
    }

    /// <summary>The moving casters' map starts at a sixteenth of the sun's map's side, and is never smaller.</summary>
    private int MovingMapStart => Math.Max(1, shadowMapSize / 16);
    private const int ShrinkAfterFrames = 60;
    private int movingSmallerFrames, movingShrinkTo;

    /// <summary>The moving casters' map made again at another size (the sun's map is kept).</summary>
    private void ResizeMovingMap(int size)
    {
        if (movingTexture != 0) Rlgl.UnloadTexture(movingTexture);
        if (movingFbo != 0) Rlgl.UnloadFramebuffer(movingFbo);
        movingSize = size;
        movingSmallerFrames = movingShrinkTo = 0;
        MakeDepthMap(size, out movingFbo, out movingTexture);
    }

    private static bool MakeDepthMap(int size, out uint fbo, out uint texture)
    {
        fbo = Rlgl.LoadFramebuffer();
        texture = Rlgl.LoadTextureDepth(size, size, false);
        // 16 bits hold the sun's depths to a few millimetres over the box, far below the bias of a texel, in half
        // the memory of the driver's 24-bit depth (stored in 32)
        if (Gl.Available) Gl.DepthStorage16(texture, size, size);
        Rlgl.EnableFramebuffer(fbo);
        Rlgl.FramebufferAttach(fbo, texture, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        bool complete = Rlgl.FramebufferComplete(fbo);
        Rlgl.DisableFramebuffer();
        if (!Gl.Available) return false;
        Gl.TextureParameter(texture, Gl.TextureMinFilter, Gl.Linear);
        Gl.TextureParameter(texture, Gl.TextureMagFilter, Gl.Linear);
        Gl.TextureParameter(texture, Gl.TextureWrapS, Gl.ClampToEdge);
        Gl.TextureParameter(texture, Gl.TextureWrapT, Gl.ClampToEdge);
        Gl.TextureParameter(texture, Gl.TextureCompareMode, Gl.CompareRefToTexture);
        Gl.TextureParameter(texture, Gl.TextureCompareFunc, Gl.Lequal);
        return complete;
    }

    /// <summary>
    /// How many times the sun's maps were let go (at another size, or no longer needed). The moving casters' map
    /// is small and follows the casters in the middle of a scene; its resizes are not counted, so they ask for no
    /// trim (the pages a trim gives back are faulted in again by the next frames' driver allocations).
    /// </summary>
    public int Releases { get; private set; }

    /// <summary>Lets go of the sun's maps (a frame without sun shadows); made again when a frame casts them.</summary>
    public void ReleaseShadowMaps()
    {
        if (shadowFbo == 0 && movingFbo == 0) return;
        ReleaseShadowMap();
        boxValid = false;
    }

    private void ReleaseShadowMap()
    {
        if (shadowFbo != 0 || movingFbo != 0) Releases++;
        if (shadowTexture != 0) Rlgl.UnloadTexture(shadowTexture);
        if (shadowFbo != 0) Rlgl.UnloadFramebuffer(shadowFbo);
        if (movingTexture != 0) Rlgl.UnloadTexture(movingTexture);
        if (movingFbo != 0) Rlgl.UnloadFramebuffer(movingFbo);
        shadowTexture = shadowFbo = movingTexture = movingFbo = 0;
        still.Invalidate();
    }

    /// <summary>
    /// Called once the frame's items are uploaded (and their shadow copies made), before anything is drawn: the
    /// rest of the frame reads none of the meshes' CPU arrays.
    /// </summary>
    public Action? Uploaded { get; set; }

    /// <summary>
    /// Draws the frame's 3D part into <paramref name="target"/> (0: the window) of the given size, at the
    /// profile's shadow map size and taps. The target is bound and cleared already.
    /// </summary>
    public void Render(RenderFrame f, uint target, int width, int height, QualityProfile profile)
    {
        var s = f.Settings;
        // the maps are held only while frames cast sun shadows (a scene without a sun, or with its shadows off, needs none)
        bool wantShadows = CastsShadows(f);
        if (wantShadows) shadowsAvailable = EnsureShadowMap(profile.ShadowMapSize);
        else ReleaseShadowMaps();
        var view = GlSpace.View(f.CameraPosition, f.CameraRotation);
        var proj = GlSpace.Perspective(f.FieldOfView, width / (float)Math.Max(1, height), f.NearClip, f.FarClip);
        var viewProj = proj * view;
        var frustum = Frustum.From(viewProj);
        eye = GlSpace.Point(f.CameraPosition);
        pixelsAtUnitDistance = DetailChoice.PixelsAtUnitDistance(height, f.FieldOfView);
        FarDetails = DetailPlaces = 0;
        var forward = GlSpace.Direction(Vector3.Transform(Vector3.UnitZ, f.CameraRotation));

        bool shadows = wantShadows && shadowsAvailable;
        // the depth maps need shapes only to within half a texel of the box this frame will use
        Collect(f, shadows ? s.ShadowDistance * BoxGrowth / shadowMapSize : 0f);
        Uploaded?.Invoke();
        SkippedChunks = 0;
        triangles = 0;

        // ---- shadow map
        Matrix4x4 lightMatrix = Matrix4x4.Identity;
        float shadowBias = 0;
        ShadowCasters = MovingCasters = 0;
        StillMapRedrawn = MovingInStillMap = false;
        if (shadows)
        {
            var sun = SafeNormal(GlSpace.Direction(f.SunDirection));
            float needed = s.ShadowDistance / 2;
            // the box is a little bigger than the area that needs shadows and stays put until that area leaves it
            float slack = needed * (BoxGrowth - 1);
            float radius = needed + slack;
            var centre = eye + forward * (needed * 0.8f);
            const float reach = 80f; // casters this far toward the sun still reach the area
            var up = MathF.Abs(sun.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
            var lightView = GlSpace.LookAlong(Vector3.Zero, sun, up);
            var c = GlSpace.Transform(lightView, centre);
            bool moved = !boxValid || sun != boxSun || radius != boxRadius || Vector3.Distance(c, boxCentre) > slack;
            if (moved)
            {
                // texels sit on a fixed grid in the world, so shadow edges do not shimmer from one box to the next
                float step = 2 * radius / shadowMapSize;
                boxCentre = new Vector3(MathF.Floor(c.X / step) * step, MathF.Floor(c.Y / step) * step, c.Z);
                boxSun = sun;
                boxRadius = radius;
                boxValid = true;
            }
            var b = boxCentre;
            float texel = 2 * radius / shadowMapSize;
            float near = -b.Z - radius - reach, far = -b.Z + radius;
            var lightProj = GlSpace.Orthographic(b.X - radius, b.X + radius, b.Y - radius, b.Y + radius, near, far);
            lightMatrix = lightProj * lightView;
            shadowBias = texel / (far - near);
            DrawShadowMaps(lightMatrix, moved, radius);
            Rlgl.EnableFramebuffer(target);
        }
        ShadowTriangles = triangles;
        triangles = 0;
        Rlgl.Viewport(0, 0, width, height);

        // ---- lights and per-frame uniforms (each program takes them when a draw first uses it this frame)
        frameStamp++;
        if (frameStamp % 300 == 0) ReleaseIdleSurfaces();
        current = null;
        frameViewProj = viewProj;
        frameLight = lightMatrix;
        // full-map coordinates into the square's: scale and offset
        float share = shadowMapSize / (float)movingWindow.Size;
        frameMovingWindow = MovingInStillMap ? new Vector4(1, 1, 0, 0)
            : new Vector4(share, share, -movingWindow.X / (float)movingWindow.Size, -movingWindow.Y / (float)movingWindow.Size);
        frameSettings = s;
        frameSunDir = SafeNormal(GlSpace.Direction(f.SunDirection));
        frameSunColor = Rgb(f.SunColor);
        frameShadowBias = shadowBias;
        litSurface = null;
        surfaceFrame = new SurfaceFrame(f.HasSun, shadows, profile.ShadowTaps, shadows && MovingCasters > 0, s.Fog, PickPointLights(f, eye));
        // with the moving casters in the sun's own map, the two swap places: the full map is read as the moving
        // casters' square (the whole of it), the small one, cleared, as the still map (lit everywhere)
        Rlgl.ActiveTextureSlot(1);
        Rlgl.EnableTexture(MovingInStillMap ? movingTexture : shadowTexture);
        Rlgl.ActiveTextureSlot(2);
        Rlgl.EnableTexture(MovingInStillMap ? shadowTexture : movingTexture);
        Rlgl.ActiveTextureSlot(0);

        // ---- opaque, front to back (the depth test then skips hidden pixels early)
        int opaque = 0, transparent = 0;
        DrawnItems = 0;
        EnsureOrder();
        for (int i = 0; i < visibleCount; i++)
        {
            ref var v = ref visible[i];
            if (!frustum.Intersects(v.Centre, v.Radius)) continue;
            float d = Vector3.Dot(v.Centre - eye, forward);
            if (v.Material.Transparent)
            {
                EnsureTransparent(transparent + 1);
                transparentOrder[transparent] = i;
                transparentKeys[transparent++] = -d;
            }
            else
            {
                // by the far side of the bounds: a wide layer (the ground under the track, the hills around the
                // ground) comes after what lies on it, so the depth test spares the pixels it would shade twice
                order[opaque] = i;
                sortKeys[opaque++] = d + v.Radius;
            }
        }
        Array.Sort(sortKeys, order, 0, opaque);
        Array.Sort(transparentKeys, transparentOrder, 0, transparent);

        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.DisableColorBlend();
        Material? lastMaterial = null;
        int cull = -1;
        for (int k = 0; k < opaque; k++) DrawSurface(ref visible[order[k]], ref lastMaterial, ref cull, in frustum);

        // ---- sky behind everything
        DrawSky(s, viewProj);
        cull = 1;

        // ---- transparent, back to front, without writing depth
        current = null;
        if (transparent > 0)
        {
            Rlgl.EnableColorBlend();
            Rlgl.SetBlendMode(BlendMode.Alpha);
            Rlgl.DisableDepthMask();
            lastMaterial = null;
            for (int k = 0; k < transparent; k++) DrawSurface(ref visible[transparentOrder[k]], ref lastMaterial, ref cull, in frustum);
            Rlgl.EnableDepthMask();
        }
        DrawnItems = opaque + transparent;
        SurfaceTriangles = triangles;

        // back to the state raylib's 2D batch expects
        Rlgl.EnableShader(basic);
        ShaderProgram.Set(uBasicColor, Vector4.One);
        Rlgl.DisableVertexArray();
        Rlgl.EnableColorBlend();
        Rlgl.SetCullFace(1);
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableDepthTest();
        Rlgl.DisableShader();
    }

    private const float BoxGrowth = 1.3f;

    /// <summary>A surface variant not drawn with for this many frames (about half a minute) is let go.</summary>
    internal const int IdleSurfaceFrames = 1800;

    /// <summary>
    /// Releases the surface variants no draw has used for a while: each holds about a megabyte of the driver's
    /// memory, and a session passes through many (each scene's lights, each graphics level, with and without
    /// moving casters), which would otherwise all stay. One needed again is compiled again when first drawn with
    /// (a few milliseconds from the driver's disk cache). True when any went.
    /// </summary>
    private bool ReleaseIdleSurfaces()
    {
        bool any = false;
        for (int i = 0; i < surfaces.Length; i++)
        {
            if (surfaces[i] is not { } sp || frameStamp - sp.Frame <= IdleSurfaceFrames) continue;
            if (ReferenceEquals(sp, unlitSurface)) unlitSurface = null;
            sp.Dispose();
            surfaces[i] = null;
            any = true;
        }
        if (any) NativeHeap.TrimOnWorker();
        return any;
    }

    private void Collect(RenderFrame f, float standInCell)
    {
        visibleCount = 0;
        if (visible.Length < f.Items.Count) visible = new Visible[Math.Max(f.Items.Count, visible.Length * 2)];
        foreach (var item in f.Items)
        {
            // every item is uploaded, seen or not, so a scene's content reaches the GPU on its first frame
            uint texture = cache.Texture(item.Material.MainTexture).Id;
            var gpu = cache.Mesh(item.Mesh);
            if (gpu is null) continue;
            ref var v = ref visible[visibleCount++];
            v.Mesh = gpu;
            v.TextureId = texture;
            v.Material = item.Material;
            v.Model = GlSpace.Model(item.World);
            v.Centre = GlSpace.Transform(v.Model, gpu.LocalCentre);
            v.Radius = gpu.LocalRadius * GlSpace.MaxScale(v.Model);
            // the mirror into GL's frame is already undone by the reversed index order; a mirroring world matrix flips again
            v.Mirrored = GlSpace.Det3(item.World) < 0;
            v.CastShadows = item.CastShadows && !item.Material.Transparent;
            v.ShadowChunk = v.CastShadows && standInCell > 0
                ? cache.ShadowCopy(item.Mesh, gpu, standInCell / MathF.Max(GlSpace.MaxScale(v.Model), 1e-6f)) : null;
        }
    }

    private void EnsureOrder()
    {
        if (order.Length >= visibleCount) return;
        order = new int[visibleCount * 2];
        sortKeys = new float[visibleCount * 2];
    }

    private void EnsureTransparent(int n)
    {
        if (transparentOrder.Length >= n) return;
        Array.Resize(ref transparentOrder, n * 2);
        Array.Resize(ref transparentKeys, n * 2);
    }

    /// <summary>
    /// The sun's two maps. A caster that has kept its mesh and place for a while goes into the still map, which
    /// is drawn again only when the box has moved, one of its casters has moved or gone, or another caster has
    /// come to rest; every other caster is drawn into the moving map each frame.
    /// </summary>
    private void DrawShadowMaps(Matrix4x4 lightMatrix, bool boxMoved, float radius)
    {
        var lightBox = Frustum.From(lightMatrix);
        still.Begin();
        for (int i = 0; i < visibleCount; i++)
        {
            ref var v = ref visible[i];
            v.InStillMap = v.InBox = false;
            if (!v.CastShadows) continue;
            v.InBox = lightBox.Intersects(v.Centre, v.Radius);
            v.InStillMap = still.Observe(new CasterKey(v.Mesh, v.Model), v.InBox);
        }

        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.ColorMask(false, false, false, false);
        // both faces go into the map: thin one-sided pieces cast too, the slope bias keeps surfaces clean
        Rlgl.DisableBackfaceCulling();
        Rlgl.EnableShader(basic);
        // nothing is read from the texture unit, but the map being drawn must not stay bound to it
        Rlgl.DisableTexture();
        if (still.MustRedraw(boxMoved))
        {
            still.StartRedraw();
            BeginMap(shadowFbo);
            for (int i = 0; i < visibleCount; i++)
            {
                ref var v = ref visible[i];
                if (!v.InBox) continue;
                v.InStillMap = still.Take(new CasterKey(v.Mesh, v.Model), out bool draw);
                if (draw) DrawCaster(ref v, in lightMatrix, in lightBox);
            }
            StillMapRedrawn = true;
        }
        // the moving casters' map: the square of the sun's map around them, its own box's edges on the map's texels
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        float texelsPerUnit = shadowMapSize / (2 * radius);
        for (int i = 0; i < visibleCount; i++)
        {
            ref var v = ref visible[i];
            if (!v.InBox || v.InStillMap) continue;
            var c = GlSpace.Transform(lightMatrix, v.Centre);
            float cx = (c.X * 0.5f + 0.5f) * shadowMapSize, cy = (c.Y * 0.5f + 0.5f) * shadowMapSize, r = v.Radius * texelsPerUnit;
            minX = MathF.Min(minX, cx - r); maxX = MathF.Max(maxX, cx + r);
            minY = MathF.Min(minY, cy - r); maxY = MathF.Max(maxY, cy + r);
        }
        MovingInStillMap = false;
        if (minX <= maxX)
        {
            int need = MovingMapWindow.Fit(minX, minY, maxX, maxY, shadowMapSize, MovingMapStart).Size;
            if (need >= shadowMapSize && still.Count == 0)
            {
                // nothing is still yet (a scene's first frames, until its casters have stood still a while): a square
                // as large as the whole map would be a second map of the sun's size beside an empty one, so the
                // moving casters go into the sun's own map (the same depths in the same texels), the small map is
                // left empty, and the surfaces read the two the other way round; the sun's map is drawn again
                // next frame
                DrawMovingIntoStillMap(in lightMatrix, in lightBox);
                return;
            }
            // grown at once to fit; made smaller again once the casters have fitted a smaller square for a while
            if (need > movingSize) ResizeMovingMap(need);
            else if (need < movingSize)
            {
                movingShrinkTo = Math.Max(movingShrinkTo, need);
                if (++movingSmallerFrames >= ShrinkAfterFrames) ResizeMovingMap(movingShrinkTo);
            }
            else movingSmallerFrames = movingShrinkTo = 0;
            movingWindow = MovingMapWindow.Fit(minX, minY, maxX, maxY, shadowMapSize, movingSize);
        }
        // drawn with the sun's own matrix through a viewport the size of the whole map, shifted so that the square
        // falls on the small map: each caster lands on the very texels it covers in the whole map
        Rlgl.EnableFramebuffer(movingFbo);
        Rlgl.Viewport(-movingWindow.X, -movingWindow.Y, shadowMapSize, shadowMapSize);
        Rlgl.ClearScreenBuffers();
        for (int i = 0; i < visibleCount; i++)
        {
            ref var v = ref visible[i];
            if (!v.InBox || v.InStillMap) continue;
            DrawCaster(ref v, in lightMatrix, in lightBox);
            MovingCasters++;
        }
        EndMaps();
    }

    private void DrawMovingIntoStillMap(in Matrix4x4 lightMatrix, in Frustum lightBox)
    {
        // just drawn again with nothing in it, or empty since it last was
        if (StillMapRedrawn)
        {
            Rlgl.EnableFramebuffer(shadowFbo);
            Rlgl.Viewport(0, 0, shadowMapSize, shadowMapSize);
        }
        else BeginMap(shadowFbo);
        for (int i = 0; i < visibleCount; i++)
        {
            ref var v = ref visible[i];
            if (!v.InBox || v.InStillMap) continue;
            DrawCaster(ref v, in lightMatrix, in lightBox);
            MovingCasters++;
        }
        MovingInStillMap = true;
        still.Invalidate();
        // the small map stands for the still map, which holds nothing
        Rlgl.EnableFramebuffer(movingFbo);
        Rlgl.Viewport(0, 0, movingSize, movingSize);
        Rlgl.ClearScreenBuffers();
        EndMaps();
    }

    private static void EndMaps()
    {
        Rlgl.ColorMask(true, true, true, true);
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableFramebuffer();
    }

    private void BeginMap(uint fbo)
    {
        Rlgl.EnableFramebuffer(fbo);
        Rlgl.Viewport(0, 0, shadowMapSize, shadowMapSize);
        Rlgl.ClearScreenBuffers();
    }

    private unsafe void DrawCaster(ref Visible v, in Matrix4x4 lightMatrix, in Frustum lightBox)
    {
        ShaderProgram.Set(uBasicMvp, lightMatrix * v.Model);
        if (v.ShadowChunk is { } c)
        {
            Rlgl.EnableVertexArray(c.Vao);
            Rlgl.DrawVertexArrayElements(0, c.IndexCount, null);
            triangles += c.IndexCount / 3;
        }
        else DrawChunks(v.Mesh, in v.Model, in lightBox, surfaces: false);
        ShadowCasters++;
    }

    private void DrawSurface(ref Visible v, ref Material? lastMaterial, ref int cull, in Frustum view)
    {
        var m = v.Material;
        if (!ReferenceEquals(m, lastMaterial))
        {
            lastMaterial = m;
            Rlgl.EnableTexture(v.TextureId);
        }
        // 0 = no culling, 1 = cull back faces, 2 = cull front faces (mirrored placement)
        int want = m.DoubleSided ? 0 : v.Mirrored ? 2 : 1;
        if (want != cull)
        {
            if (want == 0) Rlgl.DisableBackfaceCulling();
            else
            {
                if (cull <= 0) Rlgl.EnableBackfaceCulling();
                Rlgl.SetCullFace(want == 1 ? 1 : 0);
            }
            cull = want;
        }
        UseSurface(in v);
        DrawChunks(v.Mesh, in v.Model, in view, surfaces: true);
    }

    /// <summary>
    /// Makes the variant this draw needs the bound program, bringing its frame uniforms (with the point
    /// lights), its material and its matrices up to date.
    /// </summary>
    private SurfaceProgram Surface(SurfaceVariant variant) => surfaces[variant.Index] ??= new SurfaceProgram(variant);

    /// <summary>Whether the frame's sun casts shadows (the depth maps are needed).</summary>
    internal static bool CastsShadows(RenderFrame f) => f.HasSun && f.SunShadows && f.Settings.ShadowDistance > 0;

    /// <summary>An unlit material the default program draws exactly as the unlit surface variant would.</summary>
    internal static bool PlainUnlit(Material m) =>
        m.Unlit && m.MainTextureScale == Vector2.One && m.MainTextureOffset == Vector2.Zero && (m.MainTexture?.MipMapBias ?? 0f) == 0f;

    private void UseBasic(in Visible v)
    {
        Rlgl.EnableShader(basic);
        current = null;
        ShaderProgram.Set(uBasicColor, Rgba(v.Material.Color));
        ShaderProgram.Set(uBasicMvp, frameViewProj * v.Model);
    }

    private void UseSurface(in Visible v)
    {
        var m = v.Material;
        if (PlainUnlit(m))
        {
            UseBasic(in v);
            return;
        }
        var sp = m.Unlit
            ? (unlitSurface ??= Surface(SurfaceVariant.UnlitSurface))
            : (litSurface ??= Surface(SurfaceVariant.For(in surfaceFrame, unlit: false)));
        if (!ReferenceEquals(sp, current))
        {
            sp.Program.Use();
            current = sp;
        }
        if (sp.Frame != frameStamp)
        {
            sp.Frame = frameStamp;
            sp.Material = null;
            var s = frameSettings;
            ShaderProgram.Set(sp.ViewProj, frameViewProj);
            ShaderProgram.Set(sp.Light, frameLight);
            ShaderProgram.Set(sp.Camera, eye);
            ShaderProgram.Set(sp.AmbSky, Rgb(s.AmbientSky));
            ShaderProgram.Set(sp.AmbGround, Rgb(s.AmbientGround));
            ShaderProgram.Set(sp.SunDir, frameSunDir);
            ShaderProgram.Set(sp.SunColor, frameSunColor);
            ShaderProgram.Set(sp.ShadowTexel, 1f / shadowMapSize);
            ShaderProgram.Set(sp.MovingWindow, frameMovingWindow);
            ShaderProgram.Set(sp.ShadowBias, frameShadowBias);
            ShaderProgram.Set(sp.FogColor, Rgb(s.FogColor));
            ShaderProgram.Set(sp.FogRange, new Vector2(s.FogStart, s.FogEnd));
            ShaderProgram.Set(sp.Exposure, s.Exposure);
            ShaderProgram.Set(sp.PointPos, pointPositions, sp.Variant.PointLights);
            ShaderProgram.Set(sp.PointColor, pointColors, sp.Variant.PointLights);
        }
        if (!ReferenceEquals(sp.Material, m))
        {
            sp.Material = m;
            ShaderProgram.Set(sp.MatColor, Rgba(m.Color));
            ShaderProgram.Set(sp.Emission, Rgb(m.Emission));
            ShaderProgram.Set(sp.Gloss, Math.Clamp(m.Glossiness, 0f, 1f));
            ShaderProgram.Set(sp.Bias, m.MainTexture?.MipMapBias ?? 0f);
            ShaderProgram.Set(sp.Uv, new Vector4(m.MainTextureScale.X, m.MainTextureScale.Y, m.MainTextureOffset.X, m.MainTextureOffset.Y));
        }
        ShaderProgram.Set(sp.FrontSign, v.Mirrored ? -1f : 1f);
        ShaderProgram.Set(sp.Model, v.Model);
        ShaderProgram.Set(sp.Normal, GlSpace.NormalMatrix(v.Model));
    }

    /// <summary>
    /// Draws the mesh's chunks; of a mesh cut into pieces, only those inside the volume. Where the mesh has two
    /// versions of a detail, the surfaces get the one the distance calls for and the shadow maps the near one
    /// (the still map is seldom drawn, and a far version's flat fronts would cast thin shadows).
    /// </summary>
    private unsafe void DrawChunks(GpuMesh mesh, in Matrix4x4 model, in Frustum volume, bool surfaces)
    {
        var chunks = mesh.Chunks;
        float scale = chunks.Length > 1 ? GlSpace.MaxScale(model) : 1;
        int group = -1;
        bool far = false;
        foreach (var c in chunks)
        {
            if (c.Group >= 0)
            {
                if (c.Group != group)
                {
                    group = c.Group;
                    far = surfaces && ChooseFar(mesh.DetailGroups[group], in model, scale);
                }
                if (c.Far != far) continue;
            }
            if (chunks.Length > 1 && !volume.Intersects(GlSpace.Transform(model, c.LocalCentre), c.LocalRadius * scale))
            {
                SkippedChunks++;
                continue;
            }
            Rlgl.EnableVertexArray(c.Vao);
            Rlgl.DrawVertexArrayElements(0, c.IndexCount, null);
            triangles += c.IndexCount / 3;
        }
    }

    private bool ChooseFar(DetailGroup g, in Matrix4x4 model, float scale)
    {
        float distance = Vector3.Distance(GlSpace.Transform(model, g.LocalCentre), eye) - g.LocalRadius * scale;
        bool far = g.ChooseFar(distance, scale, pixelsAtUnitDistance);
        DetailPlaces++;
        if (far) FarDetails++;
        return far;
    }

    private void DrawSky(RenderSettings s, Matrix4x4 viewProj)
    {
        Matrix4x4.Invert(viewProj, out var inverse);
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        sky.Use();
        ShaderProgram.Set(uSkyInverse, inverse);
        ShaderProgram.Set(uSkyTop, Rgb(s.SkyTop));
        ShaderProgram.Set(uSkyHorizon, Rgb(s.SkyHorizon));
        ShaderProgram.Set(uSkyBottom, Rgb(s.SkyBottom));
        Rlgl.EnableVertexArray(emptyVao);
        Rlgl.DrawVertexArray(0, 3);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(1);
    }

    /// <summary>The point lights nearest the camera, at most the shader's limit, into the uniform arrays.</summary>
    private int PickPointLights(RenderFrame f, Vector3 eye)
    {
        int n = 0;
        foreach (var (position, color, range) in f.PointLights)
        {
            var p = GlSpace.Point(position);
            float d = Vector3.DistanceSquared(p, eye);
            int slot;
            if (n < Shaders.MaxPointLights) slot = n++;
            else
            {
                slot = 0;
                for (int i = 1; i < n; i++) if (pointDistances[i] > pointDistances[slot]) slot = i;
                if (pointDistances[slot] <= d) continue;
            }
            pointDistances[slot] = d;
            pointPositions[slot] = new Vector4(p, MathF.Max(range, 0.01f));
            pointColors[slot] = Rgb(color);
        }
        return n;
    }

    private static Vector3 SafeNormal(Vector3 v) => v.LengthSquared() > 1e-12f ? Vector3.Normalize(v) : -Vector3.UnitY;
    private static Vector3 Rgb(PColor c) => new(c.R, c.G, c.B);
    private static Vector4 Rgba(PColor c) => new(c.R, c.G, c.B, c.A);

    public void Dispose()
    {
        foreach (var p in surfaces) p?.Dispose();
        Array.Clear(surfaces);
        sky?.Dispose();
        if (emptyVao != 0) Rlgl.UnloadVertexArray(emptyVao);
        ReleaseShadowMap();
        emptyVao = 0;
    }
}
