namespace Tidefinder.Package;

/// <summary>A package could not be made; the message says why in terms a developer can act on.</summary>
internal sealed class PackageException(string message) : Exception(message);
