using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Tidefinder.Bench;

/// <summary>
/// Launches one program and waits for it, timing it from launch to exit. Its standard output and error
/// go to a file, so a failure can be shown and a healthy run leaves the terminal alone.
/// </summary>
/// <remarks>
/// On Linux the child is started with posix_spawn and reaped with wait4, both called directly: wait4
/// hands back the kernel's own peak resident set of the child (ru_maxrss) as it dies, which no sampling
/// of /proc can match for a process that lives a fraction of a second. It has to be the bench's own
/// child and reaped by no one else, which rules out .NET's Process class: it reaps the processes it
/// starts itself, from its SIGCHLD handling, and keeps nothing of their rusage. Nothing else in the bench
/// starts a process meanwhile. Elsewhere the Process class times the child and its peak memory is
/// reported as not measured.
/// </remarks>
internal static unsafe partial class ChildLauncher
{
    private const int OpenReadOnly = 0;
    private const int OpenWriteCreateTruncate = 0x1 | 0x40 | 0x200;
    private const int OwnerReadWrite = 0x180;
    private const int Interrupted = 4;
    private const int KillSignal = 9;

    // glibc's posix_spawn_file_actions_t is 80 bytes; room to spare for any other libc.
    private const int FileActionsSize = 256;

    /// <summary>Whether <see cref="ChildExit.PeakResidentBytes"/> is measured on this system.</summary>
    public static bool MeasuresPeakMemory => OperatingSystem.IsLinux();

    /// <summary>
    /// Runs <paramref name="program"/> to its exit with the bench's environment, less any game variable it
    /// has, plus <paramref name="environment"/>; killed after <paramref name="timeout"/>.
    /// </summary>
    public static ChildExit Run(string program, IReadOnlyDictionary<string, string> environment, string outputFile, TimeSpan timeout)
    {
        return OperatingSystem.IsLinux()
            ? Spawn(program, ChildEnvironment(environment), outputFile, timeout)
            : Start(program, environment, outputFile, timeout);
    }

    private static string[] ChildEnvironment(IReadOnlyDictionary<string, string> overrides)
    {
        var merged = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (System.Collections.DictionaryEntry entry in System.Environment.GetEnvironmentVariables())
        {
            string name = (string)entry.Key;
            if (!name.StartsWith("TIDEFINDER_", StringComparison.Ordinal))
            {
                merged[name] = (string?)entry.Value ?? string.Empty;
            }
        }

        foreach ((string name, string value) in overrides)
        {
            merged[name] = value;
        }

        return [.. merged.Select(pair => pair.Key + "=" + pair.Value)];
    }

    private static ChildExit Spawn(string program, string[] variables, string outputFile, TimeSpan timeout)
    {
        nint path = Marshal.StringToCoTaskMemUTF8(program);
        nint output = Marshal.StringToCoTaskMemUTF8(outputFile);
        nint nothing = Marshal.StringToCoTaskMemUTF8("/dev/null");
        nint[] argv = NativeStrings([program]);
        nint[] envp = NativeStrings(variables);
        byte* actions = stackalloc byte[FileActionsSize];
        try
        {
            Check(posix_spawn_file_actions_init(actions), "posix_spawn_file_actions_init");
            Check(posix_spawn_file_actions_addopen(actions, 0, nothing, OpenReadOnly, 0), "posix_spawn_file_actions_addopen");
            Check(posix_spawn_file_actions_addopen(actions, 1, output, OpenWriteCreateTruncate, OwnerReadWrite), "posix_spawn_file_actions_addopen");
            Check(posix_spawn_file_actions_adddup2(actions, 1, 2), "posix_spawn_file_actions_adddup2");
            fixed (nint* arguments = argv)
            fixed (nint* environment = envp)
            {
                int pid;
                long start = Stopwatch.GetTimestamp();
                Check(posix_spawn(&pid, path, actions, null, arguments, environment), "posix_spawn of " + program);
                return Reap(pid, start, timeout);
            }
        }
        finally
        {
            posix_spawn_file_actions_destroy(actions);
            Marshal.FreeCoTaskMem(path);
            Marshal.FreeCoTaskMem(output);
            Marshal.FreeCoTaskMem(nothing);
            Free(argv);
            Free(envp);
        }
    }

