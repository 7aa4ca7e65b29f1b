using System.Runtime.CompilerServices;
using Clearround.Platform;
namespace Clearround.Game.Content;

/// <summary>One colour stop of a gradient: <see cref="At"/> runs 0..1 along the gradient.</summary>
public readonly record struct Stop(float At, Color Color);

/// <summary>
/// What a shape is filled with: a colour for every point of the picture, asked in design units
/// (the canvas divides pixel centres by its scale before asking).
/// </summary>
public abstract class Paint
{
    public abstract Color At(float x, float y);

    /// <summary>True when the colour depends on y only, so a fill can ask once per row.</summary>
    public virtual bool SameAlongRows => false;

    /// <summary>True when the colour changes slowly enough to be asked every few pixels and blended between.</summary>
    public virtual bool Smooth => false;

    public static implicit operator Paint(Color color) => new SolidPaint(color);

    public static Paint Vertical(float top, float bottom, params Stop[] stops) => new LinearGradient(0, top, 0, bottom, stops);

    public static Paint Vertical(float top, float bottom, Color from, Color to) =>
        new LinearGradient(0, top, 0, bottom, new Stop(0, from), new Stop(1, to));

    public static Paint Horizontal(float left, float right, params Stop[] stops) => new LinearGradient(left, 0, right, 0, stops);
}

public sealed class SolidPaint(Color color) : Paint
{
    public Color Color { get; } = color;
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override Color At(float x, float y) => Color;
    public override bool SameAlongRows => true;
}

/// <summary>Arbitrary paint from a function of the design position.</summary>
public sealed class FuncPaint(Func<float, float, Color> function) : Paint
{
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override Color At(float x, float y) => function(x, y);
}

/// <summary>Gradient stops baked into a table of 256 colours, interpolated with premultiplied alpha.</summary>
internal sealed class GradientTable
{
    private readonly Color[] table = new Color[256];

    public GradientTable(Stop[] stops)
    {
        if (stops.Length == 0) throw new ArgumentException("a gradient needs at least one stop", nameof(stops));
        var sorted = stops.OrderBy(s => s.At).ToArray();
        for (int i = 0; i < table.Length; i++)
        {
            float t = i / 255f;
            int k = 0;
            while (k < sorted.Length - 1 && sorted[k + 1].At < t) k++;
            Color c;
            if (t <= sorted[0].At) c = sorted[0].Color;
            else if (k == sorted.Length - 1) c = sorted[k].Color;
            else
            {
                var a = sorted[k];
                var b = sorted[k + 1];
                float span = b.At - a.At;
                float u = span <= 1e-6f ? 1 : (t - a.At) / span;
                c = MixPremultiplied(a.Color, b.Color, u);
            }
            table[i] = c;
        }
    }

    private static Color MixPremultiplied(Color a, Color b, float u)
    {
        float alpha = a.A + (b.A - a.A) * u;
        if (alpha <= 1e-6f) return Color.Mix(a, b, u).WithAlpha(0);
        float r = (a.R * a.A + (b.R * b.A - a.R * a.A) * u) / alpha;
        float g = (a.G * a.A + (b.G * b.A - a.G * a.A) * u) / alpha;
        float bl = (a.B * a.A + (b.B * b.A - a.B * a.A) * u) / alpha;
        return new Color(r, g, bl, alpha);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public Color At(float t)
    {
        int i = (int)(t * 255f + 0.5f);
        return table[i < 0 ? 0 : i > 255 ? 255 : i];
    }
}

public sealed class LinearGradient : Paint
{
    private readonly float x0, y0, dx, dy, inverseLengthSquared;
    private readonly GradientTable table;

