using System.Collections;
using System.Numerics;
using Clearround.Game.Screens;
using Clearround.Platform;

namespace Clearround.Game.Scenes;

/// <summary>
/// The stop on the way into the gameplay scene: a galloping sprite plays in front of a backdrop while the
/// gameplay scene is built in the background.
/// </summary>
public static class LoadingScene
{
    /// <summary>Camera at the origin looking along +z; the backdrop fills the view at this distance.</summary>
    public const float BackdropDistance = 10f;
    /// <summary>Where the galloping sprite stands in front of the backdrop, and its height.</summary>
    public static readonly Vector3 SpritePosition = new(0f, 0.36f, 4f);
    public const float SpriteHeight = 1.3f;

    public static IEnumerable Build(SceneBuildContext ctx)
    {
        var pictures = ScreenPictures.Current;
        ctx.RenderSettings.Fog = false;

        var cameraObject = ctx.Create("Main Camera");
        var camera = cameraObject.AddComponent<Camera>();
        camera.IsMain = true;
        camera.FieldOfView = 40f;
        camera.ClearColor = new Color(0.06f, 0.1f, 0.07f);
        cameraObject.Transform.Position = Vector3.Zero;
        camera.FarClip = 50f;
        // the view is a picture over the whole screen and a sprite whose quad's edges are clear: samples would
        // smooth nothing, so no level holds multisampled buffers for it (most of a course's build happens here)
        camera.AllowMsaa = false;

        // backdrop: the loading picture stretched over the whole view, as the overlay screens stretch it
        var backdrop = ctx.Create("Backdrop");
        backdrop.Transform.Position = new Vector3(0, 0, BackdropDistance);
        var backdropRenderer = backdrop.AddComponent<MeshRenderer>();
        backdropRenderer.Mesh = UprightQuad("LoadingBackdrop", 1.01f, 1.01f);
        backdropRenderer.CastShadows = false;
        backdropRenderer.SetMaterial(new Material("LoadingBackdrop", Color.White, BottomUpTexture.Of(pictures.Loading)) { Unlit = true });
        backdrop.AddComponent<FillCameraView>().viewCamera = camera;

        // the galloping sprite: a quad showing one cell of the 4 x 4 sheet at a time
        var sheet = pictures.GallopSheet;
        float cellAspect = sheet.Width / 4f / (sheet.Height / 4f);
        var sprite = ctx.Create("LoadingSprite");
        sprite.Transform.Position = SpritePosition;
        var spriteRenderer = sprite.AddComponent<MeshRenderer>();
        spriteRenderer.Mesh = UprightQuad("LoadingSprite", SpriteHeight * cellAspect, SpriteHeight);
        spriteRenderer.CastShadows = false;
        spriteRenderer.SetMaterial(new Material("LoadingSprite", Color.White, BottomUpTexture.Of(sheet)) { Unlit = true, Transparent = true });
        sprite.AddComponent<AnimateLoadingSprite>();

        ctx.Create("LoadingScript").AddComponent<LoadingScript>();
        yield break;
    }

    /// <summary>A quad in the x-y plane facing the camera (-z), with v = 0 along its bottom edge.</summary>
    public static Mesh UprightQuad(string name, float width, float height)
    {
        float hw = width / 2, hh = height / 2;
        var n = -Vector3.UnitZ;
        var positions = new[] { new Vector3(-hw, -hh, 0), new Vector3(hw, -hh, 0), new Vector3(hw, hh, 0), new Vector3(-hw, hh, 0) };
        var uvs = new[] { new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1), new Vector2(0, 1) };
        // seen from -z, bottom-left -> top-left -> top-right is clockwise: (b-a)x(c-a) points to -z, out of the front
        var indices = new[] { 0, 3, 2, 0, 2, 1 };
        return new Mesh(name, positions, new[] { n, n, n, n }, uvs, null, indices);
    }
}
