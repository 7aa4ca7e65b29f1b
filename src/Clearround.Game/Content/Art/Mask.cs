using System.Numerics;

namespace Clearround.Game.Content;

/// <summary>
/// Anti-aliased coverage (0..1) over a pixel rectangle of a canvas. Shapes become masks first and are then
/// filled with a paint, so overlapping parts of one shape (joints of a stroke, strokes of a word) blend once.
/// Lengths given to its methods are design units; the mask knows the scale of the canvas it came from.
/// </summary>
public sealed class Mask
{
    internal readonly float[] A;

    internal Mask(int x, int y, int width, int height, float scale)
    {
        X = x;
        Y = y;
        Width = Math.Max(0, width);
        Height = Math.Max(0, height);
        Scale = scale;
        A = new float[Width * Height];
    }

    /// <summary>Left pixel column of the covered rectangle.</summary>
    public int X { get; }
    /// <summary>Top pixel row of the covered rectangle.</summary>
    public int Y { get; }
    public int Width { get; }
    public int Height { get; }
    public float Scale { get; }
    public bool IsEmpty => Width == 0 || Height == 0;

    /// <summary>Coverage at a canvas pixel; 0 outside the rectangle.</summary>
    public float this[int px, int py]
    {
        get
        {
            int lx = px - X, ly = py - Y;
            if (lx < 0 || ly < 0 || lx >= Width || ly >= Height) return 0;
            return A[ly * Width + lx];
        }
    }

    private Mask Combine(Mask other, int x0, int y0, int x1, int y1, Func<float, float, float> op)
    {
        var m = new Mask(x0, y0, x1 - x0, y1 - y0, Scale);
        for (int y = 0; y < m.Height; y++)
            for (int x = 0; x < m.Width; x++)
                m.A[y * m.Width + x] = op(this[x0 + x, y0 + y], other[x0 + x, y0 + y]);
        return m;
    }

    /// <summary>Covered where both are (product of coverages).</summary>
    public Mask Intersect(Mask other) =>
        Combine(other, Math.Max(X, other.X), Math.Max(Y, other.Y),
            Math.Min(X + Width, other.X + other.Width), Math.Min(Y + Height, other.Y + other.Height), (a, b) => a * b);

    /// <summary>Covered where this is and <paramref name="other"/> is not.</summary>
    public Mask Subtract(Mask other) => Combine(other, X, Y, X + Width, Y + Height, (a, b) => a * (1 - b));

    /// <summary>Covered where either is.</summary>
    public Mask Union(Mask other)
    {
        if (IsEmpty) return other;
        if (other.IsEmpty) return this;
        return Combine(other, Math.Min(X, other.X), Math.Min(Y, other.Y),
            Math.Max(X + Width, other.X + other.Width), Math.Max(Y + Height, other.Y + other.Height), MathF.Max);
    }

    /// <summary>The same coverage moved by whole pixels nearest to (dx, dy) design units.</summary>
    public Mask Offset(float dx, float dy)
    {
        var m = new Mask(X + (int)MathF.Round(dx * Scale), Y + (int)MathF.Round(dy * Scale), Width, Height, Scale);
        Array.Copy(A, m.A, A.Length);
        return m;
    }

    /// <summary>Coverage multiplied by <paramref name="factor"/>.</summary>
    public Mask Times(float factor)
    {
        var m = new Mask(X, Y, Width, Height, Scale);
        for (int i = 0; i < A.Length; i++) m.A[i] = A[i] * factor;
        return m;
    }

    /// <summary>
    /// Soft version of the mask: three box blurs approximating a Gaussian whose visible spread is about
    /// <paramref name="radius"/> design units. The rectangle grows to hold the spread.
    /// </summary>
    public Mask Blur(float radius)
    {
        int box = Math.Max(1, (int)MathF.Round(radius * Scale / 3f));
        int pad = box * 3 + 1;
        var m = new Mask(X - pad, Y - pad, Width + 2 * pad, Height + 2 * pad, Scale);
        for (int y = 0; y < Height; y++)
            Array.Copy(A, y * Width, m.A, (y + pad) * m.Width + pad, Width);
        var tmp = new float[Math.Max(m.Width, m.Height)];
        for (int pass = 0; pass < 3; pass++)
        {
            for (int y = 0; y < m.Height; y++) BoxLine(m.A, y * m.Width, 1, m.Width, box, tmp);
            for (int x = 0; x < m.Width; x++) BoxLine(m.A, x, m.Width, m.Height, box, tmp);
        }
        return m;
    }

    private static void BoxLine(float[] data, int start, int stride, int count, int r, float[] tmp)
    {
        for (int i = 0; i < count; i++) tmp[i] = data[start + i * stride];
        float inv = 1f / (2 * r + 1);
        float sum = 0;
        for (int i = -r; i <= r; i++) sum += i >= 0 && i < count ? tmp[i] : 0;
        for (int i = 0; i < count; i++)
        {
            data[start + i * stride] = sum * inv;
            int add = i + r + 1, remove = i - r;
            if (add < count) sum += tmp[add];
            if (remove >= 0) sum -= tmp[remove];
        }
    }

