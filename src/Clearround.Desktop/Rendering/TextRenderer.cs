using System.Numerics;
using Clearround.Platform;
using Raylib_cs;
using PColor = Clearround.Platform.Color;
using RlColor = Raylib_cs.Color;

namespace Clearround.Desktop.Rendering;

/// <summary>
/// Text from signed-distance-field fonts (a regular and a bold face found through fontconfig), crisp at any
/// pixel size and never squeezed: the size comes from the requested pixel height alone. Glyphs are laid out
/// here, without per-call allocation; when no font file exists, raylib's built-in bitmap font stands in.
/// </summary>
internal sealed class TextRenderer : IDisposable
{
    private const int SdfBaseSize = 48;
    private readonly FontFace regular = new();
    private readonly FontFace bold = new();
    private ShaderProgram? sdf;

    public bool UsesFallback { get; private set; }

    /// <summary>Every character the game shows: ASCII, Latin-1, arrows, bullet, check mark, multiplication sign, euro...</summary>
    public static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        list.AddRange(new[]
        {
            0x2190, 0x2191, 0x2192, 0x2193, // arrows
            0x2022, 0x2713, 0x2717, 0x20AC, 0x2026, 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D,
            0x2605, 0x2606, 0x25B6, 0x25C0, 0x266A, 0x2665,
        });
        return list.ToArray();
    }

    /// <summary>
    /// Rows of an atlas <paramref name="height"/> tall that hold every glyph whose rectangle ends at these rows:
    /// down to the lowest one and a clear row under it (the filter reads half a texel past a glyph's edge),
    /// rounded up to a multiple of 4; never more than the atlas.
    /// </summary>
    internal static int UsedHeight(ReadOnlySpan<float> glyphBottoms, int height)
    {
        float lowest = 0;
        foreach (var b in glyphBottoms) if (b > lowest || float.IsNaN(b)) lowest = b;
        if (!(lowest <= height)) return height;
        int rows = (int)MathF.Ceiling(lowest) + 1;
        return Math.Min(height, (rows + 3) & ~3);
    }

    /// <summary>The second byte of each gray-and-alpha pair (the alpha), in order.</summary>
    internal static void DistanceFromGrayAlpha(ReadOnlySpan<byte> grayAlpha, Span<byte> distance)
    {
        if (grayAlpha.Length != distance.Length * 2) throw new ArgumentException("two bytes a texel in, one out");
        for (int i = 0; i < distance.Length; i++) distance[i] = grayAlpha[2 * i + 1];
    }

    private static Task<(FontAtlas? Regular, FontAtlas? Bold)>? early;

    /// <summary>
    /// Finds the font files and makes both faces' glyph fields and atlases on workers, while the window opens:
    /// the fields are the longest part of the text's set-up (a few hundred milliseconds), and none of it needs GL.
    /// <see cref="Init"/> then only uploads the atlases. Only with raylib's log at errors: making the fields
    /// warns about every tall glyph, and on the frame thread those warnings are held back for the time.
    /// </summary>
    public static void StartLoading()
    {
        if (early != null) return;
        var codepoints = Codepoints();
        // each face is looked up and made on its own worker (a lookup runs fc-match, which takes a while too)
        var regularFile = Task.Run(FindRegular);
        var regularAtlas = regularFile.ContinueWith(f => f.Result is { } path ? FontAtlas.Make(path, codepoints) : null, TaskScheduler.Default);
        var boldAtlas = Task.Run(() => (FindBold() ?? regularFile.Result) is { } path ? FontAtlas.Make(path, codepoints) : null);
        early = Task.WhenAll(regularAtlas, boldAtlas).ContinueWith(_ =>
        {
            StartUpTrace.Mark("fonts made");
            return (regularAtlas.Result, boldAtlas.Result);
        }, TaskScheduler.Default);
    }

    private static string? FindRegular() => FontLocator.Find("DejaVu Sans") ?? FontLocator.Find("sans-serif");

    private static string? FindBold() => FontLocator.Find("DejaVu Sans:style=Bold") ?? FontLocator.Find("sans-serif:style=Bold");

    /// <summary>Loads the faces (made ahead by <see cref="StartLoading"/> when it ran); returns a note for the log when the built-in font had to be used.</summary>
    public string? Init()
    {
        FontAtlas? regularAtlas, boldAtlas;
        var made = Interlocked.Exchange(ref early, null);
        try { (regularAtlas, boldAtlas) = made?.Result ?? default; }
        catch (AggregateException) { made = null; regularAtlas = boldAtlas = null; }
        if (made is null)
        {
            var codepoints = Codepoints();
            var regularFile = FindRegular();
            var boldFile = FindBold() ?? regularFile;
            // raylib warns about every glyph whose padded field is taller than the em; that is expected here
            Raylib.SetTraceLogLevel(TraceLogLevel.Error);
            regularAtlas = regularFile is null ? null : FontAtlas.Make(regularFile, codepoints);
            boldAtlas = regularAtlas is null ? null : FontAtlas.Make(boldFile!, codepoints);
            Raylib.SetTraceLogLevel(RaylibLog.Level);
        }
        bool ok = regularAtlas != null && boldAtlas != null && regular.Load(regularAtlas) && bold.Load(boldAtlas);
        // what no face took over (all of it, or the bold face's after the regular one failed)
        regularAtlas?.Dispose();
        boldAtlas?.Dispose();
        if (ok)
        {
            sdf = new ShaderProgram("text", Shaders.BatchVertex, Shaders.SdfTextFragment);
            return null;
        }
        regular.Dispose();
        bold.Dispose();
        regular.LoadDefault();
        bold.LoadDefault();
        UsesFallback = true;
        return "No TrueType font found (fontconfig's fc-match gave none): texts use the built-in bitmap font.";
    }

    /// <summary>Width in pixels of one line of text (up to a line break).</summary>
    public float MeasureLine(ReadOnlySpan<char> text, float pixels, bool isBold)
    {
        var face = isBold ? bold : regular;
        float scale = pixels / face.BaseSize;
        float w = 0;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = NextCodepoint(text, ref i);
            if (cp == '\n') break;
            w += face.Advance(cp) * scale + face.Spacing * scale;
        }
        return w;
    }

    public float LineHeight(float pixels) => pixels * 1.2f;

    /// <summary>Draws text aligned inside a rectangle; lines break at '\n'.</summary>
    public void Draw(string text, Rect rect, float pixels, PColor color, TextAnchor alignment, bool isBold, bool shadow)
    {
        if (string.IsNullOrEmpty(text) || pixels <= 0.5f || color.A <= 0) return;
        pixels = MathF.Min(pixels, 2000f);
        var face = isBold ? bold : regular;
        int lines = 1;
        foreach (var ch in text) if (ch == '\n') lines++;
        float lineHeight = LineHeight(pixels);
        float blockHeight = lines * lineHeight;
        int row = (int)alignment / 3, col = (int)alignment % 3;
        float y = row switch
        {
            0 => rect.Y,
            1 => rect.Y + (rect.Height - blockHeight) / 2,
            _ => rect.Y + rect.Height - blockHeight,
        };
        // the line box is a little taller than the em; centre the em in it
        y += (lineHeight - pixels) / 2;
        Begin(face);
        var span = text.AsSpan();
        int start = 0;
        for (int line = 0; line < lines; line++)
        {
            int end = span[start..].IndexOf('\n');
            var part = end < 0 ? span[start..] : span.Slice(start, end);
            float w = MeasureLine(part, pixels, isBold);
            float x = col switch
            {
                0 => rect.X,
                1 => rect.X + (rect.Width - w) / 2,
                _ => rect.X + rect.Width - w,
            };
            if (shadow)
            {
                float o = MathF.Max(1f, MathF.Round(pixels * 0.06f));
                DrawLine(face, part, new Vector2(x + o, y + o), pixels, new PColor(0, 0, 0, 0.55f * color.A));
            }
            DrawLine(face, part, new Vector2(x, y), pixels, color);
            y += lineHeight;
            start += part.Length + 1;
        }
        End(face);
    }

    private void Begin(FontFace face)
    {
        if (face.IsSdf && sdf != null) Raylib.BeginShaderMode(sdf.Shader);
    }

    private void End(FontFace face)
    {
        if (face.IsSdf && sdf != null) Raylib.EndShaderMode();
    }

    private static void DrawLine(FontFace face, ReadOnlySpan<char> text, Vector2 at, float pixels, PColor color)
    {
        float scale = pixels / face.BaseSize;
        var tint = Painter.ToRl(color);
        // the line starts on whole pixels; glyphs after it keep their exact advances
        float x = MathF.Round(at.X);
        float y = MathF.Round(at.Y);
        for (int i = 0; i < text.Length; i++)
        {
            int cp = NextCodepoint(text, ref i);
            int g = face.Glyph(cp);
            if (g >= 0 && cp != ' ') face.DrawGlyph(g, new Vector2(x, y), scale, tint);
            x += face.Advance(cp) * scale + face.Spacing * scale;
        }
    }

    private static int NextCodepoint(ReadOnlySpan<char> s, ref int i)
    {
        char c = s[i];
        if (char.IsHighSurrogate(c) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
        {
            int cp = char.ConvertToUtf32(c, s[i + 1]);
            i++;
            return cp;
        }
        return c;
    }

    public void Dispose()
    {
        regular.Dispose();
        bold.Dispose();
        sdf?.Dispose();
    }

    /// <summary>
    /// A face's glyph fields and their atlas picture, made on the CPU alone (so on any thread), waiting for
    /// <see cref="FontFace.Load"/> to upload the atlas and take the glyphs over.
    /// </summary>
    private sealed unsafe class FontAtlas : IDisposable
    {
        public GlyphInfo* Glyphs;
        public Rectangle* Recs;
        public Image Atlas;
        public int Count;

        public static FontAtlas? Make(string path, int[] codepoints)
        {
            byte[] data;
            try { data = File.ReadAllBytes(path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
            GlyphInfo* glyphs;
            fixed (byte* d = data)
            fixed (int* cps = codepoints)
                glyphs = Raylib.LoadFontData(d, data.Length, SdfBaseSize, cps, codepoints.Length, FontType.Sdf);
            if (glyphs == null) return null;
            Rectangle* recs = null;
            var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, SdfBaseSize + 24, 0, 1);
            var made = new FontAtlas { Glyphs = glyphs, Recs = recs, Atlas = atlas, Count = codepoints.Length };
            // the text shader reads the distance from a one-channel atlas: without one, the built-in font stands in
            if (!OneChannel(ref made.Atlas))
            {
                made.Dispose();
                return null;
            }
            TrimUnused(ref made.Atlas, recs, codepoints.Length);
            return made;
        }

        /// <summary>
        /// The atlas comes as gray and alpha with the distance in alpha and the gray all white; the distance alone
        /// goes to the GPU (one byte a texel instead of two), and the text shader reads it from red.
        /// </summary>
        private static bool OneChannel(ref Image atlas)
        {
            if (atlas.Data == null) return false;
            if (atlas.Format == PixelFormat.UncompressedGrayscale) return true;
            if (atlas.Format != PixelFormat.UncompressedGrayAlpha) return false;
            int texels = atlas.Width * atlas.Height;
            var distance = (byte*)Raylib.MemAlloc((uint)texels);
            if (distance == null) return false;
            DistanceFromGrayAlpha(new ReadOnlySpan<byte>(atlas.Data, texels * 2), new Span<byte>(distance, texels));
            Raylib.MemFree(atlas.Data);
            atlas.Data = distance;
            atlas.Format = PixelFormat.UncompressedGrayscale;
            return true;
        }

        /// <summary>
        /// The packer fills the atlas from the top, in rows, and the picture is sized up to a power of two: the
        /// rows under the last glyph are cut off (the glyphs' rectangles stay as they are, in texels from the top).
        /// </summary>
        private static void TrimUnused(ref Image atlas, Rectangle* recs, int count)
        {
            if (atlas.Data == null || recs == null || atlas.Format != PixelFormat.UncompressedGrayscale) return;
            var bottoms = new float[count];
            for (int i = 0; i < count; i++) bottoms[i] = recs[i].Y + recs[i].Height;
            int height = UsedHeight(bottoms, atlas.Height);
            if (height < atlas.Height) atlas.Height = height;
        }

        /// <summary>Frees what no face took over (a face that loaded owns the glyphs and rectangles).</summary>
        public void Dispose()
        {
            if (Atlas.Data != null) Raylib.UnloadImage(Atlas);
            Atlas = default;
            if (Glyphs != null) Raylib.UnloadFontData(Glyphs, Count);
            Glyphs = null;
            if (Recs != null) Raylib.MemFree(Recs);
            Recs = null;
        }
    }

    /// <summary>One loaded face: the atlas texture and the glyph table.</summary>
    private sealed unsafe class FontFace : IDisposable
    {
        private readonly Dictionary<int, int> index = new();
        private Font font;
        private bool owned;
        private int fallbackGlyph;

        public bool IsSdf { get; private set; }
        public int BaseSize => Math.Max(1, font.BaseSize);
        public float Spacing { get; private set; }

        /// <summary>Uploads the atlas and takes its glyphs and rectangles over (the atlas picture is freed).</summary>
        public bool Load(FontAtlas made)
        {
            var texture = Raylib.LoadTextureFromImage(made.Atlas);
            Raylib.UnloadImage(made.Atlas);
            made.Atlas = default;
            Raylib.SetTextureFilter(texture, Raylib_cs.TextureFilter.Bilinear);
            font = new Font
            {
                BaseSize = SdfBaseSize, GlyphCount = made.Count, GlyphPadding = 0, Texture = texture, Recs = made.Recs, Glyphs = made.Glyphs,
            };
            made.Glyphs = null;
            made.Recs = null;
            owned = true;
            IsSdf = true;
            Spacing = 0;
            BuildIndex();
            return texture.Id != 0;
        }

        public void LoadDefault()
        {
            font = Raylib.GetFontDefault();
            owned = false;
            IsSdf = false;
            Spacing = 1;
            BuildIndex();
        }

        private void BuildIndex()
        {
            index.Clear();
            for (int i = 0; i < font.GlyphCount; i++) index[font.Glyphs[i].Value] = i;
            fallbackGlyph = index.TryGetValue('?', out var q) ? q : 0;
        }

        public int Glyph(int codepoint) => index.TryGetValue(codepoint, out var g) ? g : fallbackGlyph;

        public float Advance(int codepoint)
        {
            int g = Glyph(codepoint);
            if (g < 0 || g >= font.GlyphCount) return 0;
            var info = font.Glyphs[g];
            return info.AdvanceX != 0 ? info.AdvanceX : font.Recs[g].Width;
        }

        public void DrawGlyph(int g, Vector2 at, float scale, RlColor tint)
        {
            var info = font.Glyphs[g];
            var src = font.Recs[g];
            float pad = font.GlyphPadding;
            var dst = new Rectangle(at.X + (info.OffsetX - pad) * scale, at.Y + (info.OffsetY - pad) * scale,
                (src.Width + 2 * pad) * scale, (src.Height + 2 * pad) * scale);
            var s = new Rectangle(src.X - pad, src.Y - pad, src.Width + 2 * pad, src.Height + 2 * pad);
            Raylib.DrawTexturePro(font.Texture, s, dst, Vector2.Zero, 0, tint);
        }

        public void Dispose()
        {
            if (owned)
            {
                Raylib.UnloadFont(font);
                owned = false;
            }
            font = default;
            index.Clear();
        }
    }
}
