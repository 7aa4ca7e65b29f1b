/*
 * Represents shapes as rectangles of float coverage and provides the arithmetic to combine, move,
 * fade and blur them. The internal builders turn geometry in pixels into a mask: closed forms ask
 * a distance function near their edges, strokes draw capsules, and polygons accumulate signed edge
 * areas that are then summed along each row. Combining operations go through one routine that
 * reads both operands row by row in canvas coordinates, so their rectangles need not match.
 * Operations leave their operands unchanged, and heavier loops hand disjoint row or column ranges
 * to Bands.For. The code adds into arrays from Arena.Floats and skips pixels it considers
 * uncovered, so it depends on them starting at zero.
 */
using System.Runtime.CompilerServices;
using System.Numerics;

namespace Clearround.Game.Content;

/// <summary>
/// Anti-aliased coverage (0..1) over a pixel rectangle of a canvas. Shapes become masks first and are then
/// filled with a paint, so overlapping parts of one shape (joints of a stroke, strokes of a word) blend once.
/// Lengths given to its methods are design units; the mask knows the scale of the canvas it came from.
/// </summary>
public sealed class Mask
{
    /// <summary>
    /// Row-major coverage: canvas pixel (px, py) is at (py - Y) * Width + (px - X). Loops take
    /// their bounds from Width and Height, not from the length of this array.
    /// </summary>
    internal readonly float[] A;

    /// <summary>
    /// Negative sizes become 0, which is how two rectangles that do not overlap turn into an empty
    /// mask without a separate test in the callers.
    /// </summary>
    internal Mask(int x, int y, int width, int height, float scale)
    {
        X = x;
        Y = y;
        Width = Math.Max(0, width);
        Height = Math.Max(0, height);
        Scale = scale;
        A = Arena.Floats(Width * Height);
    }

    /// <summary>Left pixel column of the covered rectangle.</summary>
    public int X { get; }
    /// <summary>Top pixel row of the covered rectangle.</summary>
    public int Y { get; }
    public int Width { get; }
    public int Height { get; }
    /// <summary>
    /// Pixels per design unit: methods multiply a design length by it to get pixels. Combining two
    /// masks keeps the scale of the left operand.
    /// </summary>
    public float Scale { get; }
    /// <summary>
    /// Tests the rectangle only; a mask with a real rectangle whose coverage is zero throughout is
    /// not empty by this test.
    /// </summary>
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

    /// <summary>
    /// Per-pixel rules for Combine. With coverages 0.5 and 0.5, Multiply and Subtract both give
    /// 0.25, Max gives 0.5 and Minus gives 0.
    /// </summary>
    private enum Op { Multiply, Subtract, Max, Minus }

    /// <summary>
    /// Builds a new mask over canvas columns x0 to x1 and rows y0 to y1, ends excluded. The caller
    /// picks the rectangle to suit the operation: the overlap for a product, this mask's own for a
    /// difference, the bounding box for a maximum. Pixels that an operand lacks count as 0.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private Mask Combine(Mask other, int x0, int y0, int x1, int y1, Op op)
    {
        var m = new Mask(x0, y0, x1 - x0, y1 - y0, Scale);
        if (m.IsEmpty) return m;
        var bRow = new float[m.Width];
        var aRow = new float[m.Width];
        for (int y = 0; y < m.Height; y++)
        {
            ReadRow(this, y0 + y, x0, aRow);
            ReadRow(other, y0 + y, x0, bRow);
            var dst = m.A.AsSpan(y * m.Width, m.Width);
            switch (op)
            {
                case Op.Multiply: for (int x = 0; x < dst.Length; x++) dst[x] = aRow[x] * bRow[x]; break;
                case Op.Subtract: for (int x = 0; x < dst.Length; x++) dst[x] = aRow[x] * (1 - bRow[x]); break;
                case Op.Max: for (int x = 0; x < dst.Length; x++) dst[x] = MathF.Max(aRow[x], bRow[x]); break;
                case Op.Minus: for (int x = 0; x < dst.Length; x++) dst[x] = MathF.Max(0, aRow[x] - bRow[x]); break;
            }
        }
        return m;
    }

