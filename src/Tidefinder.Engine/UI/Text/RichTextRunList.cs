namespace Tidefinder.Engine.UI.Text;

/// <summary>
/// The runs of one parse. Owned by the caller and reused: it is cleared at the start of every parse and
/// only ever grows, so parsing the same kind of text each frame allocates nothing once warm.
/// </summary>
public sealed class RichTextRunList
{
    private const int InitialCapacity = 8;

    private TextRun[] _runs = new TextRun[InitialCapacity];
    private int _count;

    public ReadOnlySpan<TextRun> Runs => _runs.AsSpan(0, _count);

    public int Count => _count;

    public void Clear() => _count = 0;

    internal void Add(in TextRun run)
    {
        if (_count == _runs.Length)
        {
            Array.Resize(ref _runs, _runs.Length * 2);
        }

        _runs[_count++] = run;
    }
}
