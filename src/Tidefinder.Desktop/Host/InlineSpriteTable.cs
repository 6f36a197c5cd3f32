using Tidefinder.Engine.Rendering;
using Tidefinder.Engine.UI.Text;

namespace Tidefinder.Desktop.Host;

/// <summary>
/// The pictures rich text may show inline, by set name and index (a coin in "&lt;sprite=coin&gt;"). A
/// layout gets a handle per picture and the label turns handles back into sprites when it draws. Sets are
/// few, so a lookup compares names one by one, straight from the label's text, allocating nothing.
/// </summary>
internal sealed class InlineSpriteTable : IInlineSpriteSource
{
    private readonly List<string> setNames = [];
    private readonly List<int> firstHandles = [];
    private readonly List<int> setSizes = [];
    private readonly List<Sprite> sprites = [];

    public int Count => sprites.Count;

    public Sprite this[int handle] => sprites[handle];

    /// <summary>Adds a set; the first one added also answers tags that name no set.</summary>
    public void Add(string setName, params Sprite[] pictures)
    {
        ArgumentException.ThrowIfNullOrEmpty(setName);
        ArgumentNullException.ThrowIfNull(pictures);
        if (IndexOf(setName) >= 0)
        {
            throw new ArgumentException($"The inline sprite set '{setName}' is already there.", nameof(setName));
        }

        setNames.Add(setName);
        firstHandles.Add(sprites.Count);
        setSizes.Add(pictures.Length);
        sprites.AddRange(pictures);
    }

    public bool TryGetSprite(ReadOnlySpan<char> setName, int index, out InlineSprite sprite)
    {
        int set = setName.IsEmpty && setNames.Count > 0 ? 0 : IndexOf(setName);
        if (set < 0 || index < 0 || index >= setSizes[set])
        {
            sprite = default;
            return false;
        }

        int handle = firstHandles[set] + index;
        Sprite picture = sprites[handle];
        sprite = new InlineSprite(handle, picture.Width, picture.Height);
        return true;
    }

    private int IndexOf(ReadOnlySpan<char> setName)
    {
        for (int i = 0; i < setNames.Count; i++)
        {
            if (setName.SequenceEqual(setNames[i]))
            {
                return i;
            }
        }

        return -1;
    }
}