    /// <summary>Total coverage, for tests and sanity checks.</summary>
    internal float Sum() => A.Sum();

    // ---- builders, all in pixel units ----

    internal static Mask Empty(float scale) => new(0, 0, 0, 0, scale);

    /// <summary>Coverage from a signed distance (pixels, negative inside) over a pixel box clipped to the canvas.</summary>
    internal static Mask FromDistance(float left, float top, float right, float bottom, int clipW, int clipH, float scale,
        Func<float, float, float> distance)
    {
        int x0 = Math.Max(0, (int)MathF.Floor(left) - 1), y0 = Math.Max(0, (int)MathF.Floor(top) - 1);
        int x1 = Math.Min(clipW, (int)MathF.Ceiling(right) + 1), y1 = Math.Min(clipH, (int)MathF.Ceiling(bottom) + 1);
        if (x1 <= x0 || y1 <= y0) return Empty(scale);
        var m = new Mask(x0, y0, x1 - x0, y1 - y0, scale);
        for (int y = 0; y < m.Height; y++)
        {
            float py = y0 + y + 0.5f;
            int row = y * m.Width;
            for (int x = 0; x < m.Width; x++)
            {
                float d = distance(x0 + x + 0.5f, py);
                m.A[row + x] = d <= -0.5f ? 1 : d >= 0.5f ? 0 : 0.5f - d;
            }
        }
        return m;
    }