    // Copies one canvas row of the mask into 'row', which starts at canvas column x0; zero outside the mask.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void ReadRow(Mask m, int canvasY, int x0, float[] row)
    {
        // The row buffer is reused for each line, so old values must go before the early returns
        // below, which leave the row all zero.
        Array.Clear(row);
        int ly = canvasY - m.Y;
        if (ly < 0 || ly >= m.Height) return;
        // Only the columns shared by the mask and the row are copied. With x0 = 10, a row of 8 and
        // a mask covering columns 14 to 29, from is 14 and to is 18, so four values land at row[4]
        // to row[7].
        int from = Math.Max(x0, m.X), to = Math.Min(x0 + row.Length, m.X + m.Width);
        if (to <= from) return;
        Array.Copy(m.A, ly * m.Width + (from - m.X), row, from - x0, to - from);
    }

    /// <summary>Covered where both are (product of coverages).</summary>
    public Mask Intersect(Mask other) =>
        Combine(other, Math.Max(X, other.X), Math.Max(Y, other.Y),
            Math.Min(X + Width, other.X + other.Width), Math.Min(Y + Height, other.Y + other.Height), Op.Multiply);

    /// <summary>Covered where this is and <paramref name="other"/> is not.</summary>
    public Mask Subtract(Mask other) => Combine(other, X, Y, X + Width, Y + Height, Op.Subtract);

    /// <summary>Coverage of this less that of <paramref name="other"/>, for bands between nested shapes.</summary>
    internal Mask Minus(Mask other) => Combine(other, X, Y, X + Width, Y + Height, Op.Minus);

    /// <summary>Covered where either is.</summary>
    public Mask Union(Mask other)
    {
        // An empty operand is skipped because its position would otherwise stretch the bounding
        // box. The other operand is returned as the same instance, not as a copy.
        if (IsEmpty) return other;
        if (other.IsEmpty) return this;
        return Combine(other, Math.Min(X, other.X), Math.Min(Y, other.Y),
            Math.Max(X + Width, other.X + other.Width), Math.Max(Y + Height, other.Y + other.Height), Op.Max);
    }

    /// <summary>The same coverage moved by whole pixels nearest to (dx, dy) design units.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public Mask Offset(float dx, float dy)
    {
        // Rounding to whole pixels keeps the coverage values exact, with no resampling. Halves
        // round to the even number, so a shift of 2.5 pixels moves by 2.
        var m = new Mask(X + (int)MathF.Round(dx * Scale), Y + (int)MathF.Round(dy * Scale), Width, Height, Scale);
        Array.Copy(A, m.A, Width * Height);
        return m;
    }

    /// <summary>Coverage multiplied by <paramref name="factor"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public Mask Times(float factor)
    {
        var m = new Mask(X, Y, Width, Height, Scale);
        // The product is not clamped, so a factor within 0..1 is what keeps the coverage in that
        // range.
        for (int i = 0; i < Width * Height; i++) m.A[i] = A[i] * factor;
        return m;
    }

    /// <summary>
    /// Soft version of the mask: three box blurs approximating a Gaussian whose visible spread is about
    /// <paramref name="radius"/> design units. The rectangle grows to hold the spread.
    /// </summary>
    /// <summary>How far (design units) <see cref="Blur"/> with this radius spreads coverage beyond the shape.</summary>
    public static float BlurReach(float radius, float scale)
    {
        // The box, f and coarse steps repeat the choices made in Blur and must change together
        // with them. For radius * scale = 30, box is 10, f is 4 and coarse is 2 (2.5 rounds to
        // even), giving (3 * 2 * 4 + 2 * 4 + 1) / scale = 33 / scale.
        int box = Math.Max(1, (int)MathF.Round(radius * scale / 3f));
        int f = box >= 8 ? 4 : box >= 3 ? 2 : 1;
        int coarse = Math.Max(1, (int)MathF.Round(box / (float)f));
        return ((f == 1 ? 3 * box : 3 * coarse * f + 2 * f) + 1) / scale;
    }

