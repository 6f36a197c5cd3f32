/*
 * Stands in for a sprite source in the layout tests with a fixed set of sprites, whose sizes
 * matter to inline layout through their proportions: 40 by 20 becomes 20 by 10 at font size 10.
 */
using Tidefinder.Engine.UI.Text;

namespace Tidefinder.Engine.Tests.Text;

/// <summary>"coin" 0 is square, "coin" 1 twice as wide as tall, the default set's 0 square; nothing else exists.</summary>
internal sealed class TestSprites : IInlineSpriteSource
{
    public const int CoinHandle = 100;
    public const int WideCoinHandle = 101;
    public const int DefaultHandle = 7;

    public bool TryGetSprite(ReadOnlySpan<char> setName, int index, out InlineSprite sprite)
    {
        // An ordinal comparison, so the name must match in case too.
        bool coin = setName.SequenceEqual("coin");
        if (coin && index == 0)
        {
            sprite = new InlineSprite(CoinHandle, 20f, 20f);
        }
        else if (coin && index == 1)
        {
            sprite = new InlineSprite(WideCoinHandle, 40f, 20f);
        }
        else if (setName.IsEmpty && index == 0)
        {
            sprite = new InlineSprite(DefaultHandle, 10f, 10f);
        }
        else
        {
            sprite = default;
        }

        // Success is read from the handle, so a sprite added here needs a non-zero one to be
        // found.
        return sprite.Handle != 0;
    }
}
