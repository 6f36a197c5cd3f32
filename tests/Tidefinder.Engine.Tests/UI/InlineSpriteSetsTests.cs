/*
 * Checks how sprite tags resolve to sprites through named sets. A lookup by set name and index
 * yields an InlineSprite holding a size and a handle, and GetSprite later turns that handle into
 * the sprite to draw. Sets builds the same two sets afresh for each test run, so replacing one
 * does not leak into another.
 */
using Tidefinder.Engine.Rendering;
using Tidefinder.Engine.UI.Text;

namespace Tidefinder.Engine.Tests.UI;

public sealed class InlineSpriteSetsTests
{
    private static readonly Sprite Coin = new("coin", 0.4f, 0.4f);
    /// <summary>
    /// Unequal sides let the size check notice swapped width and height.
    /// </summary>
    private static readonly Sprite Gem = new("gem", 0.6f, 0.3f);
    private static readonly Sprite Star = new("star", 0.5f, 0.5f);

    // Set name, index → the sprite it names, or null for none.
    public static TheoryData<string, int, string?> Lookups => new()
    {
        { "coin", 0, "coin" },
        { "coin", 1, "gem" },
        { "coin", 2, null },
        { "coin", -1, null },
        { "Coin", 0, null },
        { "", 0, "star" },
        { "gems", 0, null },
    };

    [Theory]
    [MemberData(nameof(Lookups))]
    public void ATagFindsItsSpriteBySetAndIndexWithItsSize(string setName, int index, string? expected)
    {
        InlineSpriteSets sets = Sets();

        // The layout asks with a slice of the label's text, never a string of its own.
        string text = $"<sprite=\"{setName}\">";
        // The name starts at 9, the length of the tag's opening up to and including the quote.
        // Names match by exact case, so "Coin" finds nothing.
        bool found = sets.TryGetSprite(text.AsSpan(9, setName.Length), index, out InlineSprite sprite);

        Assert.Equal(expected is not null, found);
        if (expected is not null)
        {
            Sprite drawn = sets.GetSprite(sprite.Handle)!;
            Assert.Equal(expected, drawn.Name);
            Assert.Equal((drawn.Width, drawn.Height), (sprite.Width, sprite.Height));
        }
    }

    [Fact]
    public void ReplacingASetBumpsTheVersionAndLeavesOldHandlesOnTheirSprites()
    {
        InlineSpriteSets sets = Sets();
        Assert.True(sets.TryGetSprite("coin", 0, out InlineSprite before));
        int version = sets.Version;

        sets.Add("coin", [Star]);

        // Labels lay out again when a set changes, so replacing must move the version even though
        // the set count stays 2.
        Assert.Equal(version + 1, sets.Version);
        Assert.Equal(2, sets.SetCount);
        Assert.True(sets.TryGetSprite("coin", 0, out InlineSprite after));
        Assert.Same(Star, sets.GetSprite(after.Handle));
        Assert.Same(Coin, sets.GetSprite(before.Handle));
        // The new set holds one sprite; index 1 must not fall through to the replaced set's gem.
        Assert.False(sets.TryGetSprite("coin", 1, out _));
        // Handles outside the known range give null instead of throwing.
        Assert.Null(sets.GetSprite(-1));
        Assert.Null(sets.GetSprite(100));
    }

    private static InlineSpriteSets Sets()
    {
        var sets = new InlineSpriteSets();
        sets.Add("coin", [Coin, Gem]);
        sets.Add(string.Empty, [Star]);
        return sets;
    }
}
