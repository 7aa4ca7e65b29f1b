using System.Numerics;
using Clearround.Game.Scenes;
using Clearround.Platform;

namespace Clearround.Game.Tools;

/// <summary>
/// Random but plausible input from a seed: pointer moves, clicks, holds and drags (mostly on the controls drawn in
/// the last frame), touches with several fingers, and the game's keys (taps and holds). Quitting is turned into a
/// trip back to the main menu, addresses are never opened, and a scene the input has not left for a long while is left for another one, so a
/// run keeps travelling over every scene. Headless runs are deterministic: the same seed replays the same run.
/// Any exception ends the run through the launcher, which logs the seed again (see <see cref="ReportFailure"/>).
/// </summary>
public sealed class Monkey
{
    /// <summary>The keys the scripts and the GUI read; the d-pad and pad buttons drive the focus ring.</summary>
    private static readonly string[] Keys =
    {
        "space", "up", "down", "left", "right", "escape", "tab", "enter", "1", "2", "3", "p", "b", "shift",
        "pad_a", "pad_b", "pad_start", "pad_up", "pad_down", "pad_left", "pad_right",
    };

    /// <summary>Frames after which a scene the input has not left is left for another scene.</summary>
    public const int DefaultStuckFrames = 60 * 30;

    private readonly Engine engine;
    private readonly Random random;
    private readonly List<Rect> targets = new();
    private readonly List<(long Frame, InputEvent Event)> pending = new();
    private readonly int[] fingerDrags = new int[3];
    private readonly Vector2[] fingerAt = new Vector2[3];
    private readonly bool[] fingerDown = new bool[3];
    private Vector2 pointer;
    private bool pointerDown;
    private Vector2 dragTo;
    private int dragFrames;
    private long lastSwitchFrame;
    private string? currentScene;

    private Monkey(Engine engine, int seed)
    {
        this.engine = engine;
        random = new Random(seed);
        Seed = seed;
    }

    public int Seed { get; }
    public long Events { get; private set; }
    /// <summary>How many frames without a scene change make the monkey go to another scene (0: never).</summary>
    public int StuckFrames { get; set; } = DefaultStuckFrames;
    /// <summary>Scenes that became active during the run, with how often.</summary>
    public Dictionary<string, int> ScenesVisited { get; } = new(StringComparer.Ordinal);
    /// <summary>Scene changes the monkey made itself (stuck scenes left, quits turned into the main menu).</summary>
    public int Detours { get; private set; }

    public static Monkey Install(Engine engine, int seed)
    {
        var m = new Monkey(engine, seed);
        engine.Services.Add(m);
        engine.Log.Write($"Monkey run with seed {seed}");
        engine.InputPolled += m.Generate;
        engine.Scenes.Switched += m.OnSwitched;
        // addresses are still checked by the game's policy, but random input never hands one to the system's opener
        var policy = engine.Application.UrlPolicy;
        engine.Application.UrlPolicy = url =>
            (policy is null ? "no address is allowed" : policy(url)) ?? "the monkey opens no addresses (the game's policy allows it)";
        engine.Application.QuitFilter = () =>
        {
            engine.Log.Write("Monkey: quit turned into a return to the main menu");
            m.Detour(SceneNames.MainMenu);
            return false;
        };
        return m;
    }

    /// <summary>One line about the run so far: frames, events, scenes visited.</summary>
    public string Summary() =>
        $"Monkey seed {Seed}: {engine.Time.FrameCount} frames, {Events} input events, {Detours} detours, scenes visited: " +
        string.Join(", ", ScenesVisited.OrderBy(k => k.Key, StringComparer.Ordinal).Select(kv => $"{kv.Key} x{kv.Value}"));

    /// <summary>Logs how to replay a run that ended with an exception.</summary>
    public void ReportFailure(Exception e) =>
        engine.Log.Write($"Monkey seed {Seed} failed at frame {engine.Time.FrameCount} in {engine.Scenes.ActiveName ?? "no scene"} " +
                         $"({e.GetType().Name}); replay with --monkey {Seed}");

