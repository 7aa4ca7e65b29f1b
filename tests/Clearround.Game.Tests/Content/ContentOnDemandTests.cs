using Clearround.Game.Run;
using Clearround.Game.Scenes;
using Clearround.Platform;

namespace Clearround.Game.Tests.Content;

/// <summary>
/// Content is made only when a backend asks for pixels or samples: a headless tour of the game sees every
/// texture's size and every clip's length from its description, and a backend that uploads like the window's
/// (reads every drawn texture's pixels and every played clip's samples) sees the same sizes and lengths, with
/// buffers that match them.
/// </summary>
[Collection("GameStatics")]
public sealed class ContentOnDemandTests
{
    /// <summary>What the tour saw: textures drawn (name to size) and clips asked to play (name to length and channels).</summary>
    private sealed record Seen(Dictionary<string, (int W, int H)> Textures, Dictionary<string, (float Length, int Channels)> Clips);

    /// <summary>Records what is drawn; as a window fake, reads the pixels as an upload would and checks them.</summary>
    private sealed class Observer(bool upload) : IRenderer, IAudioOut
    {
        private readonly SilentAudioOut silent = new(() => 0);
        public readonly Dictionary<string, (int W, int H)> Textures = new();
        public readonly Dictionary<string, (float Length, int Channels)> Clips = new();
        public readonly List<string> Faults = new();

        public void Render(RenderFrame frame)
        {
            foreach (var item in frame.Items) See(item.Material.MainTexture);
            foreach (var quad in frame.Quads) See(quad.Texture);
            foreach (var command in frame.Gui) See(command.Texture);
        }

        private void See(Texture2D? t)
        {
            if (t is null) return;
            Textures[t.Name] = (t.Width, t.Height);
            if (upload && t.Pixels.Length != t.Width * t.Height * 4) Faults.Add($"{t.Name}: {t.Pixels.Length} bytes for {t.Width} x {t.Height}");
        }

        public bool SaveScreenshot(string path) => false;
        public bool Available => true;

        public int Start(AudioClip clip, float volume, float pitch, bool loop)
        {
            Clips[clip.Name] = (clip.Length, clip.Channels);
            if (upload && clip.Samples.Length != clip.FrameCount * clip.Channels)
                Faults.Add($"{clip.Name}: {clip.Samples.Length} samples for {clip.FrameCount} frames");
            return silent.Start(clip, volume, pitch, loop);
        }

        public void Stop(int voice) => silent.Stop(voice);
        public void SetVolume(int voice, float volume) { }
        public void SetPitch(int voice, float pitch) { }
        public bool IsPlaying(int voice) => silent.IsPlaying(voice);
        public void Update() => silent.Update();
    }

    private static (Seen Seen, Observer Observer, List<Texture2D> OwnTextures, AudioClip OwnClip) Tour(bool upload)
    {
        GameFlags.Reset();
        double clock = 0;
        var observer = new Observer(upload);
        var input = new ScriptedInput();
        using var engine = new Engine(new EngineBackends
        {
            Renderer = observer,
            Input = input,
            Audio = observer,
            Storage = new MemoryPrefsStorage(),
            Host = new HeadlessHostServices(),
            RealTime = () => clock,
            LogToStdout = false,
            Headless = true,
        });
        engine.SetScreenSize(1280, 720);
        var options = new GameOptions { Level = 2, Autoplay = AutoplayMode.Perfect };
        ClearroundGame.Install(engine, options);

        // a picture and a sound of the test's own, put in the menu as a script would
        var own = new List<Texture2D>();
        var ownClip = new AudioClip("test/tone", 4410, () => new float[4410], 44100, 1);
        void Step(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                clock += HeadlessEngine.FrameSeconds;
                engine.RunFrame(HeadlessEngine.FrameSeconds);
            }
        }
        void Visit(string scene, int frames)
        {
            engine.Scenes.Load(scene);
            Step(2);
            for (int i = 0; i < 600 && (engine.Scenes.IsLoading || engine.Scenes.ActiveName != scene); i++) Step(1);
            Assert.Equal(scene, engine.Scenes.ActiveName);
            Step(frames);
        }

        engine.Scenes.Load(SceneNames.StartUp);
        Step(1);
        for (int i = 0; i < 600 && engine.Scenes.ActiveName != SceneNames.MainMenu; i++) Step(1);
        var picture = new Texture2D("test/picture", 24, 10, () => new byte[24 * 10 * 4]);
        own.Add(picture);
        var go = engine.CreateObject("test picture");
        var element = go.AddComponent<ScreenTexture>();
        element.Texture = picture;
        var source = go.AddComponent<AudioSource>();
        source.PlayOneShot(ownClip);
        Step(30);
        Visit(SceneNames.Gallery, 60);
        Visit(SceneNames.Settings, 60);
        Visit(SceneNames.Paddock, 120);
        Visit(SceneNames.Showcase, 120);
        Visit(SceneNames.GamePlay, 60);
        for (int i = 0; i < 60 * 90 && !(Horse_Run.IsCongrulations || Horse_Run.IsGameOver); i++) Step(1);
        Step(120);
        return (new Seen(new(observer.Textures), new(observer.Clips)), observer, own, ownClip);
    }

    [Fact]
    public void Headless_and_an_uploading_backend_see_the_same_sizes_and_lengths()
    {
        var (headless, _, ownTextures, ownClip) = Tour(upload: false);
        Assert.All(ownTextures, t => Assert.Equal(0, t.TimesMade));
        Assert.Equal(0, ownClip.TimesMade);
        Assert.Contains("test/picture", headless.Textures.Keys);
        Assert.Contains("test/tone", headless.Clips.Keys);

        var (window, observer, windowTextures, windowClip) = Tour(upload: true);
        Assert.Empty(observer.Faults);
        Assert.All(windowTextures, t => Assert.Equal(1, t.TimesMade));
        Assert.Equal(1, windowClip.TimesMade);

        // the tour drew the menus, a course and its HUD, and played music and effects
        Assert.True(headless.Textures.Count > 30, $"only {headless.Textures.Count} textures drawn");
        Assert.Contains(headless.Clips.Keys, n => n.Contains("Music", StringComparison.Ordinal));
        Assert.Equal(headless.Textures.OrderBy(k => k.Key), window.Textures.OrderBy(k => k.Key));
        Assert.Equal(headless.Clips.OrderBy(k => k.Key), window.Clips.OrderBy(k => k.Key));
    }
}
