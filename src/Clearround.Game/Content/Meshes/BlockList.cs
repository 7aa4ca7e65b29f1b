namespace Clearround.Game.Content;

/// <summary>
/// A growable list kept in blocks of <see cref="BlockSize"/> items rather than one array doubled as it grows: a
/// big mesh's vertices never sit in a large-object array or leave a chain of outgrown copies behind, and
/// <see cref="ToArray"/> copies them once into an array of exactly their count. The first block grows by doubling
/// up to a full block, so a small mesh stays small.
/// </summary>
internal sealed class BlockList<T>
{
    // 4096 items of 16 bytes (a colour) are 64 KB: every block stays off the large-object heap
    public const int Shift = 12;
    public const int BlockSize = 1 << Shift;
    private const int Mask = BlockSize - 1;
    private T[][] blocks = [new T[16]];
    private int count;

    public int Count => count;

    public ref T this[int index]
    {
        get
        {
            if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index));
            return ref blocks[index >> Shift][index & Mask];
        }
    }

    public void Add(T item)
    {
        int b = count >> Shift, i = count & Mask;
        if (b == 0)
        {
            var first = blocks[0];
            if (i == first.Length) Array.Resize(ref blocks[0], first.Length * 2);
        }
        else if (i == 0)
        {
            if (b == blocks.Length) Array.Resize(ref blocks, blocks.Length * 2);
            blocks[b] ??= new T[BlockSize];
        }
        blocks[b][i] = item;
        count++;
    }

    /// <summary>Keeps the first <paramref name="keep"/> items (the blocks stay for items added again).</summary>
    public void Truncate(int keep)
    {
        if ((uint)keep > (uint)count) throw new ArgumentOutOfRangeException(nameof(keep));
        count = keep;
    }

    public T[] ToArray()
    {
        var array = new T[count];
        for (int b = 0, at = 0; at < count; b++)
        {
            int n = Math.Min(BlockSize, count - at);
            Array.Copy(blocks[b], 0, array, at, n);
            at += n;
        }
        return array;
    }
}