    private void OnSwitched(string name)
    {
        ScenesVisited[name] = ScenesVisited.TryGetValue(name, out var n) ? n + 1 : 1;
        currentScene = name;
        lastSwitchFrame = engine.Time.FrameCount;
    }

    private void Generate(List<InputEvent> into)
    {
        long frame = engine.Time.FrameCount;
        for (int i = 0; i < pending.Count;)
        {
            if (pending[i].Frame > frame) { i++; continue; }
            Add(into, pending[i].Event);
            pending.RemoveAt(i);
        }
        LeaveIfStuck(frame);
        CollectTargets();
        int w = engine.Screen.Width, h = engine.Screen.Height;
        ContinueDrag(into);
        ContinueTouches(into, w, h);

        double roll = random.NextDouble();
        if (roll < 0.20)
        {
            pointer = PickPoint(w, h);
            Add(into, new InputEvent(InputEventKind.PointerMove, X: pointer.X, Y: pointer.Y));
        }
        else if (roll < 0.36 && !pointerDown)
        {
            pointer = PickPoint(w, h);
            pointerDown = true;
            Add(into, new InputEvent(InputEventKind.PointerMove, X: pointer.X, Y: pointer.Y));
            Add(into, new InputEvent(InputEventKind.PointerDown, X: pointer.X, Y: pointer.Y));
            double kind = random.NextDouble();
            if (kind < 0.15)
            {
                // released within the same frame
                Add(into, new InputEvent(InputEventKind.PointerUp, X: pointer.X, Y: pointer.Y));
            }
            else if (kind < 0.80)
            {
                var release = random.NextDouble() < 0.85 ? pointer : PickPoint(w, h);
                pending.Add((frame + random.Next(1, 20), new InputEvent(InputEventKind.PointerUp, X: release.X, Y: release.Y)));
            }
            else
            {
                // a drag: the pointer travels for a while, then lets go where it ended
                dragTo = PickPoint(w, h);
                dragFrames = random.Next(5, 60);
            }
        }
        else if (roll < 0.52)
        {
            var key = Keys[random.Next(Keys.Length)];
            if (key is "escape" or "pad_b" && random.NextDouble() < 0.7) key = "space"; // Escape opens panels; keep it rarer
            Add(into, new InputEvent(InputEventKind.KeyDown, key));
            // mostly taps; steering keys are often held
            int hold = key is "left" or "right" or "up" or "down" && random.NextDouble() < 0.5 ? random.Next(20, 120) : random.Next(0, 12);
            var up = new InputEvent(InputEventKind.KeyUp, key);
            if (hold == 0) Add(into, up);
            else pending.Add((frame + hold, up));
        }
        else if (roll < 0.58)
        {
            int id = random.Next(fingerDown.Length);
            if (fingerDown[id]) return;
            var p = PickPoint(w, h);
            fingerDown[id] = true;
            fingerAt[id] = p;
            fingerDrags[id] = random.NextDouble() < 0.3 ? random.Next(3, 40) : 0;
            Add(into, new InputEvent(InputEventKind.TouchBegin, Id: id, X: p.X, Y: p.Y));
            if (fingerDrags[id] == 0)
            {
                int hold = random.Next(0, 15);
                var end = new InputEvent(InputEventKind.TouchEnd, Id: id, X: p.X, Y: p.Y);
                if (hold == 0) { Add(into, end); fingerDown[id] = false; }
                else pending.Add((frame + hold, end));
            }
        }
    }

    private void ContinueDrag(List<InputEvent> into)
    {
        if (dragFrames <= 0) return;
        dragFrames--;
        pointer = Vector2.Lerp(pointer, dragTo, 0.2f);
        Add(into, new InputEvent(InputEventKind.PointerMove, X: pointer.X, Y: pointer.Y));
        if (dragFrames == 0) Add(into, new InputEvent(InputEventKind.PointerUp, X: pointer.X, Y: pointer.Y));
    }

