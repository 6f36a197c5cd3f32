namespace Tidefinder.Desktop.Services;

/// <summary>The type column of a saved row; the numbers are on disk and part of each row's seal.</summary>
internal enum StoredKind : byte
{
    Int = 1,
    Bool = 2,
}
