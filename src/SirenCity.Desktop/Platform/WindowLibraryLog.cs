using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Raylib_cs;
using SirenCity.Engine.Diagnostics;

namespace SirenCity.Desktop.Platform;

/// <summary>
/// The window library prints its own warnings ("WARNING: AUDIO: ..." on a machine without a sound card)
/// on standard output, which is kept for the game's own messages. Its lines are taken instead, from
/// whichever thread says them (the audio device is opened on a worker), and handed to the game's log at
/// debug level on the main thread, so they are in siren-city.log and on the console only under --verbose.
/// </summary>
public static unsafe class WindowLibraryLog
{
    private static readonly ConcurrentQueue<string> Pending = new();
    private static int captured;
    private static delegate* unmanaged[Cdecl]<byte*, nuint, sbyte*, sbyte*, int> format;
    private static volatile Opening? opening;

    /// <summary>The window being made: the reader of the library's failure report and what ends the process on it.</summary>
    private sealed record Opening(WindowOpenFailure Failure, Action<string> End);

    /// <summary>Takes the library's lines from now on (its warnings and errors; before the window opens).</summary>
    public static void Capture()
    {
        if (Interlocked.Exchange(ref captured, 1) == 1) return;
        format = FindFormatter();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetTraceLogCallback(&Take);
    }

    /// <summary>
    /// While the window is made (<paramref name="end"/> not null), each line is also read for the
    /// library's report that it cannot make it; <paramref name="end"/> is then called with the reason and
    /// must not return, because the library goes on without a window and crashes. Null stops reading.
    /// </summary>
    internal static void WatchOpening(Action<string>? end, string? display) =>
        opening = end != null ? new Opening(new WindowOpenFailure(display), end) : null;

    /// <summary>Writes the lines taken since the last call into the log (main thread; nothing allocated when there are none).</summary>
    public static void DrainInto(Log log)
    {
        while (Pending.TryDequeue(out var line)) log.Debug(line);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Take(int level, sbyte* text, sbyte* args)
    {
        try
        {
            string line = Format(text, args);
            if (opening is { } watch && watch.Failure.Read(line) is { } reason) watch.End(reason);
            Pending.Enqueue($"Window library: {LevelName(level)}{line}");
        }
        catch (Exception) { } // Never let an exception cross back into native code.
    }

    internal static string LevelName(int level) => (TraceLogLevel)level switch
    {
        TraceLogLevel.Warning => "WARNING: ",
        TraceLogLevel.Error => "ERROR: ",
        TraceLogLevel.Fatal => "FATAL: ",
        _ => "",
    };

    private static string Format(sbyte* text, sbyte* args)
    {
        if (text == null) return "";
        if (format == null) return new string(text);
        const int size = 512;
        byte* buffer = stackalloc byte[size];
        int written = format(buffer, size, text, args);
        if (written < 0) return new string(text);
        return Encoding.UTF8.GetString(buffer, Math.Min(written, size - 1));
    }

    /// <summary>The C library's vsnprintf, which fills in the library's printf-style lines; null where it is not found.</summary>
    private static delegate* unmanaged[Cdecl]<byte*, nuint, sbyte*, sbyte*, int> FindFormatter()
    {
        var (library, export) = OperatingSystem.IsWindows() ? ("msvcrt.dll", "_vsnprintf")
            : OperatingSystem.IsMacOS() ? ("/usr/lib/libSystem.B.dylib", "vsnprintf")
            : ("libc.so.6", "vsnprintf");
        if (!NativeLibrary.TryLoad(library, out var handle) || !NativeLibrary.TryGetExport(handle, export, out var address)) return null;
        return (delegate* unmanaged[Cdecl]<byte*, nuint, sbyte*, sbyte*, int>)address;
    }
}
