/*
 * Lays out the gallery screen and wires its scripts together, in steps that the scene load
 * enumerates. The pictures and texts come first, because the buttons and the control script are
 * handed references to them. The five buttons follow, all sharing one level picture, lock, coin
 * text and picture array, and only then are they linked to each other and to GalleryControls. Last
 * come the list of pictures likely to be needed next and the ads object. Element and Text do the
 * placing, with offsets measured from an anchor.
 */
using System.Collections;
using System.Numerics;
using Clearround.Game.Ads;
using Clearround.Game.Content;
using Clearround.Game.Menus;
using Clearround.Platform;

namespace Clearround.Game.Scenes;

/// <summary>
/// The level gallery: the level picture with its lock and price, the coin balance, and the five gallery buttons
/// (previous, next, buy, select, back) over a view of the paddock.
/// </summary>
public static class GalleryScene
{
    /// <summary>
    /// An iterator: nothing is created until the caller enumerates it, and the objects after a
    /// yield do not exist until it resumes.
    /// </summary>
    public static IEnumerable Build(SceneBuildContext ctx)
    {
        MenuStage.Build(ctx);
        MenuStage.Camera(ctx, new Vector3(-2f, 3.2f, -9f), new Vector3(1f, 1.2f, 5f), 50f);
        yield return MenuPictures.First(ctx, MenuPictures.Gallery);

        var levels = Enumerable.Range(0, Pictures.LevelCount).Select(Pictures.LevelPicture).ToArray();

        // Frame, picture and lock share one anchor and are layered by order 0, 1 and 2, with the
        // buttons at 3. The frame is 0.12 larger than the picture both ways, which leaves a 0.06
        // border.
        Element(ctx, "PictureFrame", Pictures.PanelBox, new Vector2(0.5f, 0.45f), new Vector2(0.92f, 0.62f), 0);
        var picture = Element(ctx, "LevelPicture", levels[0], new Vector2(0.5f, 0.45f), new Vector2(0.8f, 0.5f), 1);
        var lockOverlay = Element(ctx, "Lock", Pictures.Lock, new Vector2(0.5f, 0.45f), new Vector2(0.8f, 0.5f), 2);
        // the coin counter is narrow enough to leave the title alone in a 4:3 window (the balance is at most six digits)
        Element(ctx, "CoinBackground", Pictures.LabelBackground, new Vector2(1f, 0f), new Vector2(0.33f, 0.08f), 0,
            offset: new Vector2(-0.03f, 0.035f), pivot: new Vector2(1f, 0f));
        // The pivot lines the coin up with the left end of its background: -0.33 - 0.3 x 0.1 =
        // -0.36, the same as -0.03 - 0.33. A change to either width or offset has to keep the two
        // equal.
        Element(ctx, "Coin", Pictures.Coin, new Vector2(1f, 0f), new Vector2(0.1f, 0.1f), 1,
            offset: new Vector2(-0.33f, 0.025f), pivot: new Vector2(0.3f, 0f));
        var coins = Text(ctx, "Coins", new Vector2(1f, 0f), new Vector2(-0.05f, 0.035f), new Vector2(0.24f, 0.08f), 0.05f,
            TextAnchor.MiddleRight, new Color(1f, 0.9f, 0.45f), new Vector2(1f, 0f));
        Element(ctx, "TitleBackground", Pictures.LabelBackground, new Vector2(0.5f, 0f), new Vector2(0.55f, 0.085f), 0,
            offset: new Vector2(0, 0.1f));
        var title = Text(ctx, "Title", new Vector2(0.5f, 0f), new Vector2(0, 0.1f), new Vector2(1f, 0.08f), 0.06f,
            TextAnchor.MiddleCenter, Color.White, new Vector2(0.5f, 0.5f));
        Element(ctx, "PriceBackground", Pictures.LabelBackground, new Vector2(0.5f, 0.8f), new Vector2(0.8f, 0.075f), 0);
        var price = Text(ctx, "Price", new Vector2(0.5f, 0.8f), Vector2.Zero, new Vector2(1.2f, 0.06f), 0.042f,
            TextAnchor.MiddleCenter, Color.White, new Vector2(0.5f, 0.5f));
        // on the frame's bottom edge under the picture, placed from the frame's own anchor so that it stays there when a
        // window narrower than 4:3 shrinks the frame
        var record = Text(ctx, "Record", new Vector2(0.5f, 0.45f), new Vector2(0, 0.277f), new Vector2(1.2f, 0.044f), 0.034f,
            TextAnchor.MiddleCenter, new Color(1f, 0.9f, 0.45f), new Vector2(0.5f, 0.5f));
        ctx.Create("GalleryRecord").AddComponent<GalleryRecordLine>().line = record;
        yield return null;

        // buttons are placed from an anchor by an offset in window heights, so they keep their place around the picture
        GallaryCar Button(string name, CAR_GALLARY kind, TwoLooks looks, Vector2 anchor, Vector2 offset, Vector2 size, string hint)
        {
            // Takes picture, levels, lockOverlay and coins from the enclosing method, so those
            // must be made before the first button.
            var el = Element(ctx, name, looks.Normal, anchor, size, 3, offset);
            el.KeyHint = hint;
            var car = el.GameObject.AddComponent<GallaryCar>();
            car.cargallary = kind;
            car.car_gallery = picture;
            car.car_tex = levels;
            // The order matters: the normal look is at index 0, the pressed one at index 1.
            car.car_tex2d = new[] { looks.Normal, looks.Pressed };
            car.car_texture = el;
            car.lock_texture = lockOverlay;
            car.coins = coins;
            return car;
        }

        var centre = new Vector2(0.5f, 0.45f);
        var bottom = new Vector2(0.5f, 0.91f);
        var arrow = new Vector2(0.13f, 0.13f);
        var wide = new Vector2(0.26f, 0.104f);
        // The arrows clear the frame: their inner edge is 0.55 - 0.065 = 0.485 from the centre,
        // the frame's is 0.46.
        var prev = Button("GalleryPrev", CAR_GALLARY.CAR_PREV, Pictures.GalleryPrev, centre, new Vector2(-0.55f, 0), arrow, "←");
        var next = Button("GalleryNext", CAR_GALLARY.CAR_NEXT, Pictures.GalleryNext, centre, new Vector2(0.55f, 0), arrow, "→");
        // Buy and select sit 0.16 either side of the middle and are 0.26 wide, so a gap of 0.06
        // stays between them.
        var buy = Button("GalleryBuy", CAR_GALLARY.CAR_BUY, Pictures.GalleryBuy, bottom, new Vector2(-0.16f, 0), wide, "B");
        var select = Button("GallerySelect", CAR_GALLARY.CAR_SELECT, Pictures.GallerySelect, bottom, new Vector2(0.16f, 0), wide, "Enter");
        var back = Button("GalleryBack", CAR_GALLARY.CAR_Back, Pictures.GalleryBack, Vector2.Zero, new Vector2(0.09f, 0.09f),
            new Vector2(0.12f, 0.12f), "Esc");
        // A second pass, since buy and next do not exist yet while the earlier buttons are being
        // made.
        foreach (var car in new[] { prev, next, buy, select, back })
        {
            car.buy_texture = buy.car_texture;
            car.next_texture = next.car_texture;
        }

        var controls = ctx.Create("GalleryControls").AddComponent<GalleryControls>();
        controls.next = next;
        controls.previous = prev;
        controls.buy = buy;
        controls.select = select;
        controls.back = back;
        controls.coinText = coins;
        controls.titleText = title;
        controls.priceText = price;
        controls.lockOverlay = lockOverlay;

        // a press swaps a button to its pressed look; the arrows bring another level's picture
        Texture2D[] turning = [Pictures.GalleryPrev.Pressed, Pictures.GalleryNext.Pressed, .. levels, Pictures.Lock];
        // Going back leads to the main menu, so its pictures are listed along with the pressed
        // look.
        Texture2D[] home = [Pictures.GalleryBack.Pressed, .. MenuPictures.MainMenu];
        // Each button's set is registered twice, for the pointer over it and for its keys, so
        // either way of pressing is covered. The car_texture fields are non-null here because
        // Button has filled them.
        ctx.Create("MenuPicturesAhead").AddComponent<MenuPicturesAhead>()
            .Over(prev.car_texture!, turning).Over(next.car_texture!, turning)
            .OnKeys(["left", "right", "pad_left", "pad_right"], turning)
            .Over(buy.car_texture!, Pictures.GalleryBuy.Pressed).OnKeys(["b", "pad_x"], Pictures.GalleryBuy.Pressed)
            .Over(select.car_texture!, Pictures.GallerySelect.Pressed).OnKeys(["enter", "space", "pad_a"], Pictures.GallerySelect.Pressed)
            .Over(back.car_texture!, home).OnKeys(["escape"], home);

        AdsObject.Create(ctx);
    }

