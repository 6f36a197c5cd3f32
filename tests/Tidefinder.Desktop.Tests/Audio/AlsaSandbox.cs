using System.Runtime.InteropServices;

namespace Tidefinder.Desktop.Tests.Audio;

/// <summary>
/// Points ALSA at a configuration of the test's choosing for as long as it lives: a private HOME whose
/// .asoundrc replaces the default device. The native environment is changed too (through libc), since
/// that is what ALSA reads when raylib opens the device. The sound server is pointed nowhere, so a
/// machine that runs one still reaches ALSA and never the speakers.
/// </summary>
internal sealed class AlsaSandbox : IDisposable
{
    public const string NullDevice = "pcm.!default { type null }";

    /// <summary>
    /// Takes what the game plays as 16-bit stereo at 48 kHz and writes it, raw, to <see cref="CaptureFile"/>,
    /// as fast as it comes (a null device behind it sets no pace).
    /// </summary>
    public const string CaptureDevice =
        "pcm.!default { type plug slave { pcm \"capture\" format S16_LE rate 48000 channels 2 } }\n" +
        "pcm.capture { type file slave.pcm \"null\" file \"" + HomeToken + "/capture.raw\" format \"raw\" }";

    // No machine has a hundredth sound card: opening the default device fails.
    public const string MissingDevice = "pcm.!default { type hw card 99 }\nctl.!default { type hw card 99 }";

    // Stands for the sandbox's own folder in a configuration, which does not exist until the sandbox does.
    private const string HomeToken = "@HOME@";

    private static readonly string[] Variables = ["HOME", "XDG_CONFIG_HOME", "PULSE_SERVER"];
    private static readonly string[] LibraryPaths = ["libasound.so.2"];

    private readonly DirectoryInfo home;
    private readonly Dictionary<string, string?> saved = [];

    private AlsaSandbox(string configuration)
    {
        home = Directory.CreateTempSubdirectory("tidefinder-alsa-");
        File.WriteAllText(Path.Combine(home.FullName, ".asoundrc"), configuration.Replace(HomeToken, home.FullName, StringComparison.Ordinal) + "\n");
        foreach (string name in Variables)
        {
            saved[name] = System.Environment.GetEnvironmentVariable(name);
        }

        Set("HOME", home.FullName);
        Set("XDG_CONFIG_HOME", Path.Combine(home.FullName, ".config"));
        Set("PULSE_SERVER", "unix:" + Path.Combine(home.FullName, "no-sound-server"));
    }

    /// <summary>Where <see cref="CaptureDevice"/> writes what it is given.</summary>
    public string CaptureFile => Path.Combine(home.FullName, "capture.raw");

    /// <summary>Whether this machine has an ALSA to point anywhere; if not, <paramref name="why"/> says so.</summary>
    public static bool IsAvailable(out string why)
    {
        if (!OperatingSystem.IsLinux())
        {
            why = "ALSA exists only on Linux.";
            return false;
        }

        foreach (string library in LibraryPaths)
        {
            if (NativeLibrary.TryLoad(library, out IntPtr handle))
            {
                NativeLibrary.Free(handle);
                why = string.Empty;
                return true;
            }
        }

        why = "libasound is not installed, so there is no ALSA to point at a test device (install libasound2).";
        return false;
    }

    public static AlsaSandbox Create(string configuration) => new(configuration);

    public void Dispose()
    {
        foreach ((string name, string? value) in saved)
        {
            Set(name, value);
        }

        home.Delete(recursive: true);
    }

    private static void Set(string name, string? value)
    {
        System.Environment.SetEnvironmentVariable(name, value);
        int result = value is null ? UnsetNative(name) : SetNative(name, value, 1);
        if (result != 0)
        {
            throw new InvalidOperationException($"Could not set {name} for ALSA (errno {Marshal.GetLastPInvokeError()}).");
        }
    }

    // A plain import: this project compiles no unsafe code, which the source-generated kind needs.
    [DllImport("libc", EntryPoint = "setenv", SetLastError = true)]
    private static extern int SetNative([MarshalAs(UnmanagedType.LPUTF8Str)] string name, [MarshalAs(UnmanagedType.LPUTF8Str)] string value, int overwrite);

    [DllImport("libc", EntryPoint = "unsetenv", SetLastError = true)]
    private static extern int UnsetNative([MarshalAs(UnmanagedType.LPUTF8Str)] string name);
}
