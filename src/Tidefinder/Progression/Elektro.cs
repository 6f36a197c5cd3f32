using Tidefinder.Platform;
using Tidefinder.State;

namespace Tidefinder.Progression;

/// <summary>Unlocked by holding a cash balance; spending it afterwards does not lock the skin again.</summary>
public sealed class Elektro : Skin
{
    private readonly Wallet wallet;
    private readonly int _requiredBalance;

    public Elektro(string name, PreferenceStore store, Wallet wallet, int requiredBalance)
        : base(name, store, SkinType.Elektro, earned: true)
    {
        ArgumentNullException.ThrowIfNull(wallet);
        this.wallet = wallet;
        this._requiredBalance = requiredBalance;
    }

    public int RequiredBalance => _requiredBalance;

    public override bool MeetsRequirement() => wallet.Balance >= _requiredBalance;

    protected override void LoadRequirementSources() => wallet.Load();
}
