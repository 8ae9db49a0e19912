using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Marlo.Engine.Desktop;

/// <summary>
/// Sees every mouse button event the window receives, in order. The drawing library keeps only each
/// button's state after an event poll, so a press and release inside one poll (a synthetic click sends
/// them microseconds apart) leave no trace there. Its windowing layer is linked into it without exported
/// names; the function that sets the button callback is found through the library file's symbol table, and
/// the library's own callback is still called after ours. Where any of that fails the hook is simply off.
/// </summary>
internal static unsafe class ButtonEventHook
{
    private const string Library = "raylib";
    private const string Anchor = "InitWindow";
    private const string SetCallback = "glfwSetMouseButtonCallback";

    private static readonly Queue<(int Button, bool Held)> Events = new();
    private static delegate* unmanaged<IntPtr, int, int, int, void> s_previous;

    public static bool IsInstalled { get; private set; }

    /// <summary>Hooks the open window's button events; false (with a log line) when it cannot.</summary>
    public static bool Install()
    {
        if (IsInstalled)
        {
            return true;
        }
        try
        {
            var window = (IntPtr)Raylib.GetWindowHandle();
            var handle = NativeLibrary.Load(Library, typeof(Raylib).Assembly, null);
            var anchor = NativeLibrary.GetExport(handle, Anchor);
            var path = MappedFile(anchor);
            if (window == IntPtr.Zero || path == null || ElfSymbols.Find(path, Anchor, SetCallback) is not { } symbols)
            {
                Log.Info("window: button events are read once per poll (the windowing layer's callbacks cannot be reached)");
                return false;
            }
            var set = (delegate* unmanaged<IntPtr, IntPtr, IntPtr>)(anchor - (nint)symbols[0] + (nint)symbols[1]);
            var previous = set(window, (IntPtr)(delegate* unmanaged<IntPtr, int, int, int, void>)&OnButton);
            s_previous = (delegate* unmanaged<IntPtr, int, int, int, void>)previous;
            IsInstalled = true;
            return true;
        }
        catch (Exception e)
        {
            // Whatever the library file looks like, the window still works without the hook.
            Log.Info("window: button events are read once per poll (" + e.Message + ")");
            return false;
        }
    }

    /// <summary>Takes the next button event seen since the last call, in order.</summary>
    public static bool TryTake(out int button, out bool held)
    {
        lock (Events)
        {
            if (Events.TryDequeue(out var e))
            {
                (button, held) = e;
                return true;
            }
        }
        (button, held) = (0, false);
        return false;
    }

    public static void Uninstall()
    {
        IsInstalled = false;
        s_previous = null;
        lock (Events)
        {
            Events.Clear();
        }
    }

    [UnmanagedCallersOnly]
    private static void OnButton(IntPtr window, int button, int action, int mods)
    {
        // 0 left, 1 right, 2 middle; action 1 press, 0 release (repeats are not sent for buttons).
        if (button is >= 0 and < 3 && action is 0 or 1)
        {
            lock (Events)
            {
                if (Events.Count < 64)
                {
                    Events.Enqueue((button, action == 1));
                }
            }
        }
        if (s_previous != null)
        {
            s_previous(window, button, action, mods);
        }
    }

    // The file mapped at an address of this process, from the process's memory map.
    private static string? MappedFile(IntPtr address)
    {
        var at = (ulong)address;
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            var parts = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
            var range = parts[0].Split('-');
            if (parts.Length == 6 && ulong.TryParse(range[0], System.Globalization.NumberStyles.HexNumber, null, out var start)
                && ulong.TryParse(range[1], System.Globalization.NumberStyles.HexNumber, null, out var end) && at >= start && at < end)
            {
                return parts[5].Trim();
            }
        }
        return null;
    }

    /// <summary>Reads symbol values from a 64-bit little-endian ELF file's symbol table.</summary>
    private static class ElfSymbols
    {
        public static ulong[]? Find(string path, params string[] names)
        {
            var file = File.ReadAllBytes(path);
            if (file.Length < 64 || file[0] != 0x7F || file[1] != (byte)'E' || file[2] != (byte)'L' || file[3] != (byte)'F' || file[4] != 2 || file[5] != 1)
            {
                return null;
            }
            var sectionsAt = (long)BinaryPrimitives.ReadUInt64LittleEndian(file.AsSpan(0x28));
            var sectionSize = BinaryPrimitives.ReadUInt16LittleEndian(file.AsSpan(0x3A));
            var sectionCount = BinaryPrimitives.ReadUInt16LittleEndian(file.AsSpan(0x3C));
            var values = new ulong[names.Length];
            var found = 0;
            for (var i = 0; i < sectionCount; i++)
            {
                var header = file.AsSpan((int)(sectionsAt + i * sectionSize), sectionSize);
                // 2: the full symbol table.
                if (BinaryPrimitives.ReadUInt32LittleEndian(header[4..]) != 2)
                {
                    continue;
                }
                var offset = (int)BinaryPrimitives.ReadUInt64LittleEndian(header[0x18..]);
                var size = (int)BinaryPrimitives.ReadUInt64LittleEndian(header[0x20..]);
                var link = (int)BinaryPrimitives.ReadUInt32LittleEndian(header[0x28..]);
                var entrySize = Math.Max(24, (int)BinaryPrimitives.ReadUInt64LittleEndian(header[0x38..]));
                var strings = file.AsSpan((int)(sectionsAt + link * sectionSize), sectionSize);
                var stringsAt = (int)BinaryPrimitives.ReadUInt64LittleEndian(strings[0x18..]);
                for (var s = offset; s + entrySize <= offset + size; s += entrySize)
                {
                    var nameAt = stringsAt + (int)BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan(s));
                    var nameEnd = Array.IndexOf(file, (byte)0, nameAt);
                    var name = System.Text.Encoding.ASCII.GetString(file, nameAt, nameEnd - nameAt);
                    var index = Array.IndexOf(names, name);
                    if (index >= 0 && values[index] == 0)
                    {
                        values[index] = BinaryPrimitives.ReadUInt64LittleEndian(file.AsSpan(s + 8));
                        found++;
                    }
                }
            }
            return found == names.Length && values.All(v => v != 0) ? values : null;
        }
    }
}
