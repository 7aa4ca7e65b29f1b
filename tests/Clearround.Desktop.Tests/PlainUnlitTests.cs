using System.Numerics;
using Clearround.Desktop.Rendering;
using Clearround.Platform;

namespace Clearround.Desktop.Tests;

/// <summary>
/// Which materials raylib's default program may draw in place of the unlit surface variant: only those it draws
/// the same (it has no texture-coordinate transform and no mip bias, and no light at all).
/// </summary>
public class PlainUnlitTests
{
    public static TheoryData<string, Action<Material>, bool> Cases => new()
    {
        { "unlit, untextured", m => { }, true },
        { "unlit, textured", m => m.MainTexture = new Texture2D("t", 2, 2), true },
        { "unlit, transparent", m => m.Transparent = true, true },
        { "unlit, glowing (the unlit variant shows no emission either)", m => m.Emission = new Color(1, 1, 1), true },
        { "lit", m => m.Unlit = false, false },
        { "scaled coordinates", m => m.MainTextureScale = new Vector2(2, 1), false },
        { "offset coordinates (a sprite sheet)", m => m.MainTextureOffset = new Vector2(0, 0.25f), false },
        { "biased mips", m => m.MainTexture = new Texture2D("t", 2, 2) { MipMapBias = -0.5f }, false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void OnlyWhatTheDefaultProgramDrawsTheSame(string what, Action<Material> change, bool plain)
    {
        var m = new Material(what, Color.White) { Unlit = true };
        change(m);
        Assert.Equal(plain, SceneRenderer.PlainUnlit(m));
    }
}