    /// <summary>
    /// Returns a new, larger mask. An empty input still yields a rectangle of 2 * pad pixels each
    /// way filled with zeros, so the result is never empty.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public Mask Blur(float radius)
    {
        int box = Math.Max(1, (int)MathF.Round(radius * Scale / 3f));
        // Each of the three passes spreads coverage by box pixels to every side, plus one pixel of
        // margin. A radius of 6 pixels gives box = 2 and pad = 7.
        int pad = box * 3 + 1;
        var m = new Mask(X - pad, Y - pad, Width + 2 * pad, Height + 2 * pad, Scale);
        int f = box >= 8 ? 4 : box >= 3 ? 2 : 1;
        if (f == 1)
        {
            for (int y = 0; y < Height; y++)
                Array.Copy(A, y * Width, m.A, (y + pad) * m.Width + pad, Width);
            BlurInPlace(m.A, m.Width, m.Height, box);
            return m;
        }
        // Wide blurs run on a grid f times coarser and are stretched back with bilinear interpolation.
        int sw = (m.Width + f - 1) / f + 1, sh = (m.Height + f - 1) / f + 1;
        var small = Arena.Floats(sw * sh);
        // Each fine pixel adds 1/f² of its coverage, so a coarse cell holds the average of its f
        // by f block and a fully covered block comes to 1.
        float share = 1f / (f * f);
        for (int y = 0; y < Height; y++)
        {
            // Blocks are counted from the corner of the padded mask, not of the source, so that
            // Upsample can map cells back without an extra offset.
            int sy = (y + pad) / f;
            for (int x = 0; x < Width; x++)
                small[sy * sw + (x + pad) / f] += A[y * Width + x] * share;
        }
        // The box width shrinks with the grid and is kept at 1 or more, so the coarse picture is
        // still blurred.
        BlurInPlace(small, sw, sh, Math.Max(1, (int)MathF.Round(box / (float)f)));
        Bands.For(0, m.Height, (long)m.Width * m.Height, (ya, yb) => Upsample(small, sw, sh, f, m, ya, yb));
        return m;
    }

    /// <summary>
    /// Fills rows ya to yb of the mask from the coarse grid. Bands write separate rows and only
    /// read the grid, so they can run side by side.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Upsample(float[] small, int sw, int sh, int f, Mask m, int ya, int yb)
    {
        int w = m.Width;
        var cx0 = new int[w];
        var cx1 = new int[w];
        var ctx = new float[w];
        // The column neighbours and weights are the same for each row, so they are worked out once
        // per band.
        for (int x = 0; x < w; x++)
        {
            // Converts a pixel centre to coarse cell centres. With f = 4, x = 5 gives 0.875, a
            // blend of cells 0 and 1 weighted towards 1; x = 0 gives -0.375, which clamps to cell
            // 0 with weight 0.
            float gx = (x + 0.5f) / f - 0.5f;
            int x0 = Math.Clamp((int)MathF.Floor(gx), 0, sw - 1);
            cx0[x] = x0;
            cx1[x] = Math.Min(sw - 1, x0 + 1);
            ctx[x] = Math.Clamp(gx - x0, 0, 1);
        }
        for (int y = ya; y < yb; y++)
        {
            float gy = (y + 0.5f) / f - 0.5f;
            int y0 = Math.Clamp((int)MathF.Floor(gy), 0, sh - 1), y1 = Math.Min(sh - 1, y0 + 1);
            float ty = Math.Clamp(gy - y0, 0, 1);
            var top = small.AsSpan(y0 * sw, sw);
            var bottom = small.AsSpan(y1 * sw, sw);
            var dst = m.A.AsSpan(y * w, w);
            for (int x = 0; x < dst.Length; x++)
            {
                int a = cx0[x], b = cx1[x];
                float t = ctx[x];
                float upper = top[a] + (top[b] - top[a]) * t;
                float lower = bottom[a] + (bottom[b] - bottom[a]) * t;
                dst[x] = upper + (lower - upper) * ty;
            }
        }
    }

