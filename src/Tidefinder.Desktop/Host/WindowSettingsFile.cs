using System.Text.Json;
using Tidefinder.Desktop.Services;
using Tidefinder.Engine;

namespace Tidefinder.Desktop.Host;

/// <summary>
/// The host's own small file in the data folder (not part of the saved progress): the window comes back
/// where the player left it. Whatever is wrong with the file, the window opens with its defaults and the
/// log says why; the file is never a reason not to start.
/// </summary>
internal sealed class WindowSettingsFile
{
    public const string FileName = "window.json";

    // Anything larger is not ours; reading it whole would only waste memory.
    private const long MaximumFileBytes = 4096;

    private readonly ILog log;

    public WindowSettingsFile(string dataFolder, ILog log)
    {
        ArgumentNullException.ThrowIfNull(dataFolder);
        ArgumentNullException.ThrowIfNull(log);
        Path = System.IO.Path.Combine(dataFolder, FileName);
        this.log = log;
    }

    public string Path { get; }

    public WindowSettings Load()
    {
        string text;
        try
        {
            var info = new FileInfo(Path);
            if (!info.Exists)
            {
                return WindowSettings.Default;
            }

            if (info.Length > MaximumFileBytes)
            {
                return Damaged($"it is {info.Length} bytes long");
            }

            text = File.ReadAllText(Path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Write(LogLevel.Warning, $"Cannot read the window settings {Path} ({e.Message}); opening the default window.");
            return WindowSettings.Default;
        }

        WindowSettings? settings;
        try
        {
            settings = JsonSerializer.Deserialize(text, WindowSettingsJson.Default.WindowSettings);
        }
        catch (JsonException e)
        {
            return Damaged(e.Message);
        }

        if (settings is null)
        {
            return Damaged("it holds no settings");
        }

        return settings.Problem() is { } problem ? Damaged(problem) : settings;
    }

    /// <summary>Writes the settings atomically; a failure is logged, since closing the window must still quit cleanly.</summary>
    public bool Save(WindowSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        try
        {
            AtomicFile.WriteAllText(Path, JsonSerializer.Serialize(settings, WindowSettingsJson.Default.WindowSettings));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Write(LogLevel.Warning, $"Cannot save the window settings {Path} ({e.Message}); the window may not reopen where it was.");
            return false;
        }
    }

    private WindowSettings Damaged(string reason)
    {
        log.Write(LogLevel.Warning, $"The window settings {Path} are damaged ({reason}); opening the default window.");
        return WindowSettings.Default;
    }
}
