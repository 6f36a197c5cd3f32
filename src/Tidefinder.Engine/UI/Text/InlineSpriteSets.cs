using Tidefinder.Engine.Rendering;

namespace Tidefinder.Engine.UI.Text;

/// <summary>
/// The pictures sprite tags can name: each set is a list of sprites under a name (case-sensitive; the
/// empty name is the default set), so <c>&lt;sprite="coin" index=0&gt;</c> is the first sprite of "coin".
/// Every sprite added gets a handle, its place in one list of all of them, which is what layout hands
/// back and what a label turns into a sprite when it draws.
/// </summary>
/// <remarks>
/// Layout asks with a slice of the label's text, so the lookup goes through the dictionary's span view
/// and allocates nothing. Replacing a set leaves the old handles pointing at the old sprites (nothing
/// that still holds one draws the wrong picture) and bumps <see cref="Version"/>, which labels watch to
/// lay out again.
/// </remarks>
public sealed class InlineSpriteSets : IInlineSpriteSource
{
    private readonly List<Sprite> byHandle = [];
    private readonly Dictionary<string, int[]> sets = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int[]>.AlternateLookup<ReadOnlySpan<char>> setsBySpan;

    public InlineSpriteSets() => setsBySpan = sets.GetAlternateLookup<ReadOnlySpan<char>>();

    /// <summary>Goes up by one whenever a set is added or replaced.</summary>
    public int Version { get; private set; }

    public int SetCount => sets.Count;

    /// <summary>Makes <paramref name="sprites"/>, in this order, the set called <paramref name="setName"/>, replacing any set of that name.</summary>
    public void Add(string setName, IReadOnlyList<Sprite> sprites)
    {
        ArgumentNullException.ThrowIfNull(setName);
        ArgumentNullException.ThrowIfNull(sprites);
        for (int i = 0; i < sprites.Count; i++)
        {
            if (sprites[i] is null)
            {
                throw new ArgumentException($"Sprite {i} of set '{setName}' is null.", nameof(sprites));
            }
        }

        var handles = new int[sprites.Count];
        for (int i = 0; i < sprites.Count; i++)
        {
            handles[i] = byHandle.Count;
            byHandle.Add(sprites[i]);
        }

        sets[setName] = handles;
        Version++;
    }

    /// <summary>The sprite behind a handle this source gave out, or null for any other number.</summary>
    public Sprite? GetSprite(int handle) => handle >= 0 && handle < byHandle.Count ? byHandle[handle] : null;

    public bool TryGetSprite(ReadOnlySpan<char> setName, int index, out InlineSprite sprite)
    {
        if (setsBySpan.TryGetValue(setName, out int[]? handles) && index >= 0 && index < handles.Length)
        {
            int handle = handles[index];
            Sprite found = byHandle[handle];
            sprite = new InlineSprite(handle, found.Width, found.Height);
            return true;
        }

        sprite = default;
        return false;
    }
}
