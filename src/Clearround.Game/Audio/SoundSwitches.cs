using System.Numerics;
using Clearround.Game.Content;
using Clearround.Platform;

namespace Clearround.Game.Audio;

/// <summary>
/// The music and sound switch elements (`MenuMusic`, `MenuSound`) in the top right corner of a scene whose GUI does
/// not cover that corner (screen elements are drawn under the GUI).
/// </summary>
public static class SoundSwitches
{
    /// <summary>The keys that touch each switch (shown in its corner): M or pad X for music, S or pad Y for sound.</summary>
    public static readonly string[] MusicKeys = ["m", "pad_x"], SoundKeys = ["s", "pad_y"];

    public static void Add(SceneBuildContext ctx)
    {
        Switch<MenuMusic>(ctx, "MenuMusic", -0.28f, Pictures.MusicElementOn, Pictures.MusicElementOff, MusicKeys);
        Switch<MenuSound>(ctx, "MenuSound", -0.14f, Pictures.SoundElementOn, Pictures.SoundElementOff, SoundKeys);
        ctx.Create("SwitchesInStep").AddComponent<SoundSwitchesInStep>();
    }

    private static void Switch<T>(SceneBuildContext ctx, string name, float x, Texture2D on, Texture2D off, string[] keys)
        where T : Behaviour, new()
    {
        var go = ctx.Create(name);
        var el = go.AddComponent<ScreenTexture>();
        el.Placement = new ScreenPlacement(new Vector2(1, 0), new Vector2(x, 0.02f), new Vector2(0.12f, 0.12f), Vector2.Zero);
        el.Order = 10;
        el.Texture = on;
        ctx.BindKeys(el, keys);
        var source = go.AddComponent<AudioSource>();
        source.Volume = 0.6f;
        switch (go.AddComponent<T>())
        {
            case MenuMusic m:
                m.menuSound = el; m.Sound_tex_on = new[] { on }; m.Sound_tex_off = new[] { off }; m.click = GameSounds.Click;
                break;
            case MenuSound s:
                s.menuSound = el; s.Sound_tex_on = new[] { on }; s.Sound_tex_off = new[] { off }; s.click = GameSounds.Click;
                break;
        }
    }
}
