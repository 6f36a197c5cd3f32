using Tidefinder.Art;
using Tidefinder.Content;
using Tidefinder.Desktop.Host;
using Tidefinder.Desktop.RaylibBackend;
using Tidefinder.Desktop.Services;
using Tidefinder.Engine;
using Tidefinder.Engine.Audio;
using Tidefinder.State;

namespace Tidefinder.Showcase;

/// <summary>
/// Opens the media showcase in the game's own window, drawing, input and sound: the art, materials,
/// particles, labels and a looping sound, with nothing of a run. It keeps nothing: preferences live in
/// memory and the log goes to the terminal. The game's test hooks (screenshots, exit after a number of
/// frames) work here as well, and it exits with the game's codes.
/// </summary>
public static class Program
{
    public static int Main()
    {
        if (DisplayProbe.FindProblem() is { } problem)
        {
            Console.Error.WriteLine(problem);
            return Desktop.Program.NoDisplay;
        }

        using var log = new FileLog(null);
        string contentFolder = GameMedia.ContentFolderBeside(AppContext.BaseDirectory);
        Palette palette;
        ParticlePresets particles;
        try
        {
            string contentData = Path.Combine(contentFolder, GameScene.DataFolderName);
            palette = ContentLoader.LoadPalette(contentData);
            particles = ContentLoader.LoadParticles(contentData, palette);
        }
        catch (ContentException e)
        {
            Console.Error.WriteLine(e.Message);
            return Desktop.Program.BrokenContent;
        }

        WindowSettings window = WindowSettings.Default;
        Task<GameMedia> media = GameMedia.StartLoading(contentFolder, DesktopHost.PredictDensity(window), log);
        using var store = SqlitePreferenceStore.InMemory(log);
        var preferences = new Preferences(nameof(Preferences), store);
        preferences.Load();

        var scene = new Scene();
        NativeLog.Route(log);
        using var audio = new RaylibAudioOutput(log);
        AudioSystem.Attach(scene, audio);
        HostTestHooks hooks = HostTestHooks.Read(Environment.GetEnvironmentVariable, log);
        var options = new HostOptions(window, SettingsFile: null, hooks, log, AppContext.BaseDirectory, media, audio);
        var host = new DesktopHost(scene, loaded => ShowcaseScene.Populate(scene, loaded, preferences, palette, particles), options);
        bool ran;
        try
        {
            ran = host.Run();
        }
        finally
        {
            preferences.Unload();
        }

        if (!ran)
        {
            Console.Error.WriteLine("The showcase could not open its window: no usable display or graphics driver.");
            return Desktop.Program.NoDisplay;
        }

        return Desktop.Program.Success;
    }
}
