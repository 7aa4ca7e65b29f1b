using System.Numerics;
using Clearround.Platform;
using Raylib_cs;
using PColor = Clearround.Platform.Color;
using RlColor = Raylib_cs.Color;

namespace Clearround.Desktop.Rendering;

/// <summary>
/// The 2D layers of a frame, in order: screen elements (with their key hints), screen texts, GUI commands.
/// Everything is in window pixels with the origin top-left, as raylib's 2D batch draws.
/// </summary>
internal sealed class Painter
{
    private static readonly PColor BoxNormal = new(0.08f, 0.09f, 0.11f, 0.72f);
    private static readonly PColor BoxHover = new(0.2f, 0.22f, 0.26f, 0.8f);
    private static readonly PColor BoxActive = new(0.03f, 0.03f, 0.04f, 0.85f);
    private static readonly PColor BoxEdge = new(1f, 1f, 1f, 0.18f);
    private static readonly PColor Badge = new(0.05f, 0.05f, 0.06f, 0.78f);
    private static readonly PColor FocusOuter = new(0f, 0f, 0f, 0.7f);
    private static readonly PColor FocusInner = new(1f, 0.85f, 0.25f, 1f);

    private readonly GpuCache cache;
    private readonly TextRenderer text;
    private readonly PictureFetch fetch;

    public Painter(GpuCache cache, TextRenderer text, PictureFetch fetch)
    {
        this.cache = cache;
        this.text = text;
        this.fetch = fetch;
    }

