using System.Collections;
using System.Numerics;
using Clearround.Game.Screens;
using Clearround.Platform;

namespace Clearround.Game.Scenes;

/// <summary>
/// The stop on the way into the gameplay scene: a galloping sprite plays in front of a backdrop while the
/// gameplay scene is built in the background.
/// </summary>
[GameScene(SceneNames.Loading)]
public static class LoadingScene
{
    /// <summary>Where the sprite quad stands in front of the camera (camera at the origin, looking along +z).</summary>
    public const float SpriteDistance = 4f;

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

        // backdrop: a large quad behind the sprite, shaded from top to bottom
        var backdrop = ctx.Create("Backdrop");
        backdrop.Transform.Position = new Vector3(0, 0, SpriteDistance + 6f);
        var backdropRenderer = backdrop.AddComponent<MeshRenderer>();
        backdropRenderer.Mesh = UprightQuad("LoadingBackdrop", 16f, 9f);
        backdropRenderer.CastShadows = false;
        backdropRenderer.SetMaterial(new Material("LoadingBackdrop", Color.White, pictures.Loading) { Unlit = true });

        // the galloping sprite: a quad showing one cell of the 4 x 4 sheet at a time
        var sheet = pictures.GallopSheet;
        float cellAspect = sheet.Width / 4f / (sheet.Height / 4f);
        var sprite = ctx.Create("LoadingSprite");
        sprite.Transform.Position = new Vector3(0, 0.15f, SpriteDistance);
        var spriteRenderer = sprite.AddComponent<MeshRenderer>();
        spriteRenderer.Mesh = UprightQuad("LoadingSprite", 1.4f * cellAspect, 1.4f);
        spriteRenderer.CastShadows = false;
        spriteRenderer.SetMaterial(new Material("LoadingSprite", Color.White, sheet) { Unlit = true, Transparent = true });
        sprite.AddComponent<AnimateLoadingSprite>();

        var caption = ctx.Create("LoadingCaption").AddComponent<ScreenText>();
        caption.Text = "Loading\u2026";
        caption.FontSize = 0.07f;
        caption.Alignment = TextAnchor.MiddleCenter;
        caption.Color = new Color(0.98f, 0.94f, 0.84f);
        caption.Placement = new ScreenPlacement(new Vector2(0.5f, 0.8f), Vector2.Zero, new Vector2(1.2f, 0.12f), new Vector2(0.5f, 0.5f));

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
