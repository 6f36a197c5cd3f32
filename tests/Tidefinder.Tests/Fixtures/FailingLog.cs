using Tidefinder.Engine;

namespace Tidefinder.Tests.Fixtures;

/// <summary>The loaders log a file they cannot use and go on; over the project's own content that must fail the test.</summary>
internal sealed class FailingLog : ILog
{
    public void Write(LogLevel level, string message) => throw new InvalidOperationException(message);
}
