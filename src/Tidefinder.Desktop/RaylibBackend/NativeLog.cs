using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Raylib_cs;
using Tidefinder.Engine;

namespace Tidefinder.Desktop.RaylibBackend;

/// <summary>
/// Sends what the native libraries would print on the terminal to the game's log instead, at its level:
/// raylib's trace log (its warnings and errors; its chatter stays off) and, on Linux, the sound library's
/// error reports, which otherwise fill the console of any machine without a sound card. The player's
/// terminal then shows only the one line the game itself has to say.
/// </summary>
internal static unsafe class NativeLog
{
    private const int MessageRoom = 1024;

    // The native side calls back through plain function pointers, with nothing to carry an instance: the
    // log they write to has to be reachable from a static, set once at start-up before any native call.
    private static ILog? target;

    /// <summary>Routes raylib's and the sound library's messages to <paramref name="log"/>; call it before raylib starts anything.</summary>
    public static void Route(ILog log)
    {
        target = log;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetTraceLogCallback(&OnRaylibMessage);
        if (OperatingSystem.IsLinux())
        {
            RouteSoundLibrary();
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnRaylibMessage(int level, sbyte* text, sbyte* args)
    {
        try
        {
            byte* buffer = stackalloc byte[MessageRoom];
            int length = OperatingSystem.IsWindows()
                ? WindowsFormat(buffer, MessageRoom, text, args)
                : UnixFormat(buffer, MessageRoom, text, args);
            string message = length > 0
                ? Encoding.UTF8.GetString(buffer, Math.Min(length, MessageRoom - 1))
                : new string(text);
            target?.Write(LevelOf(level), "raylib: " + message);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            target?.Write(LevelOf(level), "raylib: " + new string(text));
        }
    }

    /// <summary>
    /// The sound library reports through a handler with a format and arguments of its own; only the fixed
    /// part (where, which call, the error) can be read here, which says enough for the log. It reports every
    /// device it probes and fails to find, also when a later one plays, so its reports are notes: whether
    /// sound could be had at all is the audio output's own warning.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnSoundLibraryError(sbyte* file, int line, sbyte* function, int error, sbyte* format)
    {
        string where = function is null ? "?" : new string(function);
        string what = format is null ? "" : new string(format);
        target?.Write(LogLevel.Info, $"sound library: {where} ({error}): {what}");
    }

    private static void RouteSoundLibrary()
    {
        try
        {
            _ = SetSoundLibraryErrorHandler(&OnSoundLibraryError);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No sound library on the machine: nothing of it can print either.
        }
    }

    private static LogLevel LevelOf(int level) => level switch
    {
        >= (int)TraceLogLevel.Error => LogLevel.Error,
        (int)TraceLogLevel.Warning => LogLevel.Warning,
        _ => LogLevel.Info,
    };

    [DllImport("libc", EntryPoint = "vsnprintf", CallingConvention = CallingConvention.Cdecl)]
    private static extern int UnixFormat(byte* buffer, nuint size, sbyte* format, sbyte* args);

    [DllImport("msvcrt", EntryPoint = "vsnprintf", CallingConvention = CallingConvention.Cdecl)]
    private static extern int WindowsFormat(byte* buffer, nuint size, sbyte* format, sbyte* args);

    [DllImport("libasound.so.2", EntryPoint = "snd_lib_error_set_handler", CallingConvention = CallingConvention.Cdecl)]
    private static extern int SetSoundLibraryErrorHandler(delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void> handler);
}
