using Tidefinder.Engine;
using Tidefinder.Platform;

namespace Tidefinder.State;

/// <summary>
/// The player's cash, kept across launches. Balance arithmetic saturates at <see cref="int.MaxValue"/>:
/// a long-lived save can earn more than a 32-bit balance holds, and a wrapping sum would turn the
/// fortune negative and then clamp it to nothing.
/// </summary>
public sealed class Wallet : SharedAsset
{
    public const string BalanceKey = "wallet.balance";

    private readonly PreferenceStore store;
    private readonly ObscuredInt _balance = new(0);

    public Wallet(string name, PreferenceStore store)
        : base(name)
    {
        ArgumentNullException.ThrowIfNull(store);
        this.store = store;
    }

    public event Action? OnBalanceChanged;

    /// <summary>Never below 0. Every write raises <see cref="OnBalanceChanged"/>; a write alone saves nothing.</summary>
    public int Balance
    {
        get => _balance.Value;
        set
        {
            _balance.Value = Math.Max(0, value);
            OnBalanceChanged?.Invoke();
        }
    }

    /// <summary>The latest credit the cash display has not animated yet; it writes 0 once shown. Not saved.</summary>
    public int LastCredit { get; set; }

    /// <summary>Changes the balance by <paramref name="amount"/> (floored at 0, capped at int.MaxValue) and saves the result.</summary>
    public void AdjustBalance(int amount)
    {
        // Summed in 64 bits so the cap applies before the value is narrowed back.
        long sum = (long)Balance + amount;
        Balance = (int)Math.Min(sum, int.MaxValue);
        store.SetInt(BalanceKey, Balance);
    }

    public void Credit(int amount)
    {
        LastCredit = amount;
        AdjustBalance(amount);
    }

    /// <summary>Refuses, changing nothing, a non-positive amount or one the balance cannot cover.</summary>
    public bool Debit(int amount)
    {
        if (amount <= 0 || Balance < amount)
        {
            return false;
        }

        AdjustBalance(-amount);
        return true;
    }

    protected override void OnLoaded()
    {
        // Through the setter, so a damaged negative value reads as 0 and listeners hear of the balance;
        // nothing is written back, the stored value stays as it was until the next real change.
        Balance = store.GetInt(BalanceKey, 0);
    }
}