    private void ContinueTouches(List<InputEvent> into, int w, int h)
    {
        for (int id = 0; id < fingerDown.Length; id++)
        {
            if (!fingerDown[id] || fingerDrags[id] <= 0) continue;
            fingerDrags[id]--;
            var p = fingerAt[id] + new Vector2((float)(random.NextDouble() - 0.5) * 0.05f * w, (float)(random.NextDouble() - 0.5) * 0.05f * h);
            fingerAt[id] = p;
            if (fingerDrags[id] > 0) Add(into, new InputEvent(InputEventKind.TouchMove, Id: id, X: p.X, Y: p.Y));
            else Add(into, new InputEvent(InputEventKind.TouchEnd, Id: id, X: p.X, Y: p.Y));
        }
    }

    /// <summary>Goes to another scene when this one has held the input for too long (the least visited, by preference).</summary>
    private void LeaveIfStuck(long frame)
    {
        if (StuckFrames <= 0 || currentScene is null || engine.Scenes.IsLoading) return;
        if (frame - lastSwitchFrame < StuckFrames) return;
        var candidates = engine.Scenes.Names
            .Where(n => n != SceneNames.StartUp && !SceneCatalog.Game.IsAlias(n) && n != currentScene)
            .OrderBy(n => n, StringComparer.Ordinal)
            .ToList();
        if (candidates.Count == 0) return;
        int fewest = candidates.Min(n => ScenesVisited.GetValueOrDefault(n));
        var least = candidates.Where(n => ScenesVisited.GetValueOrDefault(n) == fewest).ToList();
        var next = random.NextDouble() < 0.75 ? least[random.Next(least.Count)] : candidates[random.Next(candidates.Count)];
        engine.Log.Write($"Monkey: {currentScene} held the input for {frame - lastSwitchFrame} frames; going to {next}");
        lastSwitchFrame = frame;
        Detour(next);
    }

    /// <summary>A way out the monkey takes itself: like the screens' own ways out, it leaves game time running.</summary>
    private void Detour(string scene)
    {
        Detours++;
        engine.Time.TimeScale = 1f;
        engine.Scenes.Load(scene);
    }

    private void Add(List<InputEvent> into, InputEvent e)
    {
        if (e.Kind == InputEventKind.PointerUp) pointerDown = false;
        if (e.Kind == InputEventKind.TouchEnd && e.Id is >= 0 and < 3) fingerDown[e.Id] = false;
        into.Add(e);
        Events++;
    }

    private void CollectTargets()
    {
        targets.Clear();
        float screenArea = (float)engine.Screen.Width * engine.Screen.Height;
        foreach (var c in engine.Frame.Gui)
            if (c.Kind is GuiCommandKind.Button or GuiCommandKind.Toggle) AddTarget(c.Rect, screenArea);
        foreach (var q in engine.Frame.Quads) AddTarget(q.Rect, screenArea);
    }

    private void AddTarget(Rect r, float screenArea)
    {
        // mirrored rectangles have negative sizes; backdrops that fill the screen are no better than anywhere
        var n = new Rect(Math.Min(r.X, r.X + r.Width), Math.Min(r.Y, r.Y + r.Height), Math.Abs(r.Width), Math.Abs(r.Height));
        if (!float.IsFinite(n.X + n.Y + n.Width + n.Height)) return;
        if (n.Width * n.Height > 0.6f * screenArea) return;
        targets.Add(n);
    }

    private Vector2 PickPoint(int w, int h)
    {
        if (targets.Count > 0 && random.NextDouble() < 0.75)
        {
            var r = targets[random.Next(targets.Count)];
            return new Vector2(r.X + (float)random.NextDouble() * r.Width, r.Y + (float)random.NextDouble() * r.Height);
        }
        // now and then just outside the window, as a real pointer can be
        if (random.NextDouble() < 0.03) return new Vector2(w * (float)(random.NextDouble() * 1.2 - 0.1), h * (float)(random.NextDouble() * 1.2 - 0.1));
        return new Vector2((float)random.NextDouble() * w, (float)random.NextDouble() * h);
    }
}
