namespace Clearround.Game.Content;

/// <summary>Runs a loop over rows in bands on several cores when there is enough work to pay for it.</summary>
internal static class Bands
{
    private const long MinWork = 150_000;

    public static void For(int from, int to, long work, Action<int, int> band)
    {
        int n = to - from;
        if (n <= 0) return;
        if (work < MinWork || n < 8)
        {
            band(from, to);
            return;
        }
        int bands = (int)Math.Clamp(work / (MinWork / 2), 2, Math.Min(Environment.ProcessorCount, n / 4 + 1));
        int step = (n + bands - 1) / bands;
        Parallel.For(0, bands, b =>
        {
            int a = from + b * step;
            band(a, Math.Min(to, a + step));
        });
    }
}