    public static RlColor ToRl(PColor c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    private static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    private static PColor Multiply(PColor a, PColor b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    private static Rectangle R(Rect r) => new(r.X, r.Y, r.Width, r.Height);

    public void DrawQuads(List<ScreenQuad> quads)
    {
        foreach (var q in quads)
        {
            if (q.Texture != null && Shown(q.Texture, q.Rect, PictureFetch.ScreenElement, null) is { } shown)
                Picture(shown, q.Rect, false, false, q.Tint);
            if (!string.IsNullOrEmpty(q.KeyHint)) KeyHint(q.Rect, q.KeyHint);
        }
    }

    public void DrawLabels(List<ScreenLabel> labels)
    {
        foreach (var l in labels)
            text.Draw(l.Text, l.Rect, l.FontPixels, l.Color, l.Alignment, false, l.Shadow);
    }

    public void DrawGui(List<GuiCommand> commands)
    {
        foreach (var c in commands) DrawCommand(c);
    }

    public void DrawCommand(in GuiCommand c)
    {
        switch (c.Kind)
        {
            case GuiCommandKind.Texture:
                if (c.Texture != null && Shown(c.Texture, c.Rect, null, null) is { } picture) Picture(picture, c.Rect, c.FlipX, c.FlipY, c.Tint);
                return;
            case GuiCommandKind.FocusRing:
                FocusRing(c.Rect);
                return;
        }
        var textRect = c.Rect;
        if (c.Texture != null)
        {
            string? control = c.Kind is GuiCommandKind.Button or GuiCommandKind.Toggle ? c.StyleName : null;
            if (Shown(c.Texture, c.Rect, control, c.Normal) is { } look) Picture(look, c.Rect, c.FlipX, c.FlipY, c.Tint);
        }
        else if (c.DefaultLook && c.Kind != GuiCommandKind.Label)
        {
            DefaultBox(c.Rect, c.State, c.Tint);
            if (c.Kind == GuiCommandKind.Toggle) textRect = CheckBox(c.Rect, c.State >= GuiControlState.OnNormal, c.Tint);
        }
        if (string.IsNullOrEmpty(c.Text)) return;
        var inner = new Rect(textRect.X + c.Padding.Left, textRect.Y + c.Padding.Top,
            textRect.Width - c.Padding.Left - c.Padding.Right, textRect.Height - c.Padding.Top - c.Padding.Bottom);
        float px = c.FontPixels > 0 ? c.FontPixels : 16f;
        text.Draw(c.Text, inner, px, Multiply(c.TextColor, c.Tint), c.Alignment, c.Bold, false);
    }

    /// <summary>
    /// The picture to draw for <paramref name="wanted"/> in this frame: itself, or while its pixels are fetched
    /// another look of its control, or none (see <see cref="PictureFetch"/>).
    /// </summary>
    private Clearround.Platform.Texture2D? Shown(Clearround.Platform.Texture2D wanted, Rect rect, string? control, Clearround.Platform.Texture2D? normal)
    {
        var shown = fetch.Choose(wanted, rect, control, normal);
        if (shown != wanted && MemoryReport.On)
            MemoryReport.Lines([$"  late {wanted.Name} frame={fetch.Frame} drawn={shown?.Name ?? "none"}"]);
        return shown;
    }

    /// <summary>A picture stretched into a rectangle; a flip mirrors it inside the rectangle.</summary>
    public void Picture(Clearround.Platform.Texture2D texture, Rect rect, bool flipX, bool flipY, PColor tint)
    {
        if (rect.Width == 0 || rect.Height == 0 || tint.A <= 0) return;
        // the sampler picks its level by the more shrunk of the two directions
        float sx = MathF.Abs(rect.Width) / texture.Width, sy = MathF.Abs(rect.Height) / texture.Height;
        float scale = MathF.Min(sx, sy);
        var t = cache.Texture(texture, scale, MathF.Max(sx, sy));
        if (MemoryReport.On) cache.NoteScale(texture, scale);
        var src = new Rectangle(0, 0, flipX ? -t.Width : t.Width, flipY ? -t.Height : t.Height);
        Raylib.DrawTexturePro(t, src, R(rect.Normalized()), Vector2.Zero, 0, ToRl(tint));
    }

    private static float Roundness(Rect r, float radius)
    {
        float m = MathF.Min(MathF.Abs(r.Width), MathF.Abs(r.Height));
        return m <= 0 ? 0 : Math.Clamp(2 * radius / m, 0f, 1f);
    }

    private static void DefaultBox(Rect r, GuiControlState state, PColor tint)
    {
        var fill = state switch
        {
            GuiControlState.Hover or GuiControlState.OnHover => BoxHover,
            GuiControlState.Active or GuiControlState.OnActive => BoxActive,
            _ => BoxNormal,
        };
        float radius = MathF.Min(10f, MathF.Min(r.Width, r.Height) * 0.25f);
        float round = Roundness(r, radius);
        Raylib.DrawRectangleRounded(R(r), round, 6, ToRl(Multiply(fill, tint)));
        if (r.Width > 6 && r.Height > 6)
            Raylib.DrawRectangleRoundedLinesEx(R(r), round, 6, 1f, ToRl(Multiply(BoxEdge, tint)));
    }

    /// <summary>The default toggle's check box at the left; returns the rectangle left for the text.</summary>
    private Rect CheckBox(Rect r, bool on, PColor tint)
    {
        float size = MathF.Min(r.Height * 0.6f, 28f);
        if (size < 4) return r;
        float pad = (r.Height - size) / 2;
        var box = new Rect(r.X + pad, r.Y + pad, size, size);
        Raylib.DrawRectangleRoundedLinesEx(R(box), 0.3f, 4, MathF.Max(1.5f, size * 0.08f), ToRl(Multiply(PColor.White, tint)));
        if (on) text.Draw("\u2713", box, size * 0.9f, Multiply(PColor.White, tint), TextAnchor.MiddleCenter, true, false);
        float used = pad + size + MathF.Max(6f, pad);
        return new Rect(r.X + used, r.Y, r.Width - used, r.Height);
    }

    private static void FocusRing(Rect r)
    {
        float grow = 4f;
        var outer = new Rect(r.X - grow, r.Y - grow, r.Width + 2 * grow, r.Height + 2 * grow);
        float radius = MathF.Min(14f, MathF.Min(outer.Width, outer.Height) * 0.3f);
        float round = Roundness(outer, radius);
        Raylib.DrawRectangleRoundedLinesEx(R(outer), round, 8, 5f, ToRl(FocusOuter));
        Raylib.DrawRectangleRoundedLinesEx(R(outer), round, 8, 3f, ToRl(FocusInner));
    }

    /// <summary>
    /// The bound key, small on a dark badge at the top-right of a control, straddling its top edge: on a small
    /// control it covers the edge rather than the control's label. It stays within the control's width (a panel
    /// over the control hides it with the control) and inside the window.
    /// </summary>
    private void KeyHint(Rect r, string hint)
    {
        var n = r.Normalized();
        float px = Math.Clamp(n.Height * 0.2f, 11f, 26f);
        float w = text.MeasureLine(hint, px, true) + px * 0.7f;
        float h = px * 1.35f;
        float x = Math.Clamp(n.XMax - w - MathF.Max(2f, px * 0.25f), 0f, MathF.Max(0f, Raylib.GetScreenWidth() - w));
        float y = Math.Clamp(n.Y - h * 0.4f, 0f, MathF.Max(0f, Raylib.GetScreenHeight() - h));
        var badge = new Rect(x, y, w, h);
        Raylib.DrawRectangleRounded(R(badge), Roundness(badge, h * 0.35f), 6, ToRl(Badge));
        text.Draw(hint, badge, px, PColor.White, TextAnchor.MiddleCenter, true, false);
    }
}
