using Clearround.Game.Scenes;
using Clearround.Game.Showcase;
using Clearround.Platform;

namespace Clearround.Game.Tests.Showcase;

/// <summary>The showcase scene running headless, with key presses and clip lookups.</summary>
internal sealed class ShowcaseRun : IDisposable
{
    public ShowcaseRun()
    {
        Headless = new HeadlessEngine();
        ClearroundGame.Install(Engine, new GameOptions());
        Headless.Load(SceneNames.Showcase);
        Headless.Step();
        var controller = Engine.Find("ShowcaseController")!;
        Show = controller.GetComponent<showCaseAnimation>()!;
        Text = controller.GetComponent<ScreenText>()!;
        Rider = Show.archer!.GameObject.GetComponent<Animation>()!;
        Horse = Show.horse!.GameObject.GetComponent<Animation>()!;
    }

    public HeadlessEngine Headless { get; }
    public Engine Engine => Headless.Engine;
    public showCaseAnimation Show { get; }
    public ScreenText Text { get; }
    public Animation Rider { get; }
    public Animation Horse { get; }

    public Renderer RendererOf(Transform t) => t.GameObject.GetComponent<Renderer>()!;
    public bool BowShown => RendererOf(Show.bow!).Enabled;
    public bool SwordShown => RendererOf(Show.sword!).Enabled;
    public stickTo StringPoint => Show.bow!.Parent!.Find("bowStringHand")!.GameObject.GetComponent<stickTo>()!;

    /// <summary>Presses and releases keys, each down in one frame and up in the next.</summary>
    public void Press(string key, int times = 1)
    {
        for (int i = 0; i < times; i++)
        {
            Headless.Input.KeyDown(key);
            Headless.Step();
            Headless.Input.KeyUp(key);
            Headless.Step();
        }
    }

    /// <summary>Lets fades finish.</summary>
    public void Settle(double seconds = 0.4) => Headless.RunSeconds(seconds);

    /// <summary>The one clip of an animation playing at full weight.</summary>
    public static string Playing(Animation a) => a.States.Single(s => s.Enabled && s.Weight >= 0.999f).Name;

    public void Dispose() => Headless.Dispose();
}
