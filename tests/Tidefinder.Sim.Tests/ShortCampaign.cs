using Tidefinder.Engine;
using Tidefinder.Testing;

namespace Tidefinder.Sim.Tests;

/// <summary>A few seeded runs of the real game, played once for every test of the class, with their report written.</summary>
public sealed class ShortCampaign : IDisposable
{
    public const int Runs = 3;

    private readonly DirectoryInfo folder = Directory.CreateTempSubdirectory("tidefinder-sim-");

    public ShortCampaign()
    {
        Options = new SimOptions { Runs = Runs, Seed = 5, ContentFolder = RepositoryContent.Folder, OutFolder = folder.FullName };
        Result = Campaign.Play(Options, new ThrowingLog());
        Files = ReportFiles.Write(Result, Options.OutFolder);
    }

    public SimOptions Options { get; }

    public CampaignResult Result { get; }

    public ReportFiles Files { get; }

    public void Dispose() => folder.Delete(recursive: true);

    /// <summary>The project's own sounds must all synthesise; a complaint is a fault of the content.</summary>
    private sealed class ThrowingLog : ILog
    {
        public void Write(LogLevel level, string message) => throw new InvalidOperationException(message);
    }
}
