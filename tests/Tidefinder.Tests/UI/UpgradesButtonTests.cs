/*
 * Checks the badge that counts how many upgrade tracks the player can afford. Each test builds a
 * ShopRig, adds the badge and steps one frame before the first reading of its label and image. The
 * second test then changes the balance and levels without stepping, so the recount has to happen
 * inside the change notifications themselves.
 */
using Tidefinder.Progression;
using Tidefinder.UI;

namespace Tidefinder.Tests.UI;

public sealed class UpgradesButtonTests
{
    // Levels of Armor, BagSize, Battery, Depth, DetectionRate on the rig's ladder (next prices 250, 500,
    // 12,500, then none), the balance → the count shown and whether the badge is shown.
    public static TheoryData<int[], int, string, bool> Counts => new()
    {
        { [0, 0, 0, 0, 0], 249, "0", false },
        { [0, 0, 0, 0, 0], 250, "5", true },
        { [1, 3, 3, 1, 3], 700, "2", true },
        { [0, 1, 2, 3, 3], 500, "2", true },
        { [3, 3, 3, 3, 3], int.MaxValue, "0", false },
    };

    /// <summary>
    /// Each track is priced alone: with 700, Armor and Depth at level 1 cost 500 each and both
    /// count, though together they would cost 1,000.
    /// </summary>
    [Theory]
    [MemberData(nameof(Counts))]
    public void TheBadgeCountsEachAffordableTrackAgainstTheWholeBalance(int[] levels, int balance, string count, bool shown)
    {
        var rig = new ShopRig();
        SetLevels(rig, levels);
        rig.Wallet.Balance = balance;
        UpgradesButton badge = rig.AddBadge();

        rig.Harness.Step();

        Assert.Equal((count, shown), (badge.CountLabel!.Text, badge.AvailableImage!.ActiveSelf));
    }

    [Fact]
    public void TheBadgeCountsOnlyItsOwnTracksAndRecountsOnEveryBalanceOrLevelChangeUntilDestroyed()
    {
        var rig = new ShopRig();
        UpgradesButton badge = rig.AddBadge(nameof(Depth), nameof(Battery));
        rig.Harness.Step();
        Assert.Equal(("0", false), (badge.CountLabel!.Text, badge.AvailableImage!.ActiveSelf));

        rig.Wallet.Credit(400);
        Assert.Equal(("2", true), (badge.CountLabel.Text, badge.AvailableImage.ActiveSelf));

        // The debit is heard first (both at 150 now, none affordable) and then the new level.
        Assert.True(rig.Depth.Upgrade(rig.Wallet));
        Assert.Equal(("0", false), (badge.CountLabel.Text, badge.AvailableImage.ActiveSelf));

        // At level 3 Battery has no next price, so 500 pays for Depth alone, now at level 1.
        rig.SetLevel(nameof(Battery), 3);
        rig.Wallet.Balance = 500;
        Assert.Equal("1", badge.CountLabel.Text);

        rig.Scene.Destroy(badge.SceneObject);
        rig.Harness.Step();
        // A badge still listening would now show "0", so the kept "1" proves it stopped.
        rig.Wallet.Balance = 0;
        rig.SetLevel(nameof(Depth), 0);
        Assert.Equal("1", badge.CountLabel.Text);
    }

    private static void SetLevels(ShopRig rig, int[] levels)
    {
        // The order must match the columns of the level arrays, which are read by index.
        string[] kinds = [nameof(Armor), nameof(BagSize), nameof(Battery), nameof(Depth), nameof(DetectionRate)];
        for (int i = 0; i < kinds.Length; i++)
        {
            rig.SetLevel(kinds[i], levels[i]);
        }
    }
}