    /// <summary>
    /// Without a pivot the element is centred on its anchor plus offset; corner pieces pass their
    /// own pivot so that they grow inwards from the window's edge.
    /// </summary>
    private static ScreenTexture Element(SceneBuildContext ctx, string name, Texture2D texture, Vector2 anchor, Vector2 size, int order,
        Vector2? offset = null, Vector2? pivot = null)
    {
        var el = ctx.Create(name).AddComponent<ScreenTexture>();
        el.Texture = texture;
        el.Order = order;
        el.Placement = new ScreenPlacement(anchor, offset ?? Vector2.Zero, size, pivot ?? new Vector2(0.5f, 0.5f));
        return el;
    }

    /// <summary>
    /// Sets only place and style and leaves the wording out: the returned component goes to the
    /// scripts that hold it, such as GalleryControls for coins, title and price.
    /// </summary>
    private static ScreenText Text(SceneBuildContext ctx, string name, Vector2 anchor, Vector2 offset, Vector2 size, float fontSize,
        TextAnchor alignment, Color color, Vector2 pivot)
    {
        var t = ctx.Create(name).AddComponent<ScreenText>();
        t.Placement = new ScreenPlacement(anchor, offset, size, pivot);
        t.FontSize = fontSize;
        t.Alignment = alignment;
        t.Color = color;
        return t;
    }
}
