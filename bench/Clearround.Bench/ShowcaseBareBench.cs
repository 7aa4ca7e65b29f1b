using System.Globalization;
using System.Numerics;
using Clearround.Desktop;
using Clearround.Desktop.Rendering;
using Clearround.Game;
using Clearround.Game.Scenes;
using Clearround.Platform;
using Raylib_cs;
using Material = Clearround.Platform.Material;
using PColor = Clearround.Platform.Color;

namespace Clearround.Bench;

/// <summary>
/// The showcase's meshes drawn without the engine: the scene is built headless and run for a second, its draw
/// list is frozen, and a plain raylib window (same size and flags as the game's) draws that list every frame.
/// <list type="bullet">
/// <item><c>bare</c> (default): the renderer's surface shader, one draw per item in list order, matrices worked
/// out once; <c>--shadows</c> adds a sun depth pass with raylib's default program, as the renderer draws its depth maps, into a map of the same size.</item>
/// <item><c>--renderer</c>: the desktop renderer's own 3D pass (culling, sorting, shadow map, sky) on the frozen
/// frame, still without the engine and the GUI.</item>
/// <item><c>--whole</c>: the whole desktop renderer (offscreen 3D pass at <c>--graphics low|medium|high</c>,
/// screen elements, GUI) on the frozen frame.</item>
/// </list>
/// <c>--level L</c> freezes a riding frame of that course level instead (the run autoplayed headless for
/// <c>--ride S</c> seconds, 12 by default); <c>--list</c> prints what its draw list is made of and stops.
/// Set against <c>window</c> at the same size, the difference is what the engine, the GUI and (for bare) the
/// renderer's own work add. <c>--no-msaa</c> opens the window without 4x multisampling. Each report gives the
/// GL thread's CPU time per frame and the whole process's (the driver's raster threads too).
/// </summary>
internal static class ShowcaseBareBench
{
    private const int ShadowMapSize = 2048; // as the desktop renderer's at the high level (4 hardware taps)

