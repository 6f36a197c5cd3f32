namespace Tidefinder.Desktop.Tests.Audio;

/// <summary>
/// The raylib audio tests change the process's environment and open raylib's one audio device, so they
/// run alone, after every test that may run in parallel.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class RaylibAudioCollection
{
    public const string Name = "raylib audio";
}
