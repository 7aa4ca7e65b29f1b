using System.Diagnostics;

namespace Clearround.Platform.Tests;

/// <summary>Puts something that is not a plain small file where a file is expected, and checks it was kept.</summary>
internal static class HostileFile
{
    /// <summary>Places a "fifo", a "null device", a "link to /dev/zero" or a file "over 1 MiB" at <paramref name="path"/>; returns the big file's bytes.</summary>
    public static byte[]? Place(string kind, string path)
    {
        switch (kind)
        {
            case "fifo":
                using (var p = Process.Start("mkfifo", new[] { path })) p.WaitForExit();
                return null;
            case "link to /dev/zero":
                File.CreateSymbolicLink(path, "/dev/zero");
                return null;
            case "null device":
                // a null device node of the test's own (root may make one): /dev/null itself is never put at risk
                using (var p = Process.Start("mknod", new[] { path, "c", "1", "3" })!)
                {
                    p.WaitForExit();
                    Assert.Equal(0, p.ExitCode);
                }
                return null;
            case "over 1 MiB":
                // valid JSON all the same: the size alone refuses it
                var bytes = System.Text.Encoding.UTF8.GetBytes("{\"version\": 1, \"ints\": {\"coins\": 5}}" + new string(' ', 1 << 20));
                File.WriteAllBytes(path, bytes);
                return bytes;
            default:
                throw new ArgumentException(kind);
        }
    }

    /// <summary>What <see cref="Place"/> put there is now at <paramref name="kept"/>, unchanged.</summary>
    public static void AssertKept(string kind, byte[]? original, string kept)
    {
        switch (kind)
        {
            case "fifo":
                Assert.Contains("a FIFO", Assert.Throws<UnreadableFileException>(() => OutsideFile.ReadBytes(kept)).Message);
                break;
            case "link to /dev/zero":
                Assert.Equal("/dev/zero", new FileInfo(kept).LinkTarget);
                break;
            default:
                Assert.Equal(original, File.ReadAllBytes(kept));
                break;
        }
    }
}
