using System.Buffers.Binary;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Raylib_cs;

namespace Velmo.Desktop.Window;

/// <summary>
/// Every press and release of the mouse buttons, in order, however short. raylib keeps one state
/// per button and frame, so a press and a release inside one frame (a touchpad tap, a fast click)
/// leave no trace in it. Its window library reports each event to a callback, though: this puts a
/// callback of ours in front of raylib's, queues the event and hands it on. The setter of that
/// callback is not exported by the raylib library, so it is found by name in the library's symbol
/// table; where that fails (another platform, a stripped build) nothing is installed and the window
/// falls back to raylib's per-frame states.
/// </summary>
internal static unsafe class MouseButtonHook
{
    private const string Setter = "glfwSetMouseButtonCallback";

    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> _next;
    private static readonly Queue<(int Button, bool Down, Vector2 Position)> Events = new(16);

    public static bool Installed { get; private set; }

    /// <summary>Puts the hook in front of raylib's callback; once the window is open, on the main thread.</summary>
    public static bool TryInstall()
    {
        if (Installed) return true;
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            if (FindLibrary() is not { } lib) return false;
            if (SymbolOffset(File.ReadAllBytes(lib.Path), Setter) is not { } offset) return false;
            var set = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, void>, delegate* unmanaged[Cdecl]<nint, int, int, int, void>>)(lib.Base + (nint)offset);
            var window = (nint)Raylib.GetWindowHandle();
            if (window == 0) return false;
            _next = set(window, &OnButton);
            Installed = true;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or ArgumentException)
        {
            return false;
        }
    }

    /// <summary>The events since the last call, oldest first; the queue is emptied.</summary>
    public static bool TryDequeue(out (int Button, bool Down, Vector2 Position) e) => Events.TryDequeue(out e);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnButton(nint window, int button, int action, int mods)
    {
        try
        {
            // Called during raylib's event polling, after the pointer moves that came before it.
            Events.Enqueue((button, action != 0, Raylib.GetMousePosition()));
        }
        catch (Exception)
        {
            // Nothing may unwind into native code.
        }
        if (_next != null) _next(window, button, action, mods);
    }

    /// <summary>The loaded raylib library: its file and the address it is mapped at.</summary>
    private static (string Path, nint Base)? FindLibrary()
    {
        // The mapping at file offset 0 starts at the library's load address.
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            var parts = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length < 6 || parts[2] != "00000000") continue;
            var path = parts[5].Trim();
            if (!Path.GetFileName(path).StartsWith("libraylib.so", StringComparison.Ordinal)) continue;
            var start = parts[0][..parts[0].IndexOf('-', StringComparison.Ordinal)];
            return (path, (nint)long.Parse(start, System.Globalization.NumberStyles.HexNumber, System.Globalization.CultureInfo.InvariantCulture));
        }
        return null;
    }

    /// <summary>The address of a function symbol in a 64-bit little-endian ELF file's symbol table, relative to its load address.</summary>
    internal static ulong? SymbolOffset(ReadOnlySpan<byte> elf, string name)
    {
        if (elf.Length < 64 || !elf[..4].SequenceEqual("\u007fELF"u8) || elf[4] != 2 || elf[5] != 1) return null;
        var sectionsAt = (long)BinaryPrimitives.ReadUInt64LittleEndian(elf[0x28..]);
        var sectionSize = BinaryPrimitives.ReadUInt16LittleEndian(elf[0x3A..]);
        var sectionCount = BinaryPrimitives.ReadUInt16LittleEndian(elf[0x3C..]);
        if (sectionSize < 64 || sectionsAt <= 0 || sectionsAt + (long)sectionSize * sectionCount > elf.Length) return null;
        Span<byte> wanted = stackalloc byte[Encoding.ASCII.GetByteCount(name) + 1];
        Encoding.ASCII.GetBytes(name, wanted);
        wanted[^1] = 0;
        for (var i = 0; i < sectionCount; i++)
        {
            var header = elf.Slice((int)(sectionsAt + i * sectionSize), sectionSize);
            if (BinaryPrimitives.ReadUInt32LittleEndian(header[4..]) != 2) continue; // the full symbol table
            var (symbols, symbolsSize) = (BinaryPrimitives.ReadUInt64LittleEndian(header[0x18..]), BinaryPrimitives.ReadUInt64LittleEndian(header[0x20..]));
            var link = BinaryPrimitives.ReadUInt32LittleEndian(header[0x28..]);
            if (link >= sectionCount || symbols + symbolsSize > (ulong)elf.Length) return null;
            var strings = elf.Slice((int)(sectionsAt + link * sectionSize), sectionSize);
            var (stringsAt, stringsSize) = (BinaryPrimitives.ReadUInt64LittleEndian(strings[0x18..]), BinaryPrimitives.ReadUInt64LittleEndian(strings[0x20..]));
            if (stringsAt + stringsSize > (ulong)elf.Length) return null;
            var names = elf.Slice((int)stringsAt, (int)stringsSize);
            for (var at = symbols; at + 24 <= symbols + symbolsSize; at += 24)
            {
                var symbol = elf.Slice((int)at, 24);
                var nameAt = BinaryPrimitives.ReadUInt32LittleEndian(symbol);
                var value = BinaryPrimitives.ReadUInt64LittleEndian(symbol[8..]);
                if ((symbol[4] & 0xF) != 2 || value == 0 || nameAt + wanted.Length > names.Length) continue; // functions only
                if (names.Slice((int)nameAt, wanted.Length).SequenceEqual(wanted)) return value;
            }
        }
        return null;
    }
}
