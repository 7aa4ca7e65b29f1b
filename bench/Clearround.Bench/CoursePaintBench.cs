using System.Diagnostics;
using System.Runtime.InteropServices;
using Clearround.Game.Content.Courses;
using Clearround.Platform;

namespace Clearround.Bench;

/// <summary>
/// What painting a level's art costs the managed heap: bytes allocated while painting, the bytes of the finished
/// meshes' arrays (what stays until the GPU holds them) and the wall time, each level painted afresh ROUNDS times;
/// with a hash of every array, so two builds' art can be told the same.
/// </summary>
public static class CoursePaintBench
{
    public static int Run(string[] args)
    {
        int rounds = args.Length > 1 && args[0] == "--rounds" ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 3;
        // the take-off zones are worked out once per process, whoever paints first: out of the figures
        foreach (var level in CourseLevels.All)
            foreach (var h in level.Hurdles)
                _ = JumpPlanner.PaintedZone(HurdleProfile.For(h.Kind), level.Layout.Length);
        for (int r = 1; r <= rounds; r++)
            foreach (var level in CourseLevels.All)
            {
                CourseScenery.Forget();
                GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
                long before = GC.GetTotalAllocatedBytes(precise: true);
                var sw = Stopwatch.StartNew();
                var art = CourseScenery.For(level);
                sw.Stop();
                long allocated = GC.GetTotalAllocatedBytes(precise: true) - before;
                long arrays = 0;
                int meshes = 0;
                ulong hash = 14695981039346656037;
                foreach (var m in art.Road.Select(x => x.Mesh).Concat(art.Environment.Select(x => x.Mesh))
                             .Append(art.HurdleStatics.Stands).Concat(art.HurdleStatics.Water is { } w ? [w] : []))
                {
                    meshes++;
                    arrays += m.ArrayBytes;
                    hash = Fnv(hash, System.Text.Encoding.UTF8.GetBytes(m.Name + m.Detail));
                    hash = Fnv(hash, MemoryMarshal.AsBytes(m.Positions.AsSpan()));
                    hash = Fnv(hash, MemoryMarshal.AsBytes(m.Normals.AsSpan()));
                    hash = Fnv(hash, MemoryMarshal.AsBytes(m.Uvs.AsSpan()));
                    hash = Fnv(hash, MemoryMarshal.AsBytes((m.Colors ?? []).AsSpan()));
                    hash = Fnv(hash, MemoryMarshal.AsBytes(m.Indices.AsSpan()));
                }
                Console.WriteLine($"round {r} level {level.Number}: {meshes} meshes, arrays {arrays / 1048576.0:0.0} MB, allocated {allocated / 1048576.0:0.0} MB, {sw.Elapsed.TotalMilliseconds:0} ms, arrays' hash {hash:X16}");
            }
        return 0;
    }

    private static ulong Fnv(ulong hash, ReadOnlySpan<byte> bytes)
    {
        foreach (var b in bytes) hash = (hash ^ b) * 1099511628211;
        return hash;
    }
}