    public LinearGradient(float x0, float y0, float x1, float y1, params Stop[] stops)
    {
        this.x0 = x0;
        this.y0 = y0;
        dx = x1 - x0;
        dy = y1 - y0;
        float len2 = dx * dx + dy * dy;
        inverseLengthSquared = len2 <= 1e-9f ? 0 : 1 / len2;
        table = new GradientTable(stops);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override Color At(float x, float y) => table.At(((x - x0) * dx + (y - y0) * dy) * inverseLengthSquared);
    public override bool SameAlongRows => dx == 0;
    public override bool Smooth => true;
}

/// <summary>Elliptic radial gradient: 0 at the centre, 1 on the ellipse with radii (rx, ry).</summary>
public sealed class RadialGradient : Paint
{
    private readonly float cx, cy, irx, iry;
    private readonly GradientTable table;

    public RadialGradient(float cx, float cy, float rx, float ry, params Stop[] stops)
    {
        this.cx = cx;
        this.cy = cy;
        irx = 1 / MathF.Max(rx, 1e-4f);
        iry = 1 / MathF.Max(ry, 1e-4f);
        table = new GradientTable(stops);
    }

    public RadialGradient(float cx, float cy, float r, params Stop[] stops) : this(cx, cy, r, r, stops) { }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override Color At(float x, float y)
    {
        float u = (x - cx) * irx, v = (y - cy) * iry;
        return table.At(MathF.Sqrt(u * u + v * v));
    }

    public override bool Smooth => true;
}

/// <summary>Another paint with its brightness varied by fractal value noise (grass, sand, leather).</summary>
public sealed class NoisePaint(Paint basePaint, float cellX, float cellY, float amount, int seed, int octaves = 3) : Paint
{
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override Color At(float x, float y)
    {
        var c = basePaint.At(x, y);
        float n = Noise.Fbm(x / cellX, y / cellY, seed, octaves) * 2 - 1;
        return c.Times(1 + amount * n);
    }
}

/// <summary>Wood planks: noisy grain lines running along x (or along y when <paramref name="vertical"/>).</summary>
public sealed class WoodPaint(Color light, Color dark, float grain, int seed, bool vertical = false) : Paint
{
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override Color At(float x, float y)
    {
        float u = vertical ? y : x, v = vertical ? x : y;
        float warp = Noise.Fbm(u / (grain * 22), v / (grain * 5), seed, 2);
        float rings = MathF.Sin(v / grain * MathF.PI + (warp - 0.5f) * 7f);
        float t = 0.5f + 0.5f * rings;
        t = t * t * t;
        float fibre = Noise.Value(u / (grain * 5), v / (grain * 0.22f), seed + 7);
        float blotch = Noise.Value(u / (grain * 40), v / (grain * 8), seed + 13);
        t = t * 0.6f + fibre * 0.25f + blotch * 0.3f - 0.1f;
        return Color.Mix(light, dark, MathX.Clamp01(t));
    }
}

/// <summary>
/// Another paint baked once into a square tile of texels and then read back with bilinear filtering, wrapping
/// round at the edges. Costly textures (wood grain) are worked out once instead of for every picture.
/// </summary>
public sealed class TiledPaint : Paint
{
    private static readonly List<WeakReference<TiledPaint>> all = [];
    private readonly Func<float[]> bake;
    private Lazy<float[]> tile;
    private readonly int size;
    private readonly float texel;

    public TiledPaint(Paint source, int size, float texel)
    {
        this.size = size;
        this.texel = texel;
        bake = () =>
        {
            var t = new float[size * size * 4];
            Bands.For(0, size, (long)size * size * 12, (y0, y1) =>
            {
                for (int y = y0; y < y1; y++)
                    for (int x = 0; x < size; x++)
                    {
                        var c = source.At((x + 0.5f) * texel, (y + 0.5f) * texel);
                        int i = (y * size + x) * 4;
                        t[i] = c.R; t[i + 1] = c.G; t[i + 2] = c.B; t[i + 3] = c.A;
                    }
            });
            return t;
        };
        tile = new Lazy<float[]>(bake, LazyThreadSafetyMode.ExecutionAndPublication);
        lock (all) all.Add(new WeakReference<TiledPaint>(this));
    }

