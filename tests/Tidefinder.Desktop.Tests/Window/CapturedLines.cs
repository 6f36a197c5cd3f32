using System.Text;

namespace Tidefinder.Desktop.Tests.Window;

/// <summary>What a child process writes on one of its pipes, line by line, from the threads that read them.</summary>
internal sealed class CapturedLines
{
    private readonly StringBuilder text = new();

    /// <summary>Takes one line as the pipe's reader hands it over; null is the pipe's end.</summary>
    public void Add(string? line)
    {
        if (line is null)
        {
            return;
        }

        lock (text)
        {
            text.AppendLine(line);
        }
    }

    public override string ToString()
    {
        lock (text)
        {
            return text.ToString();
        }
    }
}