    /// <summary>
    /// Runs three rounds of a horizontal then a vertical box filter with reach box. Repeating the
    /// flat box is what brings the result near a Gaussian. The result ends up in the array passed
    /// in.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void BlurInPlace(float[] a, int w, int h, int box)
    {
        var next = Arena.Floats(w * h);
        for (int pass = 0; pass < 3; pass++)
        {
            Bands.For(0, h, (long)w * h, (ya, yb) =>
            {
                var row = new float[w];
                for (int y = ya; y < yb; y++) BoxRow(a.AsSpan(y * w, w), box, row);
            });
            // Columns read what the row step wrote, so this relies on the first Bands.For having
            // finished before it returns. The output goes to a second array because each column
            // still needs source values above and below the current row.
            Bands.For(0, w, (long)w * h, (xa, xb) => BoxColumns(a, next, w, h, box, xa, xb));
            Array.Copy(next, a, w * h);
        }
    }

    /// <summary>
    /// Running-sum average over 2r + 1 values, so the cost does not grow with r. Values beyond the
    /// ends count as 0 while the divisor stays the same: with r = 1, the row 0, 3, 0 becomes 1, 1,
    /// 1. The tmp array must be at least as long as data.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void BoxRow(Span<float> data, int r, float[] tmp)
    {
        int count = data.Length;
        // The window still subtracts values to the left that have already been overwritten in
        // data, so reads come from this copy.
        data.CopyTo(tmp);
        float inv = 1f / (2 * r + 1);
        float sum = 0;
        for (int i = 0; i <= r && i < count; i++) sum += tmp[i];
        for (int i = 0; i < count; i++)
        {
            data[i] = sum * inv;
            int add = i + r + 1, remove = i - r;
            if (add < count) sum += tmp[add];
            if (remove >= 0) sum -= tmp[remove];
        }
    }

    // Vertical box filter done a whole row at a time, so memory is read in order.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void BoxColumns(float[] src, float[] dst, int w, int h, int r, int xa, int xb)
    {
        int n = xb - xa;
        var sum = new float[n];
        float inv = 1f / (2 * r + 1);
        // Primes the sums with the window of row 0, which is rows 0 to r; the main loop then adds
        // the row entering and subtracts the row leaving.
        for (int y = 0; y <= r && y < h; y++)
            for (int x = 0; x < n; x++) sum[x] += src[y * w + xa + x];
        for (int y = 0; y < h; y++)
        {
            int row = y * w + xa;
            for (int x = 0; x < n; x++)
            {
                float v = sum[x] * inv;
                // running sums leave tiny residues where the picture is empty; keep them exactly zero
                dst[row + x] = v < 1e-5f ? 0 : v;
            }
            int add = y + r + 1, remove = y - r;
            if (add < h)
            {
                int ar = add * w + xa;
                for (int x = 0; x < n; x++) sum[x] += src[ar + x];
            }
            if (remove >= 0)
            {
                int rr = remove * w + xa;
                for (int x = 0; x < n; x++) sum[x] -= src[rr + x];
            }
        }
    }

    // ---- builders, all in pixel units ----

    internal static Mask Empty(float scale) => new(0, 0, 0, 0, scale);

