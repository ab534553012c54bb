using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Shelter.Desktop;

/// <summary>
/// Hears the mouse buttons and keys as the window library reports them, before the window wrapper folds them
/// into its once-a-frame state (where a press and a release within one frame cancel out). The wrapper links
/// the library in without exporting it, so the two callback setters are found through the library file's own
/// symbol table; its handlers are kept and called after ours, so everything it does with input still works.
/// Where that is not possible the game falls back to the per-frame state.
/// </summary>
public static unsafe class GlfwInputHook
{
    private const int ActionRelease = 0;
    private const int ActionPress = 1;

    private static readonly Lazy<IReadOnlyDictionary<string, nint>> Functions = new(FindFunctions);
    private static WindowInputQueue? _queue;
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> _nextMouse;
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, int, void> _nextKey;

    /// <summary>True once the hooks are in place.</summary>
    public static bool Installed { get; private set; }

    /// <summary>Routes the open window's button and key changes into <paramref name="queue"/>; false when it cannot.</summary>
    public static bool TryInstall(WindowInputQueue queue)
    {
        if (Installed)
        {
            _queue = queue;
            return true;
        }

        try
        {
            var mouseSetter = Function("glfwSetMouseButtonCallback");
            var keySetter = Function("glfwSetKeyCallback");
            if (mouseSetter == 0 || keySetter == 0)
            {
                return false;
            }

            var setMouse = (delegate* unmanaged[Cdecl]<nint, nint, nint>)mouseSetter;
            var setKey = (delegate* unmanaged[Cdecl]<nint, nint, nint>)keySetter;
            var window = (nint)Raylib.GetWindowHandle();
            if (window == 0)
            {
                return false;
            }

            _queue = queue;
            _nextMouse = (delegate* unmanaged[Cdecl]<nint, int, int, int, void>)setMouse(window, (nint)(delegate* unmanaged[Cdecl]<nint, int, int, int, void>)&OnMouseButton);
            _nextKey = (delegate* unmanaged[Cdecl]<nint, int, int, int, int, void>)setKey(window, (nint)(delegate* unmanaged[Cdecl]<nint, int, int, int, int, void>)&OnKey);
            Installed = true;
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or DllNotFoundException or BadImageFormatException)
        {
            return false;
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnMouseButton(nint window, int button, int action, int mods)
    {
        if (action is ActionPress or ActionRelease)
        {
            Record(action == ActionPress ? WindowInputKind.ButtonDown : WindowInputKind.ButtonUp, button);
        }

        if (_nextMouse != null)
        {
            _nextMouse(window, button, action, mods);
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnKey(nint window, int key, int scancode, int action, int mods)
    {
        // Auto-repeat is left to the wrapper: the game reads a held key, not its repeats.
        if (action is ActionPress or ActionRelease)
        {
            Record(action == ActionPress ? WindowInputKind.KeyDown : WindowInputKind.KeyUp, key);
        }

        if (_nextKey != null)
        {
            _nextKey(window, key, scancode, action, mods);
        }
    }

    private static void Record(WindowInputKind kind, int code)
    {
        try
        {
            _queue?.Add(new WindowInputEvent(kind, code, Raylib.GetMousePosition()));
        }
        catch (Exception ex)
        {
            // Nothing may unwind into the native caller.
            Console.Error.WriteLine("Input event lost: " + ex.Message);
        }
    }

    /// <summary>The address of one of the window library's own GLFW functions; 0 when it cannot be found.</summary>
    internal static nint Function(string name) => Functions.Value.TryGetValue(name, out var at) ? at : 0;

    // Every GLFW function the game calls, found in one read of the library file (call once it is loaded).
    private static IReadOnlyDictionary<string, nint> FindFunctions()
    {
        var found = new Dictionary<string, nint>(StringComparer.Ordinal);
        try
        {
            if (!OperatingSystem.IsLinux() || LoadedLibraryPath("libraylib.so") is not { } path)
            {
                return found;
            }

            var symbols = ElfSymbols.Find(File.ReadAllBytes(path), "InitWindow", "glfwMakeContextCurrent", "glfwSetMouseButtonCallback", "glfwSetKeyCallback");
            if (!symbols.TryGetValue("InitWindow", out var anchorAt) || !NativeLibrary.TryLoad(path, out var library) ||
                !NativeLibrary.TryGetExport(library, "InitWindow", out var anchor))
            {
                return found;
            }

            foreach (var (name, at) in symbols)
            {
                found[name] = anchor - (nint)anchorAt + (nint)at;
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or DllNotFoundException or BadImageFormatException)
        {
        }

        return found;
    }

    internal static string? LoadedLibraryPath(string fileName)
    {
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            var slash = line.IndexOf('/', StringComparison.Ordinal);
            if (slash >= 0 && line.EndsWith("/" + fileName, StringComparison.Ordinal))
            {
                return line[slash..];
            }
        }

        return null;
    }
}

/// <summary>Reads function addresses from the symbol tables of a 64-bit little-endian ELF file.</summary>
/// <summary>
/// Hands the window's GL context from the thread that opened the window to the thread that draws, so the window
/// (the slowest part of the start) can open while the main thread builds the game. The window library links its
/// GLFW in statically without exporting it; the function is found as the input hook finds its own.
/// </summary>
public static unsafe class GlfwContext
{
    private static delegate* unmanaged[Cdecl]<nint, void> _makeCurrent;

    /// <summary>Whether the context can be handed over; call once the window library is loaded.</summary>
    public static bool TryResolve()
    {
        if (_makeCurrent != null)
        {
            return true;
        }

        var makeCurrent = GlfwInputHook.Function("glfwMakeContextCurrent");
        if (makeCurrent == 0)
        {
            return false;
        }

        _makeCurrent = (delegate* unmanaged[Cdecl]<nint, void>)makeCurrent;
        return true;
    }

    /// <summary>Makes the window's context current on this thread; 0 releases this thread's context.</summary>
    public static void MakeCurrent(nint window) => _makeCurrent(window);
}

public static class ElfSymbols
{
    private const int SymbolTable = 2;
    private const int DynamicSymbolTable = 11;
    private const int FunctionType = 2;

    /// <summary>The addresses (relative to the load base) of those of <paramref name="names"/> that the file defines as functions.</summary>
    public static Dictionary<string, ulong> Find(ReadOnlySpan<byte> file, params string[] names)
    {
        var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
        if (file.Length < 64 || file[0] != 0x7F || file[1] != (byte)'E' || file[2] != (byte)'L' || file[3] != (byte)'F' ||
            file[4] != 2 || file[5] != 1)
        {
            return found;
        }

        var wanted = new HashSet<string>(names, StringComparer.Ordinal);
        var sectionsAt = (long)BinaryPrimitives.ReadUInt64LittleEndian(file[0x28..]);
        var sectionSize = BinaryPrimitives.ReadUInt16LittleEndian(file[0x3A..]);
        var sectionCount = BinaryPrimitives.ReadUInt16LittleEndian(file[0x3C..]);
        if (sectionSize < 64 || sectionsAt <= 0 || sectionsAt + ((long)sectionSize * sectionCount) > file.Length)
        {
            return found;
        }

        for (var i = 0; i < sectionCount; i++)
        {
            var section = file.Slice((int)(sectionsAt + ((long)i * sectionSize)), sectionSize);
            var type = BinaryPrimitives.ReadUInt32LittleEndian(section[4..]);
            if (type is not (SymbolTable or DynamicSymbolTable))
            {
                continue;
            }

            var at = (long)BinaryPrimitives.ReadUInt64LittleEndian(section[24..]);
            var size = (long)BinaryPrimitives.ReadUInt64LittleEndian(section[32..]);
            var link = BinaryPrimitives.ReadUInt32LittleEndian(section[40..]);
            if (link >= sectionCount || at < 0 || at + size > file.Length)
            {
                continue;
            }

            var strings = file.Slice((int)(sectionsAt + ((long)link * sectionSize)), sectionSize);
            var stringsAt = (long)BinaryPrimitives.ReadUInt64LittleEndian(strings[24..]);
            var stringsSize = (long)BinaryPrimitives.ReadUInt64LittleEndian(strings[32..]);
            if (stringsAt < 0 || stringsAt + stringsSize > file.Length)
            {
                continue;
            }

            var nameTable = file.Slice((int)stringsAt, (int)stringsSize);
            for (var s = at; s + 24 <= at + size; s += 24)
            {
                var symbol = file.Slice((int)s, 24);
                var value = BinaryPrimitives.ReadUInt64LittleEndian(symbol[8..]);
                if ((symbol[4] & 0xF) != FunctionType || value == 0)
                {
                    continue;
                }

                var nameAt = (int)BinaryPrimitives.ReadUInt32LittleEndian(symbol);
                if (nameAt >= nameTable.Length)
                {
                    continue;
                }

                var end = nameTable[nameAt..].IndexOf((byte)0);
                var name = System.Text.Encoding.ASCII.GetString(end < 0 ? nameTable[nameAt..] : nameTable.Slice(nameAt, end));
                if (wanted.Contains(name))
                {
                    found[name] = value;
                }
            }
        }

        return found;
    }
}
