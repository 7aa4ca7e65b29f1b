using Clearround.Platform;

namespace Clearround.Game.Content.Courses;

/// <summary>
/// Tiling surface textures of the courses (grass, sand, dirt, banners), painted from value noise on first use
/// and cached. Textures are greyish-neutral where a material colour or vertex tint gives the final colour.
/// </summary>
public static class CourseTextures
{
    private static readonly Lazy<Texture2D> grass = new(() => Paint("Courses/Grass", 256, 256, GrassPixel));
    private static readonly Lazy<Texture2D> sand = new(() => Paint("Courses/Sand", 256, 256, SandPixel));
    private static readonly Lazy<Texture2D> dirt = new(() => Paint("Courses/Dirt", 128, 256, DirtPixel));
    private static readonly Lazy<Texture2D> checker = new(() => Paint("Courses/Checker", 64, 64, CheckerPixel, repeat: true));

    /// <summary>Mown grass with stripes of light and dark, tile about 8 units.</summary>
    public static Texture2D Grass => grass.Value;
    /// <summary>Raked arena sand.</summary>
    public static Texture2D Sand => sand.Value;
    /// <summary>The trodden track of the road, u across, v along.</summary>
    public static Texture2D Dirt => dirt.Value;
    /// <summary>Black and white squares for the finish banner.</summary>
    public static Texture2D Checker => checker.Value;

    private static Texture2D Paint(string name, int w, int h, Func<float, float, (float R, float G, float B, float A)> pixel, bool repeat = true) =>
        new(name, w, h, () => PaintPixels(w, h, pixel)) { Wrap = repeat ? TextureWrap.Repeat : TextureWrap.Clamp };

    private static byte[] PaintPixels(int w, int h, Func<float, float, (float R, float G, float B, float A)> pixel)
    {
        var px = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
        {
            var (r, g, b, a) = pixel(x / (float)w, y / (float)h);
            int i = (y * w + x) * 4;
            px[i] = ToByte(r);
            px[i + 1] = ToByte(g);
            px[i + 2] = ToByte(b);
            px[i + 3] = ToByte(a);
        }
        return px;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    private static (float, float, float, float) GrassPixel(float u, float v)
    {
        float n = Noise.Fractal(u * 8, v * 8, 4, 8) * 0.55f + Noise.Fractal(u * 32, v * 32, 2, 32) * 0.45f;
        float blade = Noise.Value(u * 128, v * 128, 128);
        float k = 0.78f + 0.22f * n + 0.08f * (blade - 0.5f);
        return (0.88f * k, 1.0f * k, 0.8f * k, 1f);
    }

    private static (float, float, float, float) SandPixel(float u, float v)
    {
        float n = Noise.Fractal(u * 6, v * 6, 4, 6);
        float grain = Noise.Value(u * 192, v * 192, 192);
        float rake = 0.5f + 0.5f * MathF.Sin((v * 64 + n * 2.5f) * MathF.PI);
        float k = 0.82f + 0.12f * n + 0.06f * grain + 0.05f * rake;
        return (k, 0.96f * k, 0.9f * k, 1f);
    }

    private static (float, float, float, float) DirtPixel(float u, float v)
    {
        float n = Noise.Fractal(u * 4, v * 8, 4, 4);
        float grain = Noise.Value(u * 64, v * 128, 64);
        // hoof prints: darker dabs scattered along the middle
        float across = MathF.Abs(u - 0.5f) * 2f;
        float prints = Noise.Value(u * 24, v * 48, 24) > 0.78f && across < 0.6f ? 0.9f : 1f;
        float k = (0.8f + 0.14f * n + 0.06f * grain) * prints;
        return (k, 0.94f * k, 0.86f * k, 1f);
    }

    private static (float, float, float, float) CheckerPixel(float u, float v)
    {
        bool on = ((int)(u * 8) + (int)(v * 8)) % 2 == 0;
        float k = on ? 0.95f : 0.08f;
        return (k, k, k, 1f);
    }
}

/// <summary>Tileable value noise on the unit square.</summary>
internal static class Noise
{
    private static float Hash(int x, int y)
    {
        unchecked
        {
            uint h = (uint)(x * 374761393 + y * 668265263);
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            return (h & 0xFFFFFF) / (float)0xFFFFFF;
        }
    }

    /// <summary>Smooth noise 0..1 at (x, y), repeating every <paramref name="period"/> cells.</summary>
    public static float Value(float x, float y, int period)
    {
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        fx = fx * fx * (3 - 2 * fx);
        fy = fy * fy * (3 - 2 * fy);
        int Wrap(int i) => ((i % period) + period) % period;
        float a = Hash(Wrap(x0), Wrap(y0)), b = Hash(Wrap(x0 + 1), Wrap(y0));
        float c = Hash(Wrap(x0), Wrap(y0 + 1)), d = Hash(Wrap(x0 + 1), Wrap(y0 + 1));
        return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
    }

    /// <summary>Octaves of <see cref="Value"/>, 0..1.</summary>
    public static float Fractal(float x, float y, int octaves, int period)
    {
        float sum = 0, amp = 1, norm = 0;
        for (int o = 0; o < octaves; o++)
        {
            sum += Value(x, y, period) * amp;
            norm += amp;
            amp *= 0.5f;
            x *= 2; y *= 2; period *= 2;
        }
        return sum / norm;
    }

    /// <summary>Noise for terrain heights, not tiling: 0..1.</summary>
    public static float Field(float x, float y) => Fractal(x, y, 3, 1 << 20);
}
