using System.Buffers.Binary;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Clearround.Desktop.Input;

/// <summary>
/// Every press and release of the left mouse button, in order, with the pointer position at that moment.
/// raylib keeps only the button's state at the end of each event poll, so a click that goes down and up within
/// one poll leaves no trace there. Its window library (GLFW, linked into raylib's native library without exports)
/// reports each change to a mouse-button callback: this class puts its own callback in front of raylib's, queues
/// the change and passes it on. The library's function is found through the symbol table of raylib's native file,
/// checked against an exported function, so a library built differently is noticed and left alone.
/// </summary>
internal static unsafe class GlfwMouseButtons
{
    private const int Capacity = 64;
    private const int GlfwPress = 1, GlfwRelease = 0;

    private static readonly (bool Down, Vector2 Position)[] queue = new (bool, Vector2)[Capacity];
    private static int count;
    private static delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void> raylibCallback;

    /// <summary>The callback is in place: <see cref="Drain"/> reports every button change.</summary>
    public static bool Installed { get; private set; }

    /// <summary>
    /// Starts finding the window library's callback setter in raylib's native file on a worker: reading its
    /// symbol table takes a few tens of milliseconds and needs no window, so it is done while the window opens.
    /// </summary>
    public static Task<(IntPtr SetCallback, string? Problem)> LocateAhead() => Task.Run(Locate);

    /// <summary>Puts the callback in place on raylib's window; null when done, otherwise why not.</summary>
    public static string? Install(Task<(IntPtr SetCallback, string? Problem)>? located = null)
    {
        if (Installed) return null;
        var (set, problem) = located?.Result ?? Locate();
        if (problem != null) return problem;
        var setCallback = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr>)set;
        var window = (IntPtr)Raylib.GetWindowHandle();
        if (window == IntPtr.Zero) return "raylib has no window yet";
        delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void> ours = &OnButton;
        raylibCallback = (delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>)setCallback(window, (IntPtr)ours);
        Installed = true;
        return null;
    }

    private static (IntPtr SetCallback, string? Problem) Locate()
    {
        if (!OperatingSystem.IsLinux()) return (IntPtr.Zero, "mouse clicks shorter than a frame are read from the button state only on this system");
        try
        {
            if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var library))
                return (IntPtr.Zero, "raylib's native library was not found by name");
            var exported = NativeLibrary.GetExport(library, "GetWindowHandle");
            DlInfo info;
            if (dladdr(exported, &info) == 0 || info.FileName == IntPtr.Zero) return (IntPtr.Zero, "raylib's native file could not be located");
            var file = Marshal.PtrToStringUTF8(info.FileName)!;
            var symbols = ElfSymbols.Find(file, "GetWindowHandle", "glfwSetMouseButtonCallback");
            if (symbols is null) return (IntPtr.Zero, $"{file} carries no symbol table");
            if (symbols[0] == 0 || symbols[1] == 0) return (IntPtr.Zero, $"{file} does not name the window library's mouse-button callback");
            if (info.Base + (nint)symbols[0] != exported) return (IntPtr.Zero, $"the symbol table of {file} does not match the loaded library");
            return (info.Base + (nint)symbols[1], null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or EntryPointNotFoundException
            or DllNotFoundException or BadImageFormatException)
        {
            return (IntPtr.Zero, "the window library's mouse-button callback could not be reached: " + e.Message);
        }
    }

    /// <summary>Moves the changes queued since the last call into <paramref name="into"/>, oldest first; how many.</summary>
    public static int Drain(Span<(bool Down, Vector2 Position)> into)
    {
        int n = Math.Min(count, into.Length);
        queue.AsSpan(0, n).CopyTo(into);
        count = 0;
        return n;
    }

    public const int MaxQueued = Capacity;

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnButton(IntPtr window, int button, int action, int mods)
    {
        // raylib's own callback first: its pointer position and button state stay what they were
        if (raylibCallback != null) raylibCallback(window, button, action, mods);
        if (button != 0 || action is not (GlfwPress or GlfwRelease)) return;
        if (count == Capacity) return; // nobody drains: no window loop is running
        queue[count++] = (action == GlfwPress, Raylib.GetMousePosition());
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct DlInfo
    {
        public IntPtr FileName;
        public IntPtr Base;
        public IntPtr SymbolName;
        public IntPtr SymbolAddress;
    }

    [DllImport("libc", EntryPoint = "dladdr")]
    private static extern int dladdr(IntPtr address, DlInfo* info);
}

/// <summary>Values of named symbols in the full symbol table (.symtab) of a 64-bit little-endian ELF file.</summary>
internal static class ElfSymbols
{
    private const int SymbolTable = 2;

    /// <summary>The value of each name (0 when absent), or null when the file has no symbol table.</summary>
    public static ulong[]? Find(string path, params string[] names)
    {
        var data = File.ReadAllBytes(path);
        ReadOnlySpan<byte> elf = data;
        if (elf.Length < 64 || elf[0] != 0x7F || elf[1] != (byte)'E' || elf[2] != (byte)'L' || elf[3] != (byte)'F'
            || elf[4] != 2 || elf[5] != 1)
            return null;
        ulong sectionsAt = BinaryPrimitives.ReadUInt64LittleEndian(elf[0x28..]);
        int entrySize = BinaryPrimitives.ReadUInt16LittleEndian(elf[0x3A..]);
        int sectionCount = BinaryPrimitives.ReadUInt16LittleEndian(elf[0x3C..]);

        for (int s = 0; s < sectionCount; s++)
        {
            var header = Section(elf, sectionsAt, entrySize, s);
            if (BinaryPrimitives.ReadUInt32LittleEndian(header[4..]) != SymbolTable) continue;
            var table = Slice(elf, header);
            int symbolSize = (int)BinaryPrimitives.ReadUInt64LittleEndian(header[0x38..]);
            var strings = Slice(elf, Section(elf, sectionsAt, entrySize, (int)BinaryPrimitives.ReadUInt32LittleEndian(header[0x28..])));
            var found = new ulong[names.Length];
            var wanted = names.Select(n => System.Text.Encoding.ASCII.GetBytes(n)).ToArray();
            for (int at = 0; at + symbolSize <= table.Length; at += symbolSize)
            {
                var symbol = table.Slice(at, symbolSize);
                int nameAt = (int)BinaryPrimitives.ReadUInt32LittleEndian(symbol);
                if (nameAt <= 0 || nameAt >= strings.Length) continue;
                var rest = strings[nameAt..];
                var name = rest[..Math.Max(0, rest.IndexOf((byte)0))];
                for (int n = 0; n < names.Length; n++)
                    if (found[n] == 0 && name.SequenceEqual(wanted[n]))
                        found[n] = BinaryPrimitives.ReadUInt64LittleEndian(symbol[8..]);
            }
            return found;
        }
        return null;
    }

    private static ReadOnlySpan<byte> Section(ReadOnlySpan<byte> elf, ulong sectionsAt, int entrySize, int index) =>
        elf.Slice(checked((int)sectionsAt + index * entrySize), 64);

    private static ReadOnlySpan<byte> Slice(ReadOnlySpan<byte> elf, ReadOnlySpan<byte> header) =>
        elf.Slice(checked((int)BinaryPrimitives.ReadUInt64LittleEndian(header[0x18..])),
            checked((int)BinaryPrimitives.ReadUInt64LittleEndian(header[0x20..])));
}
