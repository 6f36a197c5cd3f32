/*
 * Checks that the life counter raises its event with the new amount on every write, repeated
 * values included, and applies no lower limit: decrementing from 0 gives -1.
 */
using Tidefinder.State;
using Tidefinder.Tests.Fixtures;

namespace Tidefinder.Tests.State;

public sealed class LivesTests
{
    [Fact]
    public void EveryWriteIsAnnouncedUnchangedValuesAndValuesBelowZeroIncluded()
    {
        var lives = new Lives("Lives");
        var trace = new EventTrace();
        lives.OnAmountChanged += trace.Record<int>("lives");

        lives.Reset(1);
        lives.Amount = 1;
        lives.Decrement();
        lives.Decrement();
        lives.Amount = -4;

        Assert.Equal(["lives:1", "lives:1", "lives:0", "lives:-1", "lives:-4"], trace.Entries);
        Assert.Equal(-4, lives.Amount);
    }
}
