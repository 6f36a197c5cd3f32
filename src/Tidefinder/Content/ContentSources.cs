using Tidefinder.Engine.Audio;
using Tidefinder.Engine.Rendering;

namespace Tidefinder.Content;

/// <summary>
/// Where the data's names of pictures and sounds are looked up. A name that finds nothing is a fault of
/// the data, reported at the field that holds it.
/// </summary>
internal sealed class ContentSources
{
    private readonly Func<string, Sprite?> findSprite;
    private readonly Func<string, AudioClip?> findClip;

    public ContentSources(Func<string, Sprite?> findSprite, Func<string, AudioClip?> findClip)
    {
        ArgumentNullException.ThrowIfNull(findSprite);
        ArgumentNullException.ThrowIfNull(findClip);
        this.findSprite = findSprite;
        this.findClip = findClip;
    }

    public Sprite Sprite(DataNode node) => Sprite(node, string.Empty);

    /// <summary>A picture the data names without its folder, as the screens name the interface art.</summary>
    public Sprite Sprite(DataNode node, string folder)
    {
        string name = folder + node.String();
        return findSprite(name) ?? throw node.Error($"unknown sprite '{name}' (no such picture under content/sprites)");
    }

    public List<Sprite> Sprites(DataNode node, int minCount = 0)
    {
        IReadOnlyList<DataNode> items = node.Items(minCount);
        var sprites = new List<Sprite>(items.Count);
        foreach (DataNode item in items)
        {
            sprites.Add(Sprite(item));
        }

        return sprites;
    }

    public AudioClip Clip(DataNode node)
    {
        string name = node.String();
        return findClip(name) ?? throw node.Error($"unknown sound '{name}' (no such file under content/sounds)");
    }
}
