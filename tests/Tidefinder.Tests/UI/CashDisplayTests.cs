/*
 * Tests how the cash display shows balance changes: debits and direct writes appear at once, while
 * a credit is counted up after a short wait, with one sound. The pending amount travels through
 * the wallet's LastCredit, which the first display to become visible takes and clears, so other
 * displays show the final balance straight away. Time advances only through the rig's steps of
 * 0.05 s, which lets the tests tie frames to moments of the count.
 */
using Tidefinder.Tests.Progression;
using Tidefinder.UI;

namespace Tidefinder.Tests.UI;

public sealed class CashDisplayTests
{
    private const float Frame = 0.05f;

    /// <summary>
    /// Halves go to the even neighbour, so 101.5 gives 102 but 100.5 gives 100. The last row
    /// matters because float cannot hold 2,147,483,647 exactly, and the result must still end on
    /// that number.
    /// </summary>
    [Theory]
    [InlineData(100, 103, 0.5f, 102)] // 101.5: the even neighbour is above
    [InlineData(100, 101, 0.5f, 100)] // 100.5: the even neighbour is below
    [InlineData(100, 103, 0.3f, 101)] // 100.9
    [InlineData(100, 103, 0.6f, 102)] // 101.8
    [InlineData(0, 1_000_000, 0.25f, 250_000)]
    [InlineData(2_147_483_000, 2_147_483_647, 1f, int.MaxValue)]
    public void CountsToTheNearestAmountWithTiesToEven(long from, long to, float progress, int shown) =>
        Assert.Equal(shown, CashDisplay.CountValue(from, to, progress));

    [Fact]
    public void ADebitShowsAtOnceWithoutASound()
    {
        using var culture = new CultureScope("en-US");
        var rig = new HudRig(Frame);
        rig.Wallet.Balance = 1500;
        CashDisplay display = rig.Cash("cash");
        rig.Step();
        Assert.Equal(Shown(1500), display.Label!.Text);

        Assert.True(rig.Wallet.Debit(600));

        Assert.Equal(Shown(900), display.Label.Text);
        // Thirty frames are 1.5 s, longer than the 0.9 s of wait and count, so a count started
        // late by the debit would show up here.
        rig.Step(30);
        Assert.Equal(Shown(900), display.Label.Text);
        Assert.Equal(0, rig.CountPlays);
    }

    [Fact]
    public void ACreditMadeBehindHiddenScreensIsCountedUpByTheFirstDisplayShown()
    {
        var rig = new HudRig(Frame);
        rig.Wallet.Balance = 100;
        var shop = rig.Scene.CreateObject("shop");
        CashDisplay first = rig.Cash("menu cash");
        CashDisplay second = rig.Cash("shop cash", shop);
        rig.Step();
        rig.Screen.SetActive(false);
        shop.SetActive(false);

        rig.Wallet.Credit(3);
        // With both screens hidden nobody has taken the credit, so it is still pending in the
        // wallet.
        Assert.Equal(3, rig.Wallet.LastCredit);

        rig.Screen.SetActive(true);
        shop.SetActive(true);
        // Activating the first screen claims the credit. By the time the shop appears nothing is
        // left to count, and its label reads 103 directly.
        Assert.Equal(0, rig.Wallet.LastCredit);
        Assert.Equal(Shown(103), second.Label!.Text);

        // Frame by frame: the old text during the 0.2 s wait, then the count over 0.7 s.
        var shown = new List<string>();
        var plays = new List<int>();
        var counting = new List<bool>();
        for (int i = 0; i < 20; i++)
        {
            // Sampling comes before the step, so entry i describes the moment i × 0.05 s: index 3
            // is 0.15 s, still inside the wait, and index 17 is 0.85 s.
            shown.Add(first.Label!.Text);
            plays.Add(rig.CountPlays);
            counting.Add(rig.Scene.RunningTaskCount > 0);
            rig.Step();
        }

        Assert.Equal([Shown(100), Shown(100), Shown(100), Shown(100)], shown[..4]);
        Assert.Equal([0, 0, 0, 0], plays[..4]);
        Assert.Equal(1, rig.CountPlays);
        // Distinct folds the repeated frames together and keeps the order of first appearance, so
        // no amount between 100 and 103 may be skipped.
        Assert.Equal([Shown(100), Shown(101), Shown(102), Shown(103)], shown.Distinct());
        Assert.True(counting[17], "still counting at 0.85 s");
        Assert.False(counting[19], "done by 0.95 s");
        Assert.Equal(Shown(103), first.Label!.Text);
        Assert.Equal(Shown(103), second.Label.Text);
    }

    [Fact]
    public void TheCountEndsOnTheBalanceOfThatMomentAndANewChangeReplacesIt()
    {
        var rig = new HudRig(Frame);
        rig.Wallet.Balance = 100;
        CashDisplay display = rig.Cash("cash");
        rig.Step();

        rig.Wallet.Credit(50);
        // Eight frames are 0.4 s, which is past the wait but well before the end of the count.
        rig.Step(8);
        Assert.NotEqual(Shown(150), display.Label!.Text);

        // A debit mid-count shows the new balance, and the count no longer overwrites it.
        Assert.True(rig.Wallet.Debit(20));
        Assert.Equal(Shown(130), display.Label.Text);
        rig.Step(30);
        Assert.Equal(Shown(130), display.Label.Text);
        // The one play belongs to the interrupted credit; the debit that replaces the count adds
        // none.
        Assert.Equal(1, rig.CountPlays);
    }

    /// <summary>
    /// The current culture is read at the moment of the call, so expectations match the label with
    /// or without a CultureScope.
    /// </summary>
    private static string Shown(int amount) => "<sprite=\"coin\" index=0>" + amount.ToString("n0", System.Globalization.CultureInfo.CurrentCulture);
}
