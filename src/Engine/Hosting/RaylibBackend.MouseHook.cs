using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace AirtimeRush.Engine;

/// <summary>
/// Mouse clicks shorter than a frame. Raylib keeps one up-or-down state per mouse button and reads it
/// once a frame, so a press and its release that reach the window between two frames (a touchpad tap,
/// a quick click while a frame is slow) leave no trace. The window system still reports both: a
/// callback of ours, put in front of Raylib's own, counts the presses and passes every event on, and
/// the frame's input read turns a press that is already over into a tap (<see cref="Input.TapMouseButton"/>).
///
/// The window library is linked into Raylib's native library without exporting its functions; its
/// symbol table still names them, so the callback setter is found from the file's symbol table and
/// the load address of an exported function. Where that is not possible (another platform, a stripped
/// library, a table that does not match the loaded file) the buttons are read once a frame as before.
/// </summary>
public sealed unsafe partial class RaylibBackend
{
    private const int GlfwPress = 1;

    // The native callback carries no context, and there is one window per process: the counts live here.
    private static readonly int[] PressCounts = new int[3];
    private static delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void> _chainedMouseButton;
    private static delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr> _setMouseButtonCallback;
    private static IntPtr _hookedWindow;

    /// <summary>Whether mouse presses are counted as they happen (false: read once a frame only).</summary>
    public static bool CountsMousePresses => _hookedWindow != IntPtr.Zero;

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnMouseButton(IntPtr window, int button, int action, int mods)
    {
        if (action == GlfwPress && (uint)button < (uint)PressCounts.Length) PressCounts[button]++;
        var next = _chainedMouseButton;
        if (next != null) next(window, button, action, mods);
    }

    private static void HookMouseButtons()
    {
        Array.Clear(PressCounts);
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            var fn = FindWindowLibraryFunctions();
            if (fn.SetMouseButtonCallback == IntPtr.Zero || fn.GetCurrentContext == IntPtr.Zero) return;
            // The window Raylib opened is the current context of this (the main) thread.
            var window = ((delegate* unmanaged[Cdecl]<IntPtr>)fn.GetCurrentContext)();
            if (window == IntPtr.Zero) return;
            var set = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr>)fn.SetMouseButtonCallback;
            delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void> ours = &OnMouseButton;
            var previous = set(window, (IntPtr)ours);
            if (previous == IntPtr.Zero || (fn.RaylibMouseButtonCallback != IntPtr.Zero && previous != fn.RaylibMouseButtonCallback))
            {
                // Raylib reads the buttons through its own callback; without it to chain to, put back what was there.
                set(window, previous);
                return;
            }
            _chainedMouseButton = (delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>)previous;
            _setMouseButtonCallback = set;
            _hookedWindow = window;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentException)
        {
            Log.Info("Mouse presses are read once a frame: " + e.Message);
        }
    }

    private static void UnhookMouseButtons()
    {
        if (_hookedWindow != IntPtr.Zero && _setMouseButtonCallback != null)
            _setMouseButtonCallback(_hookedWindow, (IntPtr)_chainedMouseButton);
        _hookedWindow = IntPtr.Zero;
        _chainedMouseButton = null;
        _setMouseButtonCallback = null;
        Array.Clear(PressCounts);
    }

    /// <summary>Presses of a button counted since the last call.</summary>
    private static int TakePresses(int button)
    {
        int n = PressCounts[button];
        PressCounts[button] = 0;
        return n;
    }

    /// <summary>Reads one button: its state now, plus a tap when it was pressed since the last frame and is already up.</summary>
    private static void ReadMouseButton(Input input, MouseButton button, Raylib_cs.MouseButton raylibButton)
    {
        bool down = Raylib.IsMouseButtonDown(raylibButton);
        input.SetMouseButton(button, down);
        if (TakePresses((int)button) > 0 && !down) input.TapMouseButton(button);
    }

    private readonly record struct WindowLibraryFunctions(IntPtr SetMouseButtonCallback, IntPtr GetCurrentContext, IntPtr RaylibMouseButtonCallback);

    /// <summary>Where the window library's functions we need are inside the loaded Raylib library (zeros when not found).</summary>
    private static WindowLibraryFunctions FindWindowLibraryFunctions()
    {
        string? path = LoadedLibraryPath("libraylib");
        if (path == null || !NativeLibrary.TryLoad(path, out var handle)) return default;
        try
        {
            var symbols = ElfSymbols.Read(path, "glfwSetMouseButtonCallback", "glfwGetCurrentContext", "MouseButtonCallback", "InitWindow", "CloseWindow");
            if (!symbols.ContainsKey("glfwSetMouseButtonCallback") || !symbols.ContainsKey("glfwGetCurrentContext")
                || !symbols.ContainsKey("InitWindow") || !symbols.ContainsKey("CloseWindow"))
                return default;
            if (!NativeLibrary.TryGetExport(handle, "InitWindow", out var init) || !NativeLibrary.TryGetExport(handle, "CloseWindow", out var close))
                return default;
            // Both exports must agree on where the file was loaded, or the table is not this library's.
            long loadBase = init - (long)symbols["InitWindow"];
            if (close - (long)symbols["CloseWindow"] != loadBase) return default;
            IntPtr At(string name) => symbols.TryGetValue(name, out var v) ? (IntPtr)(loadBase + (long)v) : IntPtr.Zero;
            return new WindowLibraryFunctions(At("glfwSetMouseButtonCallback"), At("glfwGetCurrentContext"), At("MouseButtonCallback"));
        }
        finally
        {
            NativeLibrary.Free(handle);
        }
    }

    /// <summary>The file of a loaded native library whose name starts with <paramref name="prefix"/>, from the process's memory map.</summary>
    private static string? LoadedLibraryPath(string prefix)
    {
        const string maps = "/proc/self/maps";
        if (!File.Exists(maps)) return null;
        foreach (var line in File.ReadLines(maps))
        {
            int slash = line.IndexOf('/');
            if (slash < 0) continue;
            string file = line[slash..];
            if (Path.GetFileName(file).StartsWith(prefix, StringComparison.Ordinal) && File.Exists(file)) return file;
        }
        return null;
    }
}

