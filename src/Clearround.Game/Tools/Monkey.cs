using System.Numerics;
using Clearround.Game.Scenes;
using Clearround.Platform;

namespace Clearround.Game.Tools;

/// <summary>
/// Random but plausible input from a seed: pointer moves, clicks and drags (mostly on the controls drawn in the
/// last frame), touches, and the game's keys. Quitting is turned into a trip back to the main menu so a run keeps
/// travelling. Any exception ends the run through the launcher with the seed in the log.
/// </summary>
public sealed class Monkey
{
    private static readonly string[] Keys =
        { "space", "up", "down", "left", "right", "escape", "tab", "enter", "1", "2", "3", "p", "b", "pad_a", "pad_start" };

    private readonly Engine engine;
    private readonly Random random;
    private readonly List<Rect> targets = new();
    private readonly List<(int Frame, InputEvent Event)> pending = new();
    private Vector2 pointer;
    private bool pointerDown;

    private Monkey(Engine engine, int seed)
    {
        this.engine = engine;
        random = new Random(seed);
        Seed = seed;
    }

    public int Seed { get; }
    public long Events { get; private set; }
    public HashSet<string> ScenesVisited { get; } = new();

    public static Monkey Install(Engine engine, int seed)
    {
        var m = new Monkey(engine, seed);
        engine.Log.Write($"Monkey run with seed {seed}");
        engine.InputPolled += m.Generate;
        engine.Scenes.Switched += name => m.ScenesVisited.Add(name);
        engine.Application.QuitFilter = () =>
        {
            engine.Log.Write("Monkey: quit turned into a return to the main menu");
            engine.Scenes.Load(SceneNames.MainMenu);
            return false;
        };
        return m;
    }

    private void Generate(List<InputEvent> into)
    {
        long frame = engine.Time.FrameCount;
        for (int i = pending.Count - 1; i >= 0; i--)
        {
            if (pending[i].Frame > frame) continue;
            Add(into, pending[i].Event);
            pending.RemoveAt(i);
        }
        CollectTargets();
        int w = engine.Screen.Width, h = engine.Screen.Height;
        double roll = random.NextDouble();
        if (roll < 0.25)
        {
            pointer = PickPoint(w, h);
            Add(into, new InputEvent(InputEventKind.PointerMove, X: pointer.X, Y: pointer.Y));
        }
        else if (roll < 0.40 && !pointerDown)
        {
            pointer = PickPoint(w, h);
            pointerDown = true;
            Add(into, new InputEvent(InputEventKind.PointerMove, X: pointer.X, Y: pointer.Y));
            Add(into, new InputEvent(InputEventKind.PointerDown, X: pointer.X, Y: pointer.Y));
            var release = random.NextDouble() < 0.8 ? pointer : PickPoint(w, h);
            pending.Add(((int)frame + random.Next(1, 20), new InputEvent(InputEventKind.PointerUp, X: release.X, Y: release.Y)));
        }
        else if (roll < 0.55)
        {
            var key = Keys[random.Next(Keys.Length)];
            if (key == "escape" && random.NextDouble() < 0.7) key = "space"; // Escape opens panels; keep it rarer
            Add(into, new InputEvent(InputEventKind.KeyDown, key));
            pending.Add(((int)frame + random.Next(0, 40), new InputEvent(InputEventKind.KeyUp, key)));
        }
        else if (roll < 0.60)
        {
            int id = random.Next(0, 3);
            var p = PickPoint(w, h);
            Add(into, new InputEvent(InputEventKind.TouchBegin, Id: id, X: p.X, Y: p.Y));
            pending.Add(((int)frame + random.Next(0, 15), new InputEvent(InputEventKind.TouchEnd, Id: id, X: p.X, Y: p.Y)));
        }
    }

    private void Add(List<InputEvent> into, InputEvent e)
    {
        if (e.Kind == InputEventKind.PointerUp) pointerDown = false;
        into.Add(e);
        Events++;
    }

    private void CollectTargets()
    {
        targets.Clear();
        foreach (var c in engine.Frame.Gui)
            if (c.Kind is GuiCommandKind.Button or GuiCommandKind.Toggle) targets.Add(c.Rect);
        foreach (var q in engine.Frame.Quads) targets.Add(q.Rect);
    }

    private Vector2 PickPoint(int w, int h)
    {
        if (targets.Count > 0 && random.NextDouble() < 0.75)
        {
            var r = targets[random.Next(targets.Count)];
            return new Vector2(r.X + (float)random.NextDouble() * r.Width, r.Y + (float)random.NextDouble() * r.Height);
        }
        return new Vector2((float)random.NextDouble() * w, (float)random.NextDouble() * h);
    }
}
