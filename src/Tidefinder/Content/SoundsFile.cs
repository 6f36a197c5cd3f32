using Tidefinder.Audio;

namespace Tidefinder.Content;

/// <summary>
/// sounds.json: every sound effect of the game, in the order the audio controller binds its players.
/// Each names its clip (a file of content/sounds without ".json") and may loop, wait before starting,
/// or play quieter than its clip.
/// <code>
/// { "effects": [ { "name": "background_waves", "clip": "background_waves", "loop": true, "volume": 0.8 },
///                { "name": "collect", "clip": "collect", "delay": 0.1 } ] }
/// </code>
/// </summary>
internal static class SoundsFile
{
    public const string FileName = "sounds.json";

    // A delay this long is a typo for milliseconds, not a design.
    private const float MaxDelaySeconds = 10f;

    public static List<SoundEffect> Read(DataNode root, ContentSources sources)
    {
        root.ExpectFields("effects");
        IReadOnlyList<DataNode> items = root.Field("effects").Items(minCount: 1);
        var effects = new List<SoundEffect>(items.Count);
        var names = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (DataNode item in items)
        {
            item.ExpectFields("name", "clip", "loop", "delay", "volume");
            DataNode nameNode = item.Field("name");
            string name = nameNode.String();
            if (!names.TryAdd(name, item.Path))
            {
                throw nameNode.Error($"the name '{name}' is already used by {names[name]}");
            }

            var clip = sources.Clip(item.Field("clip"));
            bool loop = item.OptionalField("loop")?.Bool() ?? false;
            float delay = item.OptionalField("delay")?.Float(0f, MaxDelaySeconds) ?? 0f;
            float volume = item.OptionalField("volume")?.Float(0f, 1f) ?? 1f;
            effects.Add(new SoundEffect(name, clip, loop, delay, volume));
        }

        return effects;
    }

    /// <summary>The effect a field of another file names; a name sounds.json lacks is that field's fault.</summary>
    public static SoundEffect Find(DataNode node, IReadOnlyList<SoundEffect> effects)
    {
        string name = node.String();
        foreach (SoundEffect effect in effects)
        {
            if (string.Equals(effect.Name, name, StringComparison.Ordinal))
            {
                return effect;
            }
        }

        throw node.Error($"unknown sound effect '{name}' (no such effect in {ContentLoader.DisplayPath(FileName)})");
    }
}
