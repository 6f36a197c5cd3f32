namespace Tidefinder.Desktop.Services;

/// <summary>How the per-install key came to be this session.</summary>
internal enum InstallKeyOrigin
{
    /// <summary>Read from its file, as on every start but the first.</summary>
    Loaded,

    /// <summary>No key file was there; a new key was made and saved.</summary>
    Created,

    /// <summary>The key file was unreadable as a key; it was renamed aside and a new key made.</summary>
    ReplacedDamaged,
}