    public static int Run(string[] args)
    {
        int width = 1280, height = 720, warm = 30;
        double seconds = 10;
        bool shadows = false, useRenderer = false, msaa = true, whole = false, list = false;
        string? screenshot = null;
        int? level = null;
        double ride = 12;
        var graphics = GraphicsLevel.High;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--width" when i + 1 < args.Length: width = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--height" when i + 1 < args.Length: height = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--seconds" when i + 1 < args.Length: seconds = double.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--warm-frames" when i + 1 < args.Length: warm = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--screenshot" when i + 1 < args.Length: screenshot = args[++i]; break;
                case "--shadows": shadows = true; break;
                case "--level" when i + 1 < args.Length: level = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--ride" when i + 1 < args.Length: ride = double.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--whole": whole = true; break;
                case "--list": list = true; break;
                case "--graphics" when i + 1 < args.Length:
                    graphics = GraphicsNames.Parse(args[++i]) switch
                    {
                        GraphicsSetting.Low => GraphicsLevel.Low,
                        GraphicsSetting.Medium => GraphicsLevel.Medium,
                        _ => GraphicsLevel.High,
                    };
                    break;
                case "--no-msaa": msaa = false; break;
                case "--renderer": useRenderer = true; break;
                default:
                    Console.Error.WriteLine("unknown option " + args[i]);
                    return 2;
            }
        }

        var frame = level is int l ? GameplayFrame(width, height, l, ride) : ShowcaseFrame(width, height);
        frame.Graphics = graphics;
        if (list)
        {
            // what the draw list is made of, biggest meshes first
            foreach (var g in frame.Items.GroupBy(i => i.Mesh.Name).OrderByDescending(g => g.Sum(i => i.Mesh.IndexCount)))
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{g.Key,-32} {g.Count(),4} draws {g.Sum(i => i.Mesh.TriangleCount),8} triangles {g.Sum(i => i.Mesh.VertexCount),8} vertices {g.Count(i => i.CastShadows),4} casting, materials {g.Select(i => i.Material).Distinct().Count()}"));
            return 0;
        }
        NativeHeap.Tune();
        if (DisplayProbe.WhyNoWindow(out var probe) is { } why)
        {
            Console.Error.WriteLine(why);
            return 1;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // the game's window flags; without multisampling only when asked, to show what it costs
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | (msaa ? ConfigFlags.Msaa4xHint : 0));
        Raylib.InitWindow(width, height, "Clearround bench");
        DisplayProbe.Close(probe);
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("no window could be opened");
            return 1;
        }
        string gl = MachineInfo.Renderer();
        List<double> times;
        List<double> cpu;
        string what;
        int drawn, casters;
        if (whole)
        {
            using var renderer = new RaylibRenderer();
            renderer.Init();
            (times, cpu) = WholeLoop(seconds, renderer, frame, screenshot);
            (drawn, casters) = (renderer.DrawnItems, renderer.ShadowCasters);
            what = $"the whole desktop renderer (3D, screen elements, GUI) at {GraphicsNames.Name(graphics)}; " +
                   $"{renderer.SurfaceTriangles} triangles drawn, {renderer.ShadowTriangles} into the shadow map";
            Raylib.CloseWindow();
            return Report(what, width, height, gl, warm, times, cpu, frame, drawn, casters);
        }
        var cache = new GpuCache();
        cache.Init();
        if (useRenderer)
        {
            using var scene = new SceneRenderer(cache);
            scene.Init();
            var profile = QualityProfile.For(graphics);
            (times, cpu) = Loop(seconds, () =>
            {
                cache.NextFrame();
                Raylib.ClearBackground(Painter.ToRl(frame.Settings.SkyHorizon with { A = 1 }));
                Rlgl.DrawRenderBatchActive();
                scene.Render(frame, 0, Math.Max(1, Raylib.GetRenderWidth()), Math.Max(1, Raylib.GetRenderHeight()), profile);
                Rlgl.DrawRenderBatchActive();
            }, screenshot);
            (drawn, casters) = (scene.DrawnItems, scene.ShadowCasters);
            what = "desktop renderer's 3D pass on the frozen frame, straight into the window, shadows as at " + GraphicsNames.Name(graphics)
                + (msaa ? "" : ", no multisampling");
        }
        else
        {
            using var bare = new BareDrawer(frame, cache, shadows);
            (times, cpu) = Loop(seconds, () => bare.Draw(width, height), screenshot);
            (drawn, casters) = (bare.Items, bare.Casters);
            what = "bare loop, surface shader" + (shadows ? " + sun depth pass" : "") + (msaa ? "" : ", no multisampling");
        }
        cache.Dispose();
        Raylib.CloseWindow();
        return Report(what, width, height, gl, warm, times, cpu, frame, drawn, casters);
    }

    private static int Report(string what, int width, int height, string gl, int warm, List<double> times, List<double> cpu,
        RenderFrame frame, int drawn, int casters)
    {
        var steady = times.Skip(warm).Select(t => t * 1000).Order().ToArray();
        if (steady.Length < 10)
        {
            Console.WriteLine("too few frames to report");
            return 1;
        }
        double mean = steady.Average();
        Console.WriteLine();
        double cpuMs = cpu.Skip(warm).DefaultIfEmpty(0).Average() * 1000;
        Console.WriteLine($"Frozen draw list without the engine: {what}, {width}x{height}, GL renderer \"{gl}\", first {warm} frames left out, load average {MachineInfo.LoadAverage()}");
        Console.WriteLine($"{"frames",7} {"mean ms",8} {"median",7} {"p95",7} {"p99",7} {"fps",6} {"items",6} {"casters",7} {"triangles",9} {"cpu ms",7} {"all cpu",7}");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{steady.Length,7} {mean,8:0.00} {steady[steady.Length / 2],7:0.00} {steady[(int)(steady.Length * 0.95)],7:0.00} " +
            $"{steady[(int)(steady.Length * 0.99)],7:0.00} {1000 / mean,6:0.0} {drawn,6} {casters,7} {frame.Items.Sum(i => i.Mesh.TriangleCount),9} {cpuMs,7:0.00} {processCpuPerFrame * 1000,7:0.0}"));
        return 0;
    }

    /// <summary>The showcase's draw list after a second of its idle animation, from a headless engine.</summary>
    private static RenderFrame ShowcaseFrame(int width, int height)
    {
        GameFlags.Reset();
        var e = new HeadlessEngine(width: width, height: height);
        ClearroundGame.Install(e.Engine, new GameOptions());
        e.Load(SceneNames.Showcase);
        if (!e.RunUntil(() => e.Engine.Scenes.ActiveName == SceneNames.Showcase && !e.Engine.Scenes.IsLoading, 600))
            throw new InvalidOperationException("the showcase did not load");
        e.Step(60);
        // the engine keeps filling the same frame object: it is left alone from here on
        var frame = e.Renderer.Last ?? throw new InvalidOperationException("the showcase drew nothing");
        e.Dispose();
        GameFlags.Reset();
        return frame;
    }

    /// <summary>CPU seconds of the whole process (the driver's raster threads too) per frame of the last loop.</summary>
    private static double processCpuPerFrame;

    /// <summary>
    /// Runs frames for the given wall time; each entry is a frame's real duration as raylib measures it. A
    /// screenshot is drawn once more afterwards without a swap (the back buffer is undefined after one).
    /// </summary>
    private static (List<double>, List<double>) Loop(double seconds, Action draw, string? screenshot)
    {
        var result = Timed(seconds, () =>
        {
            Raylib.BeginDrawing();
            draw();
            Raylib.EndDrawing();
        });
        if (screenshot != null)
        {
            draw();
            var image = Raylib.LoadImageFromScreen();
            Raylib.ExportImage(image, screenshot);
            Raylib.UnloadImage(image);
        }
        return result;
    }

    /// <summary>The whole renderer drawing the frozen frame each frame (it begins and ends the window's frame).</summary>
    private static (List<double>, List<double>) WholeLoop(double seconds, RaylibRenderer renderer, RenderFrame frame, string? screenshot)
    {
        var result = Timed(seconds, () => renderer.Render(frame));
        if (screenshot != null) renderer.SaveScreenshot(screenshot);
        return result;
    }

    /// <summary>Frame times and the frame thread's CPU seconds of each frame, for the given wall time.</summary>
    private static (List<double>, List<double>) Timed(double seconds, Action frame)
    {
        var cpuStart = System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime;
        var times = new List<double>(10000);
        var cpu = new List<double>(10000);
        double end = Raylib.GetTime() + seconds, lastCpu = ThreadCpu.Seconds();
        bool first = true;
        while (!Raylib.WindowShouldClose() && Raylib.GetTime() < end)
        {
            float d = Raylib.GetFrameTime();
            double c = ThreadCpu.Seconds();
            if (!first)
            {
                times.Add(d);
                cpu.Add(c - lastCpu);
            }
            lastCpu = c;
            first = false;
            frame();
        }
        processCpuPerFrame = (System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime - cpuStart).TotalSeconds / Math.Max(1, times.Count + 1);
        return (times, cpu);
    }

    /// <summary>A riding frame of the gameplay scene: the level autoplayed headless for the given seconds of the run.</summary>
    private static RenderFrame GameplayFrame(int width, int height, int level, double rideSeconds)
    {
        GameFlags.Reset();
        var e = new HeadlessEngine(width: width, height: height);
        ClearroundGame.Install(e.Engine, new GameOptions { Level = level, Horse = 0, Autoplay = AutoplayMode.Perfect, FirstScene = SceneNames.GamePlay });
        e.Load(SceneNames.StartUp);
        if (!e.RunUntil(() => Clearround.Game.Run.Horse_Run.gameStart, 60 * 120))
            throw new InvalidOperationException("the run did not start");
        e.RunSeconds(rideSeconds);
        var frame = e.Renderer.Last ?? throw new InvalidOperationException("the run drew nothing");
        e.Dispose();
        GameFlags.Reset();
        return frame;
    }

    /// <summary>The draw list with matrices worked out once, drawn as plainly as the shaders allow.</summary>
    private sealed class BareDrawer : IDisposable
    {
        private readonly record struct Item(GpuMesh Mesh, Material Material, Matrix4x4 Model, Matrix4x4 Normal, bool Mirrored, bool CastShadows);

        private readonly RenderFrame f;
        private readonly GpuCache cache;
        private readonly Item[] items;
        private readonly ShaderProgram surface;
        private readonly bool depth;
        private readonly uint shadowFbo, shadowTexture;
        private readonly Matrix4x4 lightMatrix = Matrix4x4.Identity;
        private readonly float shadowBias;
        private readonly int uModel, uNormal, uMatColor, uEmission, uGloss, uBias, uUnlit, uUv, uFrontSign, uDepthModel;

        public BareDrawer(RenderFrame frame, GpuCache cache, bool shadows)
        {
            f = frame;
            this.cache = cache;
            items = frame.Items
                .Select(i => (Item: i, Gpu: cache.Mesh(i.Mesh)))
                .Where(x => x.Gpu != null)
                .Select(x =>
                {
                    var model = GlSpace.Model(x.Item.World);
                    return new Item(x.Gpu!, x.Item.Material, model, GlSpace.NormalMatrix(model), GlSpace.Det3(x.Item.World) < 0,
                        x.Item.CastShadows && !x.Item.Material.Transparent);
                })
                // opaque first, then the transparent ones (blended, in list order)
                .OrderBy(i => i.Material.Transparent)
                .ToArray();
            // one lit variant for every item, as the renderer's frame with the sun, its map at four taps and no
            // point lights would choose it (unlit materials are drawn lit here)
            bool sunMap = shadows && f.HasSun;
            var variant = new SurfaceVariant(false, f.HasSun, sunMap, sunMap, false, f.Settings.Fog, 0);
            surface = new ShaderProgram("surface", Shaders.SurfaceVertex, Shaders.SurfaceFragment(variant));
            uModel = surface.Location("matModel"); uNormal = surface.Location("matNormal");
            uMatColor = surface.Location("materialColor"); uEmission = surface.Location("materialEmission");
            uGloss = surface.Location("glossiness"); uBias = surface.Location("mipBias"); uUnlit = surface.Location("unlit");
            uUv = surface.Location("uvTransform"); uFrontSign = surface.Location("frontSign");
            surface.Use();
            ShaderProgram.Set(surface.Location("albedo"), 0);
            ShaderProgram.Set(surface.Location("shadowMap"), 1);
            Rlgl.DisableShader();
            if (shadows && f.HasSun)
            {
                depth = true;
                uDepthModel = Raylib.GetShaderLocation(new Shader { Id = Rlgl.GetShaderIdDefault() }, "mvp");
                shadowFbo = Rlgl.LoadFramebuffer();
                shadowTexture = Rlgl.LoadTextureDepth(ShadowMapSize, ShadowMapSize, false);
                Rlgl.EnableFramebuffer(shadowFbo);
                Rlgl.FramebufferAttach(shadowFbo, shadowTexture, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
                Rlgl.DisableFramebuffer();
                Gl.Load();
                Gl.TextureParameter(shadowTexture, Gl.TextureMinFilter, Gl.Linear);
                Gl.TextureParameter(shadowTexture, Gl.TextureMagFilter, Gl.Linear);
                Gl.TextureParameter(shadowTexture, Gl.TextureCompareMode, Gl.CompareRefToTexture);
                Gl.TextureParameter(shadowTexture, Gl.TextureCompareFunc, Gl.Lequal);
                lightMatrix = FitSunBox(out shadowBias);
            }
        }

        public int Items => items.Length;
        public int Casters => depth ? items.Count(i => i.CastShadows) : 0;

        /// <summary>An orthographic sun view holding every caster's bounding sphere (fixed: the list does not move).</summary>
        private Matrix4x4 FitSunBox(out float bias)
        {
            var sun = Vector3.Normalize(GlSpace.Direction(f.SunDirection));
            var view = GlSpace.LookAlong(Vector3.Zero, sun, MathF.Abs(sun.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY);
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            foreach (var i in items)
            {
                var c = GlSpace.Transform(view, GlSpace.Transform(i.Model, i.Mesh.LocalCentre));
                float r = i.Mesh.LocalRadius * GlSpace.MaxScale(i.Model);
                min = Vector3.Min(min, c - new Vector3(r));
                max = Vector3.Max(max, c + new Vector3(r));
            }
            float size = MathF.Max(max.X - min.X, max.Y - min.Y);
            bias = size / ShadowMapSize / MathF.Max(max.Z - min.Z, 1e-3f);
            return GlSpace.Orthographic(min.X, max.X, min.Y, max.Y, -max.Z, -min.Z) * view;
        }

        public void Draw(int width, int height)
        {
            cache.NextFrame();
            Raylib.ClearBackground(Painter.ToRl(f.Settings.SkyHorizon with { A = 1 }));
            Rlgl.DrawRenderBatchActive();
            if (depth) DrawShadowMap();
            Rlgl.Viewport(0, 0, Math.Max(1, Raylib.GetRenderWidth()), Math.Max(1, Raylib.GetRenderHeight()));
            SetFrameUniforms(width, height);
            Rlgl.EnableDepthTest();
            Rlgl.EnableDepthMask();
            Rlgl.DisableColorBlend();
            int cull = -1;
            bool blending = false;
            foreach (ref readonly var i in items.AsSpan())
            {
                var m = i.Material;
                if (m.Transparent && !blending)
                {
                    blending = true;
                    Rlgl.EnableColorBlend();
                    Rlgl.SetBlendMode(BlendMode.Alpha);
                    Rlgl.DisableDepthMask();
                }
                Rlgl.EnableTexture(cache.Texture(m.MainTexture).Id);
                ShaderProgram.Set(uMatColor, new Vector4(m.Color.R, m.Color.G, m.Color.B, m.Color.A));
                ShaderProgram.Set(uEmission, Rgb(m.Emission));
                ShaderProgram.Set(uGloss, Math.Clamp(m.Glossiness, 0f, 1f));
                ShaderProgram.Set(uBias, m.MainTexture?.MipMapBias ?? 0f);
                ShaderProgram.Set(uUnlit, m.Unlit ? 1 : 0);
                ShaderProgram.Set(uUv, new Vector4(m.MainTextureScale.X, m.MainTextureScale.Y, m.MainTextureOffset.X, m.MainTextureOffset.Y));
                int want = m.DoubleSided ? 0 : i.Mirrored ? 2 : 1;
                if (want != cull)
                {
                    if (want == 0) Rlgl.DisableBackfaceCulling();
                    else
                    {
                        Rlgl.EnableBackfaceCulling();
                        Rlgl.SetCullFace(want == 1 ? 1 : 0);
                    }
                    cull = want;
                }
                ShaderProgram.Set(uFrontSign, i.Mirrored ? -1f : 1f);
                ShaderProgram.Set(uModel, i.Model);
                ShaderProgram.Set(uNormal, i.Normal);
                DrawChunks(i.Mesh);
            }
            Rlgl.EnableDepthMask();
            Rlgl.DisableVertexArray();
            Rlgl.EnableColorBlend();
            Rlgl.SetCullFace(1);
            Rlgl.EnableBackfaceCulling();
            Rlgl.DisableDepthTest();
            Rlgl.DisableShader();
        }

        private void SetFrameUniforms(int width, int height)
        {
            var s = f.Settings;
            var viewProj = GlSpace.Perspective(f.FieldOfView, width / (float)height, f.NearClip, f.FarClip) * GlSpace.View(f.CameraPosition, f.CameraRotation);
            surface.Use();
            ShaderProgram.Set(surface.Location("matViewProj"), viewProj);
            ShaderProgram.Set(surface.Location("matLight"), lightMatrix);
            ShaderProgram.Set(surface.Location("cameraPosition"), GlSpace.Point(f.CameraPosition));
            ShaderProgram.Set(surface.Location("ambientSky"), Rgb(s.AmbientSky));
            ShaderProgram.Set(surface.Location("ambientGround"), Rgb(s.AmbientGround));
            ShaderProgram.Set(surface.Location("hasSun"), f.HasSun ? 1 : 0);
            ShaderProgram.Set(surface.Location("sunDirection"), Vector3.Normalize(GlSpace.Direction(f.SunDirection)));
            ShaderProgram.Set(surface.Location("sunColor"), Rgb(f.SunColor));
            ShaderProgram.Set(surface.Location("shadowsOn"), depth ? 1 : 0);
            ShaderProgram.Set(surface.Location("shadowTexel"), 1f / ShadowMapSize);
            ShaderProgram.Set(surface.Location("shadowBias"), shadowBias);
            ShaderProgram.Set(surface.Location("shadowTaps"), 4);
            ShaderProgram.Set(surface.Location("fogOn"), s.Fog ? 1 : 0);
            ShaderProgram.Set(surface.Location("fogColor"), Rgb(s.FogColor));
            ShaderProgram.Set(surface.Location("fogRange"), new Vector2(s.FogStart, s.FogEnd));
            ShaderProgram.Set(surface.Location("exposure"), s.Exposure);
            ShaderProgram.Set(surface.Location("pointCount"), 0);
            if (depth)
            {
                Rlgl.ActiveTextureSlot(1);
                Rlgl.EnableTexture(shadowTexture);
                Rlgl.ActiveTextureSlot(0);
            }
        }

        private void DrawShadowMap()
        {
            Rlgl.EnableFramebuffer(shadowFbo);
            Rlgl.Viewport(0, 0, ShadowMapSize, ShadowMapSize);
            Rlgl.EnableDepthTest();
            Rlgl.EnableDepthMask();
            Rlgl.ColorMask(false, false, false, false);
            Rlgl.ClearScreenBuffers();
            Rlgl.DisableBackfaceCulling();
            Rlgl.EnableShader(Rlgl.GetShaderIdDefault());
            Rlgl.DisableTexture();
            foreach (ref readonly var i in items.AsSpan())
            {
                if (!i.CastShadows) continue;
                ShaderProgram.Set(uDepthModel, lightMatrix * i.Model);
                DrawChunks(i.Mesh);
            }
            Rlgl.ColorMask(true, true, true, true);
            Rlgl.EnableBackfaceCulling();
            Rlgl.DisableFramebuffer();
        }

        /// <summary>Every chunk of the mesh; of a detail in two versions, the near one (no distance is looked at here).</summary>
        private static unsafe void DrawChunks(GpuMesh mesh)
        {
            foreach (var c in mesh.Chunks)
            {
                if (c.Far) continue;
                Rlgl.EnableVertexArray(c.Vao);
                Rlgl.DrawVertexArrayElements(0, c.IndexCount, null);
            }
        }

        private static Vector3 Rgb(PColor c) => new(c.R, c.G, c.B);

        public void Dispose()
        {
            surface.Dispose();
            if (shadowTexture != 0) Rlgl.UnloadTexture(shadowTexture);
            if (shadowFbo != 0) Rlgl.UnloadFramebuffer(shadowFbo);
        }
    }
}