    internal static float RoundRectDistance(float px, float py, float cx, float cy, float hw, float hh, float r)
    {
        float qx = MathF.Abs(px - cx) - hw + r, qy = MathF.Abs(py - cy) - hh + r;
        float ox = MathF.Max(qx, 0), oy = MathF.Max(qy, 0);
        return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0) - r;
    }

    internal static float EllipseDistance(float px, float py, float cx, float cy, float rx, float ry)
    {
        float x = (px - cx) / rx, y = (py - cy) / ry;
        float k0 = MathF.Sqrt(x * x + y * y);
        if (k0 < 1e-5f) return -MathF.Min(rx, ry);
        float x2 = x / rx, y2 = y / ry;
        float k1 = MathF.Sqrt(x2 * x2 + y2 * y2);
        return k0 * (k0 - 1) / k1;
    }

    /// <summary>Union of round-capped segments of a polyline, each <paramref name="radius"/> pixels thick on each side.</summary>
    internal static Mask Stroke(IReadOnlyList<Vector2[]> polylines, float radius, int clipW, int clipH, float scale)
    {
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var line in polylines)
            foreach (var p in line)
            {
                minX = MathF.Min(minX, p.X); minY = MathF.Min(minY, p.Y);
                maxX = MathF.Max(maxX, p.X); maxY = MathF.Max(maxY, p.Y);
            }
        if (minX > maxX) return Empty(scale);
        int x0 = Math.Max(0, (int)MathF.Floor(minX - radius) - 1), y0 = Math.Max(0, (int)MathF.Floor(minY - radius) - 1);
        int x1 = Math.Min(clipW, (int)MathF.Ceiling(maxX + radius) + 2), y1 = Math.Min(clipH, (int)MathF.Ceiling(maxY + radius) + 2);
        if (x1 <= x0 || y1 <= y0) return Empty(scale);
        var m = new Mask(x0, y0, x1 - x0, y1 - y0, scale);
        foreach (var line in polylines)
        {
            if (line.Length == 1) m.Capsule(line[0], line[0], radius);
            for (int i = 0; i + 1 < line.Length; i++) m.Capsule(line[i], line[i + 1], radius);
        }
        return m;
    }

    private void Capsule(Vector2 a, Vector2 b, float radius)
    {
        int bx0 = Math.Max(X, (int)MathF.Floor(MathF.Min(a.X, b.X) - radius - 1));
        int by0 = Math.Max(Y, (int)MathF.Floor(MathF.Min(a.Y, b.Y) - radius - 1));
        int bx1 = Math.Min(X + Width, (int)MathF.Ceiling(MathF.Max(a.X, b.X) + radius + 1));
        int by1 = Math.Min(Y + Height, (int)MathF.Ceiling(MathF.Max(a.Y, b.Y) + radius + 1));
        var ab = b - a;
        float len2 = Vector2.Dot(ab, ab);
        float inv = len2 > 1e-9f ? 1 / len2 : 0;
        for (int y = by0; y < by1; y++)
        {
            int row = (y - Y) * Width - X;
            float py = y + 0.5f;
            for (int x = bx0; x < bx1; x++)
            {
                float px = x + 0.5f;
                float apx = px - a.X, apy = py - a.Y;
                float t = (apx * ab.X + apy * ab.Y) * inv;
                t = t < 0 ? 0 : t > 1 ? 1 : t;
                float dx = apx - ab.X * t, dy = apy - ab.Y * t;
                float d = MathF.Sqrt(dx * dx + dy * dy) - radius;
                if (d >= 0.5f) continue;
                float c = d <= -0.5f ? 1 : 0.5f - d;
                ref float dst = ref A[row + x];
                if (c > dst) dst = c;
            }
        }
    }

    /// <summary>
    /// Exact-area coverage of closed polygons (pixel coordinates). Contours of opposite winding cut holes;
    /// overlapping contours of the same winding simply stay covered.
    /// </summary>
    internal static Mask Polygons(IReadOnlyList<Vector2[]> contours, int clipW, int clipH, float scale)
    {
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var c in contours)
            foreach (var p in c)
            {
                minX = MathF.Min(minX, p.X); minY = MathF.Min(minY, p.Y);
                maxX = MathF.Max(maxX, p.X); maxY = MathF.Max(maxY, p.Y);
            }
        if (minX > maxX) return Empty(scale);
        int x0 = Math.Max(0, (int)MathF.Floor(minX)), y0 = Math.Max(0, (int)MathF.Floor(minY));
        int x1 = Math.Min(clipW, (int)MathF.Ceiling(maxX) + 1), y1 = Math.Min(clipH, (int)MathF.Ceiling(maxY) + 1);
        if (x1 <= x0 || y1 <= y0) return Empty(scale);
        int w = x1 - x0, h = y1 - y0;
        int stride = w + 2;
        var acc = new float[stride * h + 2];
        foreach (var c in contours)
            for (int i = 0; i < c.Length; i++)
            {
                var p = c[i];
                var q = c[(i + 1) % c.Length];
                // Clamping x into the buffer keeps the area to the right of the edge right.
                AccumulateLine(acc, stride, h,
                    Math.Clamp(p.X - x0, 0, w), p.Y - y0, Math.Clamp(q.X - x0, 0, w), q.Y - y0);
            }
        var m = new Mask(x0, y0, w, h, scale);
        for (int y = 0; y < h; y++)
        {
            float sum = 0;
            int row = y * stride;
            for (int x = 0; x < w; x++)
            {
                sum += acc[row + x];
                float v = MathF.Abs(sum);
                m.A[y * w + x] = v > 1 ? 1 : v;
            }
        }
        return m;
    }

    // Signed-area accumulation of one edge (the method of font-rs: each row gets its area share and cover delta).
    private static void AccumulateLine(float[] acc, int stride, int h, float px0, float py0, float px1, float py1)
    {
        if (MathF.Abs(py0 - py1) <= 1e-6f) return;
        float dir;
        if (py0 < py1) dir = 1;
        else
        {
            dir = -1;
            (px0, px1) = (px1, px0);
            (py0, py1) = (py1, py0);
        }
        float dxdy = (px1 - px0) / (py1 - py0);
        float x = px0;
        int yStart = (int)MathF.Max(0, MathF.Floor(py0));
        if (py0 < 0) x -= py0 * dxdy;
        int yEnd = Math.Min(h, (int)MathF.Ceiling(py1));
        for (int y = yStart; y < yEnd; y++)
        {
            int line = y * stride;
            float dy = MathF.Min(y + 1, py1) - MathF.Max(y, py0);
            float xnext = x + dxdy * dy;
            float d = dy * dir;
            float xa = MathF.Min(x, xnext), xb = MathF.Max(x, xnext);
            float xaFloor = MathF.Floor(xa);
            int xai = (int)xaFloor;
            float xbCeil = MathF.Ceiling(xb);
            int xbi = (int)xbCeil;
            if (xbi <= xai + 1)
            {
                float xmf = 0.5f * (x + xnext) - xaFloor;
                acc[line + xai] += d - d * xmf;
                acc[line + xai + 1] += d * xmf;
            }
            else
            {
                float s = 1 / (xb - xa);
                float xaf = xa - xaFloor;
                float a0 = 0.5f * s * (1 - xaf) * (1 - xaf);
                float xbf = xb - xbCeil + 1;
                float am = 0.5f * s * xbf * xbf;
                acc[line + xai] += d * a0;
                if (xbi == xai + 2) acc[line + xai + 1] += d * (1 - a0 - am);
                else
                {
                    float a1 = s * (1.5f - xaf);
                    acc[line + xai + 1] += d * (a1 - a0);
                    for (int xi = xai + 2; xi < xbi - 1; xi++) acc[line + xi] += d * s;
                    float a2 = a1 + (xbi - xai - 3) * s;
                    acc[line + xbi - 1] += d * (1 - a2 - am);
                }
                acc[line + xbi] += d * am;
            }
            x = xnext;
        }
    }
}
