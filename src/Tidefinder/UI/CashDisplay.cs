using Tidefinder.Animation;
using Tidefinder.Audio;
using Tidefinder.Engine;
using Tidefinder.Engine.UI;
using Tidefinder.State;

namespace Tidefinder.UI;

/// <summary>
/// The cash label. A credit is counted up from the old balance to the new one by the first display that
/// is on screen to show it; the wallet keeps the credit pending until then, so a payout made behind a
/// hidden screen is still celebrated when that screen appears. Anything else shows at once.
/// </summary>
public sealed class CashDisplay : Component
{
    /// <summary>An inline coin from the text sprite set, then the amount with thousands separators.</summary>
    public const string CashFormat = "<sprite=\"coin\" index=0>{0:n0}";

    /// <summary>Seconds the old amount stays up before the count starts, so the eye finds the label first.</summary>
    public const float CountDelay = 0.2f;

    public const float CountDuration = 0.7f;

    private readonly Action refreshCash;
    private readonly KeyframeTween count;
    private long countFrom;
    private long countTo;
    private bool started;

    public CashDisplay(Wallet wallet, Label label, SoundEffect countSound)
    {
        Wallet = wallet;
        Label = label;
        CountSound = countSound;
        refreshCash = RefreshCash;
        count = new KeyframeTween(ApplyCount, FinishCount) { Delay = CountDelay, OnBegin = PlayCountSound };
        count.Begin(0f).Then(EasingMode.Linear, 1f, CountDuration);
    }

    public Wallet Wallet { get; }

    public Label Label { get; }

    public SoundEffect CountSound { get; }

    public void RefreshCash()
    {
        // A hidden screen leaves the credit pending for whichever display is seen next.
        if (!SceneObject.ActiveInHierarchy)
        {
            return;
        }


        // A count still running would overwrite whatever this refresh shows on its next frame.
        count.Stop();
        if (Wallet.LastCredit <= 0)
        {
            SetBalanceLabel(Wallet.Balance);
            return;
        }

        int endVal = Wallet.Balance;
        int startVal = (int)Math.Max(0L, (long)endVal - Wallet.LastCredit);

        // Consumed here, so the other displays refreshed by the same change show the new balance at once.
        Wallet.LastCredit = 0;
        countFrom = startVal;
        countTo = endVal;
        count.Play(this);
    }

    public void SetBalanceLabel(int val) => Label.SetNumber(val, CashFormat);

    /// <summary>
    /// The amount shown <paramref name="progress"/> of the way through a count: the nearest whole amount,
    /// a tie going to the even neighbour.
    /// </summary>
    public static int CountValue(long startVal, long endVal, float progress)
    {
        // In 64 bits: a count near the saturated balance must not wrap on its way there.
        double shown = startVal + ((endVal - startVal) * (double)progress);
        return (int)Math.Round(shown, MidpointRounding.ToEven);
    }

    protected override void OnEnable()
    {
        // The first enabling is followed by Start, which refreshes once it has subscribed.
        if (started)
        {
            RefreshCash();
        }
    }

    protected override void Start()
    {
        started = true;
        Wallet.OnBalanceChanged += refreshCash;
        RefreshCash();
    }

    protected override void OnDestroy()
    {
        Wallet.OnBalanceChanged -= refreshCash;
    }

    private void PlayCountSound() => CountSound.Play();

    private void ApplyCount(float value) => SetBalanceLabel(CountValue(countFrom, countTo, value));

    private void FinishCount() => SetBalanceLabel(Wallet.Balance);
}
