/*
 * Creates a game with a seeded monkey, loads the start-up scene and lets the caller advance it in
 * batches of frames. Run steps the engine and then inspects the frame just recorded, turning an
 * exception or a non-finite number into a test failure that carries the seed, window size, frame
 * and scene. Run can be called repeatedly and continues where it stopped, so a test may change
 * settings or the window in between. Disposing the run disposes its game.
 */
using System.Numerics;
using Clearround.Game.Scenes;
using Clearround.Game.Tools;
using Clearround.Platform;

namespace Clearround.Game.Tests.Robustness;

/// <summary>
/// Runs the game headless under the monkey and checks every frame for what a player would see go wrong:
/// an exception, or numbers that are not finite in what is drawn (a division by a zero size).
/// </summary>
public sealed class MonkeyRun : IDisposable
{
    public MonkeyRun(int seed, int width = 1280, int height = 720, string? firstScene = null, IPrefsStorage? storage = null,
        bool audioAvailable = true)
    {
        Seed = seed;
        var options = new GameOptions { MonkeySeed = seed };
        // Set only when given, so that the default of GameOptions stays in force otherwise.
        if (firstScene != null) options.FirstScene = firstScene;
        Game = new GameHarness(options, storage, width, height, audioAvailable);
        Monkey = Game.Engine.Services.Require<Monkey>();
        Game.Engine.Scenes.Load(SceneNames.StartUp);
    }

    public int Seed { get; }
    public GameHarness Game { get; }
    public Monkey Monkey { get; }

    /// <summary>Runs frames; an exception or a frame with non-finite numbers fails with the seed, frame and scene.</summary>
    public void Run(int frames)
    {
        var engine = Game.Engine;
        for (int i = 0; i < frames; i++)
        {
            try
            {
                Game.Headless.Step();
            }
            catch (Exception e)
            {
                throw new Xunit.Sdk.XunitException(
                    $"monkey seed {Seed} ({engine.Screen.Width}x{engine.Screen.Height}): exception at frame {engine.Time.FrameCount} " +
                    $"in {engine.Scenes.ActiveName}: {e}");
            }
            // Looked at after each step, because the next one brings a new frame and a bad number
            // could be gone by then.
            if (BadNumber(engine.Frame) is { } what)
                throw new Xunit.Sdk.XunitException(
                    $"monkey seed {Seed} ({engine.Screen.Width}x{engine.Screen.Height}): {what} at frame {engine.Time.FrameCount} in {engine.Scenes.ActiveName}");
        }
    }

    /// <summary>Scenes the run reached (the start-up scene aside).</summary>
    public IReadOnlyCollection<string> Visited => Monkey.ScenesVisited.Keys.Where(k => k != SceneNames.StartUp).ToList();

    /// <summary>
    /// Returns a description of the first bad entry found, or null when the frame is clean.
    /// </summary>
    private static string? BadNumber(RenderFrame f)
    {
        foreach (var c in f.Gui)
            if (!Finite(c.Rect) || !float.IsFinite(c.FontPixels)) return $"GUI {c.Kind} '{c.Text}' ({c.StyleName}) at {c.Rect}, font {c.FontPixels}";
        foreach (var q in f.Quads)
            if (!Finite(q.Rect)) return $"screen picture {q.Texture?.Name} at {q.Rect}";
        foreach (var l in f.Labels)
            if (!Finite(l.Rect) || !float.IsFinite(l.FontPixels)) return $"screen text '{l.Text}' at {l.Rect}, font {l.FontPixels}";
        // One test of the sum covers all four parts: NaN or infinity in any of them keeps the sum
        // from being finite, and infinities of opposite sign add up to NaN.
        if (f.HasCamera && (!Finite(f.CameraPosition) || !float.IsFinite(f.CameraRotation.X + f.CameraRotation.Y + f.CameraRotation.Z + f.CameraRotation.W)))
            return $"camera at {f.CameraPosition} turned {f.CameraRotation}";
        foreach (var item in f.Items)
        {
            var m = item.World;
            // The same sum test over the twelve entries that hold the axes and the translation;
            // the fourth column is not looked at.
            if (!float.IsFinite(m.M11 + m.M12 + m.M13 + m.M21 + m.M22 + m.M23 + m.M31 + m.M32 + m.M33 + m.M41 + m.M42 + m.M43))
                return $"mesh {item.Mesh.Name} placed at {m.Translation}";
        }
        return null;
    }

    private static bool Finite(Rect r) => float.IsFinite(r.X) && float.IsFinite(r.Y) && float.IsFinite(r.Width) && float.IsFinite(r.Height);
    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    public void Dispose() => Game.Dispose();
}
