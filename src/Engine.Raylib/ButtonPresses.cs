using System.Buffers.Binary;
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine.RaylibBackend;

/// <summary>
/// Counts mouse-button presses as the window system delivers them. The native library keeps only
/// the button state at the end of each event poll, so a press and its release that arrive in one
/// poll (a fast click, a pointer tool) leave no trace there; its window layer's button callback
/// sees both. That layer is linked in without exports, so its functions are found in the library's
/// own symbol table (the Linux build ships it); where that is not possible nothing changes.
/// </summary>
internal static unsafe class ButtonPresses
{
    private const int Buttons = 8;

    // the window system's callback runs on the main thread inside the event poll; one window a process
    private static readonly int[] Counts = new int[Buttons];
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> _chained;

    public static bool Installed { get; private set; }

    /// <summary>Presses of a button since the last call for it.</summary>
    public static int Take(int button)
    {
        if ((uint)button >= Buttons)
        {
            return 0;
        }

        var n = Counts[button];
        Counts[button] = 0;
        return n;
    }

    /// <summary>Puts the counter in front of the library's own button callback of the open window.</summary>
    public static bool TryInstall(DevLog log)
    {
        if (Installed)
        {
            return true;
        }

        try
        {
            var reason = Install();
            if (reason != null)
            {
                log.Debug($"Quick clicks are read from the button state only: {reason}.");
                return false;
            }

            Installed = true;
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException or BadImageFormatException or ArgumentException)
        {
            log.Debug($"Quick clicks are read from the button state only: {ex.Message}");
            return false;
        }
    }

    /// <summary>Null when installed, else why not.</summary>
    private static string? Install()
    {
        if (!OperatingSystem.IsLinux())
        {
            return "not on Linux";
        }

        var window = (nint)Raylib.GetWindowHandle();
        if (window == 0)
        {
            return "no window";
        }

        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var library)
            || !NativeLibrary.TryGetExport(library, "InitWindow", out var anchor))
        {
            return "the native library was not found";
        }

        var file = MappedFile(anchor);
        if (file == null)
        {
            return "the native library's file is not known";
        }

        var symbols = ElfSymbols(File.ReadAllBytes(file), "InitWindow", "glfwSetMouseButtonCallback", "MouseButtonCallback");
        if (symbols.Count < 3)
        {
            return "the native library has no symbol table";
        }

        var bias = anchor - (nint)symbols["InitWindow"];
        var set = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, void>, delegate* unmanaged[Cdecl]<nint, int, int, int, void>>)(bias + (nint)symbols["glfwSetMouseButtonCallback"]);
        var own = bias + (nint)symbols["MouseButtonCallback"];
        var previous = set(window, &OnButton);
        if ((nint)previous != own)
        {
            // not the callback this library set: put back what was there
            set(window, previous);
            return "the window's button callback is not the library's";
        }

        _chained = previous;
        return null;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnButton(nint window, int button, int action, int mods)
    {
        if (action == 1 && (uint)button < Buttons)
        {
            Counts[button]++;
        }

        _chained(window, button, action, mods);
    }

    /// <summary>The file mapped at an address of this process.</summary>
    private static string? MappedFile(nint address)
    {
        var at = (ulong)address;
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            var dash = line.IndexOf('-');
            var space = line.IndexOf(' ');
            var slash = line.IndexOf('/');
            if (dash < 0 || space < dash || slash < 0
                || !ulong.TryParse(line.AsSpan(0, dash), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var start)
                || !ulong.TryParse(line.AsSpan(dash + 1, space - dash - 1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var end))
            {
                continue;
            }

            if (at >= start && at < end)
            {
                return line[slash..].Trim();
            }
        }

        return null;
    }

    /// <summary>Values of the named symbols in a 64-bit little-endian ELF file's full symbol table.</summary>
    internal static Dictionary<string, ulong> ElfSymbols(byte[] elf, params string[] names)
    {
        var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
        ReadOnlySpan<byte> f = elf;
        if (f.Length < 64 || f[0] != 0x7F || f[1] != (byte)'E' || f[2] != (byte)'L' || f[3] != (byte)'F' || f[4] != 2 || f[5] != 1)
        {
            return found;
        }

        var shoff = (long)BinaryPrimitives.ReadUInt64LittleEndian(f[0x28..]);
        int shentsize = BinaryPrimitives.ReadUInt16LittleEndian(f[0x3A..]);
        int shnum = BinaryPrimitives.ReadUInt16LittleEndian(f[0x3C..]);
        if (shentsize < 64 || shoff <= 0 || shoff + ((long)shnum * shentsize) > f.Length)
        {
            return found;
        }

        ReadOnlySpan<byte> Section(int i) => elf.AsSpan((int)shoff + (i * shentsize), shentsize);
        var wanted = new HashSet<string>(names, StringComparer.Ordinal);
        for (var i = 0; i < shnum; i++)
        {
            var sh = Section(i);
            if (BinaryPrimitives.ReadUInt32LittleEndian(sh[4..]) != 2)
            {
                continue; // not the symbol table
            }

            var offset = (long)BinaryPrimitives.ReadUInt64LittleEndian(sh[0x18..]);
            var size = (long)BinaryPrimitives.ReadUInt64LittleEndian(sh[0x20..]);
            var link = (int)BinaryPrimitives.ReadUInt32LittleEndian(sh[0x28..]);
            var entsize = (long)BinaryPrimitives.ReadUInt64LittleEndian(sh[0x38..]);
            if (link >= shnum || entsize < 24 || offset + size > f.Length)
            {
                return found;
            }

            var strtab = Section(link);
            var strOffset = (long)BinaryPrimitives.ReadUInt64LittleEndian(strtab[0x18..]);
            var strSize = (long)BinaryPrimitives.ReadUInt64LittleEndian(strtab[0x20..]);
            if (strOffset + strSize > f.Length)
            {
                return found;
            }

            var strings = f.Slice((int)strOffset, (int)strSize);
            for (var e = offset; e + entsize <= offset + size; e += entsize)
            {
                var sym = f.Slice((int)e, (int)entsize);
                var nameAt = (int)BinaryPrimitives.ReadUInt32LittleEndian(sym);
                var type = sym[4] & 0xF;
                var value = BinaryPrimitives.ReadUInt64LittleEndian(sym[8..]);
                if (type != 2 || value == 0 || nameAt <= 0 || nameAt >= strings.Length)
                {
                    continue; // functions only
                }

                var rest = strings[nameAt..];
                var end = rest.IndexOf((byte)0);
                var name = System.Text.Encoding.ASCII.GetString(end < 0 ? rest : rest[..end]);
                if (wanted.Contains(name))
                {
                    found[name] = value;
                }
            }

            return found;
        }

        return found;
    }
}