    private static ChildExit Reap(int pid, long start, TimeSpan timeout)
    {
        // A hung child is killed rather than left to hold the bench forever; the wait then reaps it.
        using var watchdog = new Timer(_ => kill(pid, KillSignal), null, timeout, Timeout.InfiniteTimeSpan);
        int status;
        ResourceUsage usage;
        while (wait4(pid, &status, 0, &usage) < 0)
        {
            int error = Marshal.GetLastPInvokeError();
            if (error != Interrupted)
            {
                throw new InvalidOperationException($"wait4 failed with error {error}.");
            }
        }

        TimeSpan elapsed = Stopwatch.GetElapsedTime(start);
        int signal = status & 0x7f;
        int exitCode = signal == 0 ? (status >> 8) & 0xff : 128 + signal;

        // Linux counts ru_maxrss in kilobytes.
        return new ChildExit(exitCode, signal, elapsed, usage.MaxResidentKilobytes * 1024);
    }

    private static ChildExit Start(string program, IReadOnlyDictionary<string, string> environment, string outputFile, TimeSpan timeout)
    {
        var info = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string name in info.Environment.Keys.Where(name => name.StartsWith("TIDEFINDER_", StringComparison.Ordinal)).ToList())
        {
            info.Environment.Remove(name);
        }

        foreach ((string name, string value) in environment)
        {
            info.Environment[name] = value;
        }

        long start = Stopwatch.GetTimestamp();
        using Process process = Process.Start(info) ?? throw new InvalidOperationException("Could not start " + program);
        Task<string> stdout = process.StandardOutput.ReadToEndAsync();
        Task<string> stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeout))
        {
            process.Kill(entireProcessTree: true);
        }

        process.WaitForExit();
        TimeSpan elapsed = Stopwatch.GetElapsedTime(start);
        File.WriteAllText(outputFile, stdout.GetAwaiter().GetResult() + stderr.GetAwaiter().GetResult());
        return new ChildExit(process.ExitCode, 0, elapsed, null);
    }

    private static nint[] NativeStrings(IReadOnlyList<string> values)
    {
        // Null-terminated, as execve wants its argument and environment lists.
        var pointers = new nint[values.Count + 1];
        for (int i = 0; i < values.Count; i++)
        {
            pointers[i] = Marshal.StringToCoTaskMemUTF8(values[i]);
        }

        return pointers;
    }

    private static void Free(nint[] pointers)
    {
        foreach (nint pointer in pointers)
        {
            Marshal.FreeCoTaskMem(pointer);
        }
    }

    private static void Check(int result, string call)
    {
        // The posix_spawn family returns its error number instead of setting errno.
        if (result != 0)
        {
            throw new InvalidOperationException($"{call} failed with error {result}.");
        }
    }

    [LibraryImport("libc")]
    private static partial int posix_spawn(int* pid, nint path, void* fileActions, void* attributes, nint* argv, nint* envp);

    [LibraryImport("libc")]
    private static partial int posix_spawn_file_actions_init(void* fileActions);

    [LibraryImport("libc")]
    private static partial int posix_spawn_file_actions_addopen(void* fileActions, int descriptor, nint path, int flags, int mode);

    [LibraryImport("libc")]
    private static partial int posix_spawn_file_actions_adddup2(void* fileActions, int descriptor, int newDescriptor);

    [LibraryImport("libc")]
    private static partial int posix_spawn_file_actions_destroy(void* fileActions);

    [LibraryImport("libc", SetLastError = true)]
    private static partial int wait4(int pid, int* status, int options, ResourceUsage* usage);

    [LibraryImport("libc")]
    private static partial int kill(int pid, int signal);

    /// <summary>struct rusage on 64-bit Linux: two timevals, then fourteen longs, ru_maxrss first.</summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct ResourceUsage
    {
        public long UserSeconds;
        public long UserMicroseconds;
        public long SystemSeconds;
        public long SystemMicroseconds;
        public long MaxResidentKilobytes;
        public fixed long Rest[13];
    }
}
