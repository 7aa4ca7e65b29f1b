/*
 * Puts a single line of text on screen as a scene, which SceneCatalog.RegisterAll finds through
 * the attribute and registers with Build as its builder.
 */
using System.Collections;
using System.Numerics;
using Clearround.Platform;

namespace Clearround.Game.Scenes;

/// <summary>A plain title scene until the main menu is built.</summary>
[GameScene(SceneNames.MainMenu)]
public static class MainMenuPlaceholder
{
    public static IEnumerable Build(SceneBuildContext ctx)
    {
        var title = ctx.Create("Title").AddComponent<ScreenText>();
        title.Text = "Clearround";
        title.FontSize = 0.1f;
        title.Alignment = TextAnchor.MiddleCenter;
        title.Placement = new ScreenPlacement(new Vector2(0.5f, 0.4f), Vector2.Zero, new Vector2(1.5f, 0.2f), new Vector2(0.5f, 0.5f));
        // The only yield here: it makes Build an iterator, so the title is created when the result
        // is enumerated, not when Build is called.
        yield break;
    }
}
