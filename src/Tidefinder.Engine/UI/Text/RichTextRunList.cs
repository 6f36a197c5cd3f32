namespace Tidefinder.Engine.UI.Text;

/// <summary>
/// The runs of one parse. Owned by the caller and reused: it is cleared at the start of every parse and
/// only ever grows, so parsing the same kind of text each frame allocates nothing once warm.
/// </summary>
public sealed class RichTextRunList
{
    private const int InitialCapacity = 8;

    private TextRun[] runs = new TextRun[InitialCapacity];
    private int count;

    public ReadOnlySpan<TextRun> Runs => runs.AsSpan(0, count);

    public int Count => count;

    public void Clear() => count = 0;

    internal void Add(in TextRun run)
    {
        if (count == runs.Length)
        {
            Array.Resize(ref runs, runs.Length * 2);
        }

        runs[count++] = run;
    }
}
