using System.Globalization;

namespace Tidefinder.Sim;

/// <summary>What a soak played and found; <see cref="Summary"/> is the one line it prints.</summary>
public sealed class SoakResult(int planned, int seeds, int referenceRun)
{
    private const double Megabyte = 1024d * 1024d;

    public int Planned { get; } = planned;

    public int Seeds { get; } = seeds;

    /// <summary>The run after which the heap is first measured.</summary>
    public int ReferenceRun { get; } = referenceRun;

    public int Played { get; set; }

    public List<SoakViolation> Violations { get; } = [];

    /// <summary>The most saved keys read back after one run.</summary>
    public int KeysChecked { get; set; }

    public List<long> FinalBalances { get; } = [];

    public long? HeapAtReference { get; set; }

    public long HeapAtEnd { get; set; }

    public TimeSpan Elapsed { get; set; }

    /// <summary>The heap's change from the reference run to the end, as a fraction; null before the reference run was reached.</summary>
    public double? HeapChange => HeapAtReference is > 0 and { } reference ? (double)(HeapAtEnd - reference) / reference : null;

    public bool Passed => Violations.Count == 0;

    public string Summary => string.Create(
        CultureInfo.InvariantCulture,
        $"soak: {Played} of {Planned} runs over {Seeds} seeds in {Elapsed.TotalSeconds:0} s ({Elapsed.TotalMilliseconds / Math.Max(1, Played):0} ms a run), "
        + $"{Violations.Count} violations; {KeysChecked} saved keys re-read after every run; final balances {string.Join(", ", FinalBalances)}; "
        + $"managed heap {(HeapAtReference ?? 0) / Megabyte:0.0} MB after run {ReferenceRun}, {HeapAtEnd / Megabyte:0.0} MB after run {Played} ({HeapChange ?? 0:+0.0 %;-0.0 %})");
}