    /// <summary>Whether the tile is baked and held now.</summary>
    public bool Baked => Volatile.Read(ref tile).IsValueCreated;

    /// <summary>
    /// Lets every baked tile go (a float tile of wood is 16 MB); one is baked again, the same, if a picture needs
    /// it later. For when the pictures of the moment are all made.
    /// </summary>
    public static void ReleaseTiles()
    {
        lock (all)
        {
            all.RemoveAll(w => !w.TryGetTarget(out _));
            foreach (var w in all)
                if (w.TryGetTarget(out var p) && p.Baked)
                    Volatile.Write(ref p.tile, new Lazy<float[]>(p.bake, LazyThreadSafetyMode.ExecutionAndPublication));
        }
    }

    /// <summary>The same tile read from another place, so boards drawn from it do not all look alike.</summary>
    public Paint Shifted(float dx, float dy) => new FuncPaint((x, y) => At(x + dx, y + dy));

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override Color At(float x, float y)
    {
        var t = Volatile.Read(ref tile).Value;
        float u = x / texel - 0.5f, v = y / texel - 0.5f;
        float fu = MathF.Floor(u), fv = MathF.Floor(v);
        float tx = u - fu, ty = v - fv;
        int x0 = ((int)fu % size + size) % size, y0 = ((int)fv % size + size) % size;
        int x1 = x0 + 1 == size ? 0 : x0 + 1, y1 = y0 + 1 == size ? 0 : y0 + 1;
        int a = (y0 * size + x0) * 4, b = (y0 * size + x1) * 4, c = (y1 * size + x0) * 4, d = (y1 * size + x1) * 4;
        float w0 = (1 - tx) * (1 - ty), w1 = tx * (1 - ty), w2 = (1 - tx) * ty, w3 = tx * ty;
        return new Color(
            t[a] * w0 + t[b] * w1 + t[c] * w2 + t[d] * w3,
            t[a + 1] * w0 + t[b + 1] * w1 + t[c + 1] * w2 + t[d + 1] * w3,
            t[a + 2] * w0 + t[b + 2] * w1 + t[c + 2] * w2 + t[d + 2] * w3,
            t[a + 3] * w0 + t[b + 3] * w1 + t[c + 3] * w2 + t[d + 3] * w3);
    }
}

/// <summary>Value noise on an integer lattice with smooth interpolation; deterministic for a seed.</summary>
public static class Noise
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Hash(int x, int y, int seed)
    {
        unchecked
        {
            uint h = (uint)x * 374761393u + (uint)y * 668265263u + (uint)seed * 2246822519u;
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            return (h & 0xFFFFFF) / 16777215f;
        }
    }

    /// <summary>Smooth noise in 0..1.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining | MethodImplOptions.AggressiveOptimization)]
    public static float Value(float x, float y, int seed)
    {
        float fx = MathF.Floor(x), fy = MathF.Floor(y);
        int ix = (int)fx, iy = (int)fy;
        float tx = x - fx, ty = y - fy;
        tx = tx * tx * (3 - 2 * tx);
        ty = ty * ty * (3 - 2 * ty);
        float a = Hash(ix, iy, seed), b = Hash(ix + 1, iy, seed);
        float c = Hash(ix, iy + 1, seed), d = Hash(ix + 1, iy + 1, seed);
        float top = a + (b - a) * tx, bottom = c + (d - c) * tx;
        return top + (bottom - top) * ty;
    }

    /// <summary>Fractal sum of <paramref name="octaves"/> noise layers, still in 0..1.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Fbm(float x, float y, int seed, int octaves)
    {
        float sum = 0, amplitude = 0.5f, total = 0;
        for (int i = 0; i < octaves; i++)
        {
            sum += Value(x, y, seed + i * 31) * amplitude;
            total += amplitude;
            x *= 2.03f;
            y *= 2.03f;
            amplitude *= 0.5f;
        }
        return sum / total;
    }
}
