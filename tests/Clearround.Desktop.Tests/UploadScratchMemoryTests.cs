using System.Globalization;

namespace Clearround.Desktop.Tests;

/// <summary>
/// An upload's big working buffer (a picture's mip chain) must be a mapping of its own, given back at its free:
/// served from the C heap it stays resident after the free until a trim, beside the driver's copy of the picture.
/// A small one comes from malloc. Either kind must be whole and freed the way it came (a mapping passed to free
/// aborts the process).
/// </summary>
public sealed class UploadScratchMemoryTests
{
    /// <summary>The start and end of the mapping of /proc/self/maps that holds this address.</summary>
    private static (ulong Start, ulong End) MappingHolding(nint address)
    {
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            int dash = line.IndexOf('-'), space = line.IndexOf(' ');
            ulong start = ulong.Parse(line.AsSpan(0, dash), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
            ulong end = ulong.Parse(line.AsSpan(dash + 1, space - dash - 1), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
            if ((ulong)address >= start && (ulong)address < end) return (start, end);
        }
        return (0, 0);
    }

    [Theory]
    // bytes, mapped on its own
    [InlineData(4096, false)]
    [InlineData(NativeHeap.OwnMappingFromBytes - 1, false)]
    [InlineData(NativeHeap.OwnMappingFromBytes, true)]
    [InlineData(9 << 20, true)]
    public unsafe void A_big_buffer_is_a_mapping_of_its_own(int bytes, bool own)
    {
        if (!OperatingSystem.IsLinux()) return;
        for (int round = 0; round < 3; round++)
        {
            byte* buffer = NativeHeap.AllocScratch((nuint)bytes);
            try
            {
                var span = new Span<byte>(buffer, bytes);
                span.Fill((byte)(0xA5 + round));
                Assert.Equal((byte)(0xA5 + round), span[bytes - 1]);
                var (start, end) = MappingHolding((nint)buffer);
                Assert.True(end >= (ulong)buffer + (ulong)bytes, "the buffer runs past its mapping");
                // malloc's pointers sit 16 bytes into a chunk; a mapping of its own starts on a page
                if (own) Assert.Equal(0UL, (ulong)buffer % (ulong)Environment.SystemPageSize);
                Assert.True(start <= (ulong)buffer);
            }
            finally
            {
                NativeHeap.FreeScratch(buffer, (nuint)bytes);
            }
        }
    }
}
