using System.Diagnostics;

namespace Tidefinder.Desktop.Tests.Disk;

/// <summary>
/// A small memory-backed file system of its own (Linux tmpfs), so a test can fill it to the last byte
/// and free it again. Mounting needs root; where it cannot be done the test skips and says why.
/// </summary>
internal sealed class SmallDisk : IDisposable
{
    private const string FillerName = "filler";
    private const int FillChunk = 4096;

    private SmallDisk(string path)
    {
        Path = path;
    }

    public string Path { get; }

    /// <summary>Mounts a fresh disk of <paramref name="bytes"/>, or null with the reason it cannot be.</summary>
    public static SmallDisk? TryMount(int bytes, out string reason)
    {
        reason = "";
        if (!OperatingSystem.IsLinux())
        {
            reason = "a tmpfs of its own needs Linux";
            return null;
        }

        var path = Directory.CreateTempSubdirectory("tidefinder-disk-").FullName;
        var (exit, errors) = RunTool("mount", "-t", "tmpfs", "-o", $"size={bytes}", "tmpfs", path);
        if (exit != 0)
        {
            Directory.Delete(path);
            reason = $"cannot mount a small tmpfs here (needs root): {errors.Trim()}";
            return null;
        }

        return new SmallDisk(path);
    }

    /// <summary>Takes every free byte with a filler file; what is already on the disk keeps its room.</summary>
    public void Fill()
    {
        using var filler = new FileStream(System.IO.Path.Combine(Path, FillerName), FileMode.Append, FileAccess.Write, FileShare.None, 1);
        var chunk = new byte[FillChunk];
        for (var size = FillChunk; size >= 1; size /= 2)
        {
            try
            {
                while (true)
                {
                    filler.Write(chunk, 0, size);
                }
            }
            catch (IOException)
            {
                // Full at this size; a smaller one may still take the last bytes.
            }
        }
    }

    public void Free() => File.Delete(System.IO.Path.Combine(Path, FillerName));

    public void Dispose()
    {
        RunTool("umount", "-l", Path);
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
            // Left in the temporary folder.
        }
    }

    private static (int Exit, string Errors) RunTool(string tool, params string[] arguments)
    {
        var info = new ProcessStartInfo(tool) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var argument in arguments)
        {
            info.ArgumentList.Add(argument);
        }

        try
        {
            using var process = Process.Start(info)!;
            var errors = process.StandardError.ReadToEnd();
            process.WaitForExit();
            return (process.ExitCode, errors);
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            return (-1, e.Message);
        }
    }
}