/// <summary>Reads function symbols from the symbol table of a 64-bit little-endian ELF file.</summary>
internal static class ElfSymbols
{
    private const int SectionSymbolTable = 2;
    private const int SymbolFunction = 2;

    /// <summary>The values (addresses relative to the load base) of the named function symbols that the file defines.</summary>
    public static Dictionary<string, ulong> Read(string path, params string[] names)
    {
        var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
        var wantedNames = names.Select(n => System.Text.Encoding.ASCII.GetBytes(n)).ToArray();
        byte[] file = File.ReadAllBytes(path);
        var f = file.AsSpan();
        if (f.Length < 64 || f[0] != 0x7F || f[1] != (byte)'E' || f[2] != (byte)'L' || f[3] != (byte)'F') throw new InvalidDataException(path + " is not an ELF file");
        if (f[4] != 2 || f[5] != 1) throw new InvalidDataException(path + " is not a 64-bit little-endian ELF file");
        ulong sectionTable = BinaryPrimitives.ReadUInt64LittleEndian(f[0x28..]);
        int entrySize = BinaryPrimitives.ReadUInt16LittleEndian(f[0x3A..]);
        int count = BinaryPrimitives.ReadUInt16LittleEndian(f[0x3C..]);
        if (entrySize < 64 || sectionTable + (ulong)(entrySize * count) > (ulong)f.Length) throw new InvalidDataException(path + ": section table out of the file");

        for (int s = 0; s < count; s++)
        {
            var sh = f.Slice((int)sectionTable + s * entrySize, entrySize);
            if (BinaryPrimitives.ReadUInt32LittleEndian(sh[4..]) != SectionSymbolTable) continue;
            ulong symOffset = BinaryPrimitives.ReadUInt64LittleEndian(sh[0x18..]);
            ulong symSize = BinaryPrimitives.ReadUInt64LittleEndian(sh[0x20..]);
            int link = (int)BinaryPrimitives.ReadUInt32LittleEndian(sh[0x28..]);
            ulong symEntry = BinaryPrimitives.ReadUInt64LittleEndian(sh[0x38..]);
            if (link >= count || symEntry < 24 || symOffset + symSize > (ulong)f.Length) continue;
            var strHeader = f.Slice((int)sectionTable + link * entrySize, entrySize);
            ulong strOffset = BinaryPrimitives.ReadUInt64LittleEndian(strHeader[0x18..]);
            ulong strSize = BinaryPrimitives.ReadUInt64LittleEndian(strHeader[0x20..]);
            if (strOffset + strSize > (ulong)f.Length) continue;
            var strings = f.Slice((int)strOffset, (int)strSize);

            for (ulong at = symOffset; at + symEntry <= symOffset + symSize; at += symEntry)
            {
                var sym = f.Slice((int)at, (int)symEntry);
                if ((sym[4] & 0xF) != SymbolFunction) continue;
                ulong value = BinaryPrimitives.ReadUInt64LittleEndian(sym[8..]);
                ushort sectionIndex = BinaryPrimitives.ReadUInt16LittleEndian(sym[6..]);
                if (value == 0 || sectionIndex == 0) continue;
                uint nameAt = BinaryPrimitives.ReadUInt32LittleEndian(sym);
                if (nameAt >= strings.Length) continue;
                var rest = strings[(int)nameAt..];
                int end = rest.IndexOf((byte)0);
                if (end < 0) continue;
                var name = rest[..end];
                for (int n = 0; n < names.Length; n++)
                    if (name.SequenceEqual(wantedNames[n]) && !found.ContainsKey(names[n])) found[names[n]] = value;
            }
        }
        return found;
    }
}
