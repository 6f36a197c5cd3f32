using Tidefinder.Engine;

namespace Tidefinder.State;

/// <summary>Hits the detector can still take in this run. Unbounded: it may reach zero or go below.</summary>
public sealed class Lives : SharedAsset
{
    private int _amount;

    public Lives(string name)
        : base(name)
    {
    }

    /// <summary>Raised on every write, the same value included.</summary>
    public event Action<int>? OnAmountChanged;

    public int Amount
    {
        get => _amount;
        set
        {
            _amount = value;
            OnAmountChanged?.Invoke(value);
        }
    }

    public void Decrement() => Amount--;

    public void Reset(int maxLives) => Amount = maxLives;
}
