using System.Security.Cryptography;

namespace Tidefinder.State;

/// <summary>
/// An integer that never sits in memory as itself, so a memory scanner looking for the number on
/// screen finds nothing to edit. The mask changes on every write, so the stored bits of equal values
/// differ from one write to the next. Reads and writes behave exactly as a plain int.
/// </summary>
internal sealed class ObscuredInt
{
    private int key;
    private int masked;

    public ObscuredInt(int value) => Value = value;

    public int Value
    {
        get => masked ^ key;
        set
        {
            key = RandomNumberGenerator.GetInt32(int.MinValue, int.MaxValue);
            masked = value ^ key;
        }
    }
}
