namespace Tidefinder.Desktop.Services;

/// <summary>One saved value: its type and its number (a bool is 0 or 1).</summary>
internal readonly record struct StoredValue(StoredKind Kind, int Value)
{
    public static StoredValue FromInt(int value) => new(StoredKind.Int, value);

    public static StoredValue FromBool(bool value) => new(StoredKind.Bool, value ? 1 : 0);
}
