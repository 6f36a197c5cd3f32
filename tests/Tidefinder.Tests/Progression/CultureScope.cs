using System.Globalization;

namespace Tidefinder.Tests.Progression;

/// <summary>Runs a block under a named culture and puts the previous one back, whatever happens inside.</summary>
internal sealed class CultureScope : IDisposable
{
    private readonly CultureInfo previous = CultureInfo.CurrentCulture;

    public CultureScope(string name) => CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(name);

    public void Dispose() => CultureInfo.CurrentCulture = previous;
}