    /// <summary>
    /// Coverage of a shape symmetric about (cx, cy) whose half width on a row at vertical distance dy from the centre
    /// is halfWidth(dy) (negative when the row misses it). Only pixels near the edge ask the exact distance.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static Mask FromSymmetricShape(float cx, float cy, float halfW, float halfH, int clipW, int clipH, float scale,
        Func<float, float> halfWidth, Func<float, float, float> distance)
    {
        int x0 = Math.Max(0, (int)MathF.Floor(cx - halfW) - 1), y0 = Math.Max(0, (int)MathF.Floor(cy - halfH) - 1);
        int x1 = Math.Min(clipW, (int)MathF.Ceiling(cx + halfW) + 1), y1 = Math.Min(clipH, (int)MathF.Ceiling(cy + halfH) + 1);
        if (x1 <= x0 || y1 <= y0) return Empty(scale);
        var m = new Mask(x0, y0, x1 - x0, y1 - y0, scale);
        Bands.For(y0, y1, (long)m.Width * m.Height, (ya, yb) => ShapeRows(m, ya, yb, cx, cy, x0, x1, halfWidth, distance));
        return m;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void ShapeRows(Mask m, int ya, int yb, float cx, float cy, int x0, int x1, Func<float, float> halfWidth, Func<float, float, float> distance)
    {
        for (int y = ya; y < yb; y++)
        {
            float py = y + 0.5f;
            float dy = MathF.Abs(py - cy);
            // Brackets the edge over this pixel row: outer is the widest the shape can be nearby
            // and inner the narrowest, each with 0.75 pixel to spare. This holds only if halfWidth
            // does not grow with distance from the centre.
            float outer = halfWidth(MathF.Max(0, dy - 0.75f)) + 0.75f;
            if (outer <= 0) continue;
            float inner = halfWidth(dy + 0.75f) - 0.75f;
            // Subtracting x0 here lets the loops index with the canvas column directly.
            int row = (y - m.Y) * m.Width - x0;
            // Splits the row into a measured left edge, a solid middle and a measured right edge.
            // With cx = 10 and a constant half width of 5, columns 4 to 5 and 14 to 16 are
            // measured, while 6 to 13 are filled with 1.
            int ox0 = Math.Max(x0, (int)MathF.Floor(cx - outer)), ox1 = Math.Min(x1, (int)MathF.Ceiling(cx + outer) + 1);
            int ix0 = inner > 0 ? (int)MathF.Ceiling(cx - inner) : int.MaxValue;
            int ix1 = inner > 0 ? (int)MathF.Floor(cx + inner) : int.MinValue;
            int fullFrom = Math.Max(ox0, ix0), fullTo = Math.Min(ox1, ix1);
            // Without a solid middle, both limits move to the end, so the first loop measures the
            // whole row and the fill and second loop do nothing.
            if (fullTo <= fullFrom) fullFrom = fullTo = ox1;
            for (int x = ox0; x < fullFrom; x++)
            {
                float d = distance(x + 0.5f, py);
                // Coverage falls linearly from 1 to 0 over one pixel across the edge: a distance
                // of -0.2 gives 0.7, and 0 gives 0.5.
                m.A[row + x] = d <= -0.5f ? 1 : d >= 0.5f ? 0 : 0.5f - d;
            }
            m.A.AsSpan(row + fullFrom, fullTo - fullFrom).Fill(1);
            for (int x = fullTo; x < ox1; x++)
            {
                float d = distance(x + 0.5f, py);
                m.A[row + x] = d <= -0.5f ? 1 : d >= 0.5f ? 0 : 0.5f - d;
            }
        }
    }

    internal static Mask RoundRectShape(float cx, float cy, float hw, float hh, float r, int clipW, int clipH, float scale)
    {
        // The corner radius cannot exceed the shorter half side. Math.Clamp throws if its upper
        // bound is below 0, so hw and hh must not be negative.
        r = Math.Clamp(r, 0, MathF.Min(hw, hh));
        return FromSymmetricShape(cx, cy, hw, hh, clipW, clipH, scale,
            dy =>
            {
                if (dy > hh) return -1;
                // ry is how far the row lies inside the corner zone. Below that zone the full half
                // width applies; above it the corner circle narrows it. With hw = hh = 10 and r =
                // 4, the half width is 10 at dy = 6 and 6 at dy = 10.
                float ry = dy - (hh - r);
                return ry <= 0 ? hw : hw - r + MathF.Sqrt(MathF.Max(0, r * r - ry * ry));
            },
            (px, py) => RoundRectDistance(px, py, cx, cy, hw, hh, r));
    }

    /// <summary>
    /// A band of half-thickness <paramref name="t"/> (pixels) centred on the outline of a rounded rectangle. Rows
    /// only ask the exact distance near the four edges, and the hole in the middle is skipped.
    /// </summary>
    internal static Mask RoundRectBand(float cx, float cy, float hw, float hh, float r, float t, int clipW, int clipH, float scale)
    {
        r = Math.Clamp(r, 0, MathF.Min(hw, hh));
        float ohw = hw + t, ohh = hh + t;
        int x0 = Math.Max(0, (int)MathF.Floor(cx - ohw) - 1), y0 = Math.Max(0, (int)MathF.Floor(cy - ohh) - 1);
        int x1 = Math.Min(clipW, (int)MathF.Ceiling(cx + ohw) + 1), y1 = Math.Min(clipH, (int)MathF.Ceiling(cy + ohh) + 1);
        if (x1 <= x0 || y1 <= y0) return Empty(scale);
        var m = new Mask(x0, y0, x1 - x0, y1 - y0, scale);
        // half width of the outline at vertical distance dy, and how far a row reaches inwards from each side
        float Edge(float dy)
        {
            if (dy > hh) return float.NaN;
            float ry = dy - (hh - r);
            return ry <= 0 ? hw : hw - r + MathF.Sqrt(MathF.Max(0, r * r - ry * ry));
        }
        for (int y = y0; y < y1; y++)
        {
            float py = y + 0.5f, dy = MathF.Abs(py - cy);
            int row = (y - y0) * m.Width - x0;
            // rows crossing the top or bottom edge are done in full
            bool full = dy > hh - t - 1.5f - r * 0.3f;
            float e = Edge(MathF.Min(dy, hh));
            int holeFrom = int.MaxValue, holeTo = int.MinValue;
            if (!full && !float.IsNaN(e))
            {
                // Takes the outline's half width a little further from the centre, where it is
                // narrowest, so the hole also stays clear of curved corners.
                float inner = Edge(MathF.Min(hh, dy + t + 1.5f));
                if (!float.IsNaN(inner))
                {
                    // With cx = 50, hw = 20, r = 0 and t = 1, the hole runs from 33 up to but
                    // excluding 67, leaving 2.5 pixels clear of each side's centre line.
                    holeFrom = (int)MathF.Ceiling(cx - inner + t + 1.5f);
                    holeTo = (int)MathF.Floor(cx + inner - t - 1.5f);
                }
            }
            for (int x = x0; x < x1; x++)
            {
                // Jumps to the last hole column; the loop's own increment then resumes at holeTo.
                // Skipped pixels keep their initial zero.
                if (x >= holeFrom && x < holeTo) { x = holeTo - 1; continue; }
                // The absolute distance to the outline less t is negative inside the band on
                // either side of the line, so the usual edge ramp applies.
                float d = MathF.Abs(RoundRectDistance(x + 0.5f, py, cx, cy, hw, hh, r)) - t;
                m.A[row + x] = d <= -0.5f ? 1 : d >= 0.5f ? 0 : 0.5f - d;
            }
        }
        return m;
    }

    internal static Mask EllipseShape(float cx, float cy, float rx, float ry, int clipW, int clipH, float scale) =>
        FromSymmetricShape(cx, cy, rx, ry, clipW, clipH, scale,
            dy => dy > ry ? -1 : rx * MathF.Sqrt(MathF.Max(0, 1 - dy * dy / (ry * ry))),
            (px, py) => EllipseDistance(px, py, cx, cy, rx, ry));

    /// <summary>
    /// Signed distance to the outline, negative inside. The first term measures past the inner
    /// corner point, the second handles points inside; for hw = 10 and hh = 5 the centre gives -5.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static float RoundRectDistance(float px, float py, float cx, float cy, float hw, float hh, float r)
    {
        float qx = MathF.Abs(px - cx) - hw + r, qy = MathF.Abs(py - cy) - hh + r;
        float ox = MathF.Max(qx, 0), oy = MathF.Max(qy, 0);
        return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0) - r;
    }

    /// <summary>
    /// Signed distance estimate, negative inside: the scaled radius error divided by its rate of
    /// change. For a circle it is exact, so radius 5 and a point 6 from the centre give 1; for
    /// other ellipses it is approximate, closest near the outline.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static float EllipseDistance(float px, float py, float cx, float cy, float rx, float ry)
    {
        float x = (px - cx) / rx, y = (py - cy) / ry;
        float k0 = MathF.Sqrt(x * x + y * y);
        // At the centre k1 would be 0 and the division undefined, so the shorter radius is
        // returned as the depth.
        if (k0 < 1e-5f) return -MathF.Min(rx, ry);
        float x2 = x / rx, y2 = y / ry;
        float k1 = MathF.Sqrt(x2 * x2 + y2 * y2);
        return k0 * (k0 - 1) / k1;
    }

    /// <summary>Union of round-capped segments of a polyline, each <paramref name="radius"/> pixels thick on each side.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static Mask Stroke(IReadOnlyList<Vector2[]> polylines, float radius, int clipW, int clipH, float scale)
    {
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var line in polylines)
            foreach (var p in line)
            {
                minX = MathF.Min(minX, p.X); minY = MathF.Min(minY, p.Y);
                maxX = MathF.Max(maxX, p.X); maxY = MathF.Max(maxY, p.Y);
            }
        // With no points at all the limits keep their starting values, leaving minimum above
        // maximum.
        if (minX > maxX) return Empty(scale);
        int x0 = Math.Max(0, (int)MathF.Floor(minX - radius) - 1), y0 = Math.Max(0, (int)MathF.Floor(minY - radius) - 1);
        int x1 = Math.Min(clipW, (int)MathF.Ceiling(maxX + radius) + 2), y1 = Math.Min(clipH, (int)MathF.Ceiling(maxY + radius) + 2);
        if (x1 <= x0 || y1 <= y0) return Empty(scale);
        var m = new Mask(x0, y0, x1 - x0, y1 - y0, scale);
        foreach (var line in polylines)
        {
            // A single point has no segment, so it is drawn as a zero-length capsule, which is a
            // round dot.
            if (line.Length == 1) m.Capsule(line[0], line[0], radius);
            for (int i = 0; i + 1 < line.Length; i++) m.Capsule(line[i], line[i + 1], radius);
        }
        return m;
    }

    /// <summary>
    /// Draws one segment into this mask, keeping the larger coverage at each pixel so joints do not
    /// add up. It changes the array in place and is meant for a mask still being built.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Capsule(Vector2 a, Vector2 b, float radius)
    {
        int bx0 = Math.Max(X, (int)MathF.Floor(MathF.Min(a.X, b.X) - radius - 1));
        int by0 = Math.Max(Y, (int)MathF.Floor(MathF.Min(a.Y, b.Y) - radius - 1));
        int bx1 = Math.Min(X + Width, (int)MathF.Ceiling(MathF.Max(a.X, b.X) + radius + 1));
        int by1 = Math.Min(Y + Height, (int)MathF.Ceiling(MathF.Max(a.Y, b.Y) + radius + 1));
        var ab = b - a;
        float len2 = Vector2.Dot(ab, ab);
        // A segment of almost no length gets 0 here, which pins t to 0 and measures the distance
        // from point a instead of dividing by zero.
        float inv = len2 > 1e-9f ? 1 / len2 : 0;
        // Comparing squared distances avoids the square root except in the edge ring. With radius
        // 2, the limits are 6.25 and 2.25. At radius 0.5 or less the inner limit is -1, so no
        // pixel counts as solid and thin lines peak below or at 1.
        float outer2 = (radius + 0.5f) * (radius + 0.5f);
        float inner2 = radius > 0.5f ? (radius - 0.5f) * (radius - 0.5f) : -1;
        for (int y = by0; y < by1; y++)
        {
            int row = (y - Y) * Width - X;
            float py = y + 0.5f;
            for (int x = bx0; x < bx1; x++)
            {
                ref float dst = ref A[row + x];
                if (dst >= 1) continue;
                float px = x + 0.5f;
                float apx = px - a.X, apy = py - a.Y;
                float t = (apx * ab.X + apy * ab.Y) * inv;
                t = t < 0 ? 0 : t > 1 ? 1 : t;
                float dx = apx - ab.X * t, dy = apy - ab.Y * t;
                float d2 = dx * dx + dy * dy;
                if (d2 >= outer2) continue;
                if (d2 <= inner2) { dst = 1; continue; }
                float c = 0.5f - (MathF.Sqrt(d2) - radius);
                if (c > dst) dst = c;
            }
        }
    }

    /// <summary>
    /// Exact-area coverage of closed polygons (pixel coordinates). Contours of opposite winding cut holes;
    /// overlapping contours of the same winding simply stay covered.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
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
        // Two spare columns per row take the writes of an edge clamped to x = w, which touches
        // columns w and w + 1, so they do not spill into the next row.
        int stride = w + 2;
        var acc = Arena.Floats(stride * h + 2);
        foreach (var c in contours)
            for (int i = 0; i < c.Length; i++)
            {
                var p = c[i];
                // The remainder joins the last point to the first, so contours need not repeat
                // their starting point.
                var q = c[(i + 1) % c.Length];
                // Clamping x into the buffer keeps the area to the right of the edge right.
                AccumulateLine(acc, stride, h,
                    Math.Clamp(p.X - x0, 0, w), p.Y - y0, Math.Clamp(q.X - x0, 0, w), q.Y - y0);
            }
        var m = new Mask(x0, y0, w, h, scale);
        for (int y = 0; y < h; y++)
        {
            // The buffer holds changes in coverage, and summing from the left turns them into
            // coverage. The absolute value accepts either winding, and the cap at 1 flattens a sum
            // of 2 from overlapping contours.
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
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void AccumulateLine(float[] acc, int stride, int h, float px0, float py0, float px1, float py1)
    {
        // A horizontal edge separates no rows, so it changes no coverage, and leaving here avoids
        // dividing by zero below.
        if (MathF.Abs(py0 - py1) <= 1e-6f) return;
        float dir;
        // Edges are walked downwards, with dir keeping the original direction so that opposite
        // windings cancel.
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
        // Moves the start to where the edge crosses row 0. With py0 = -2 and dxdy = 0.5, x grows
        // by 1.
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
            // The edge stays in one pixel column here. A vertical edge at x = 2.25 over a full row
            // adds 0.75 to column 2 and 0.25 to column 3, which sums to 0.75 and then 1.
            if (xbi <= xai + 1)
            {
                float xmf = 0.5f * (x + xnext) - xaFloor;
                acc[line + xai] += d - d * xmf;
                acc[line + xai + 1] += d * xmf;
            }
            else
            {
                // A flat edge crosses several columns, and s is the share of the row's height it
                // covers per column. From x = 0.5 to 2.5 over a full row, the changes are 0.0625,
                // 0.4375, 0.4375 and 0.0625. Together they make d, so pixels further right receive
                // the full amount.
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
