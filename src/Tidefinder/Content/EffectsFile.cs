using Tidefinder.Art;
using Tidefinder.Engine.Assets;
using Tidefinder.Engine.Rendering;

namespace Tidefinder.Content;

/// <summary>
/// effects.json: the game's particle effects by name. Each gives what differs from an emitter's defaults:
/// timing ("duration", "looping", "rate", "bursts", "maxParticles"), the ranges a particle starts in
/// ("lifetime", "startSpeed", "startSize", "startRotation", "angularVelocity", each [min, max]), where it
/// is born ("shape"), its colour and size over its life ("colour", "size"), and how it moves ("gravity",
/// "drag", "space"). Headings are degrees from +x, so straight up is 90. A colour names an entry of
/// palette.json, or is "tint": the colour the effect is played in; "alpha" overrides the colour's own.
/// <code>
/// { "sparks": { "duration": 0.45, "rate": 6, "bursts": [ { "time": 0, "count": 4 } ], "lifetime": [0.25, 0.5],
///               "shape": { "kind": "cone", "heading": 90, "spread": 120 },
///               "colour": [ { "time": 0, "colour": "gold_light" }, { "time": 1, "colour": "ruby", "alpha": 0 } ],
///               "size": [ { "time": 0, "value": 1 }, { "time": 1, "value": 0.3 } ], "space": "world" } }
/// </code>
/// </summary>
internal static class EffectsFile
{
    public const string FileName = "effects.json";

    /// <summary>The colour that stands for the tint an effect is played in.</summary>
    public const string TintName = "tint";

    private static readonly string[] Fields =
    [
        "duration", "looping", "rate", "bursts", "maxParticles", "lifetime", "startSpeed", "startSize",
        "startRotation", "angularVelocity", "shape", "colour", "size", "gravity", "drag", "space",
    ];

    public static ParticlePresets Read(DataNode root, Palette palette)
    {
        var effects = new List<ParticleEffect>();
        foreach (string name in root.FieldNames())
        {
            effects.Add(Effect(name, root.Field(name), palette));
        }

        return new ParticlePresets(effects);
    }

    private static ParticleEffect Effect(string name, DataNode node, Palette palette)
    {
        node.ExpectFields(Fields);
        var defaults = new ParticleSettings();
        var settings = new ParticleSettings
        {
            Duration = node.OptionalField("duration")?.Float(ParticleSettings.MinDuration) ?? defaults.Duration,
            Looping = node.OptionalField("looping")?.Bool() ?? defaults.Looping,
            RatePerSecond = node.OptionalField("rate")?.Float(min: 0f) ?? defaults.RatePerSecond,
            Bursts = node.OptionalField("bursts") is { } bursts ? Bursts(bursts) : defaults.Bursts,
            MaxParticles = node.OptionalField("maxParticles")?.Int(1, ParticleSettings.MaxParticleLimit) ?? defaults.MaxParticles,
            Lifetime = Range(node.OptionalField("lifetime")) ?? defaults.Lifetime,
            StartSpeed = Range(node.OptionalField("startSpeed")) ?? defaults.StartSpeed,
            StartSize = Range(node.OptionalField("startSize")) ?? defaults.StartSize,
            StartRotation = Range(node.OptionalField("startRotation")) ?? defaults.StartRotation,
            AngularVelocity = Range(node.OptionalField("angularVelocity")) ?? defaults.AngularVelocity,
            Shape = node.OptionalField("shape") is { } shape ? Shape(shape) : defaults.Shape,
            SizeOverLifetime = node.OptionalField("size") is { } size ? Size(size) : defaults.SizeOverLifetime,
            Gravity = node.OptionalField("gravity")?.Float() ?? defaults.Gravity,
            Drag = node.OptionalField("drag")?.Float(min: 0f) ?? defaults.Drag,
            SimulationSpace = node.OptionalField("space") is { } space ? Space(space) : defaults.SimulationSpace,
        };

        IReadOnlyList<EffectColourKey> colours = node.OptionalField("colour") is { } colour ? Colours(colour, palette) : [];
        try
        {
            var effect = new ParticleEffect(name, settings, colours);
            effect.Settings.Validate();
            return effect;
        }
        catch (ArgumentException e)
        {
            throw node.Error(e.Message);
        }
    }

    private static List<ParticleBurst> Bursts(DataNode node)
    {
        var bursts = new List<ParticleBurst>();
        foreach (DataNode item in node.Items())
        {
            item.ExpectFields("time", "count");
            bursts.Add(new ParticleBurst(item.Field("time").Float(min: 0f), item.Field("count").Int(min: 0)));
        }

        return bursts;
    }

    private static ParticleRange? Range(DataNode? node)
    {
        if (node is null)
        {
            return null;
        }

        IReadOnlyList<DataNode> ends = node.Items(minCount: 2);
        if (ends.Count > 2)
        {
            throw node.Error("expected two numbers, the least and the most");
        }

        float min = ends[0].Float();
        return new ParticleRange(min, ends[1].Float(min));
    }

    private static ParticleShape Shape(DataNode node)
    {
        node.ExpectFields("kind", "radius", "width", "height", "heading", "spread");
        DataNode kind = node.Field("kind");
        return kind.String() switch
        {
            "point" => Only(node, ParticleShape.Point),
            "circle" => Only(node, ParticleShape.Circle(node.Field("radius").Float(min: 0f)), "radius"),
            "cone" => Only(node, ParticleShape.Cone(node.Field("heading").Float(), node.Field("spread").Float(0f, 360f)), "heading", "spread"),
            "box" => Only(
                node,
                ParticleShape.Box(node.Field("width").Float(min: 0f), node.Field("height").Float(min: 0f), node.Field("heading").Float(), node.Field("spread").Float(0f, 360f)),
                "width",
                "height",
                "heading",
                "spread"),
            string other => throw kind.Error($"unknown shape '{other}' (expected one of point, circle, cone, box)"),
        };
    }

    /// <summary>A shape takes only the measures of its kind: any other would be silently ignored.</summary>
    private static ParticleShape Only(DataNode node, ParticleShape shape, params string[] measures)
    {
        node.ExpectFields(["kind", .. measures]);
        return shape;
    }

    private static Curve<float> Size(DataNode node)
    {
        var keys = new List<CurveKey<float>>();
        foreach (DataNode item in node.Items(minCount: 1))
        {
            item.ExpectFields("time", "value");
            keys.Add(new CurveKey<float>(item.Field("time").Float(0f, 1f), item.Field("value").Float()));
        }

        try
        {
            return ParticleLife.Size(keys);
        }
        catch (ArgumentException e)
        {
            throw node.Error(e.Message);
        }
    }

    private static List<EffectColourKey> Colours(DataNode node, Palette palette)
    {
        var keys = new List<EffectColourKey>();
        foreach (DataNode item in node.Items(minCount: 1))
        {
            item.ExpectFields("time", "colour", "alpha");
            float time = item.Field("time").Float(0f, 1f);
            DataNode colourNode = item.Field("colour");
            string name = colourNode.String();
            Color? colour = null;
            if (name != TintName)
            {
                colour = palette.Named.TryGetValue(name, out Color named)
                    ? named
                    : throw colourNode.Error($"unknown colour '{name}' (no such entry in {ContentLoader.DisplayPath(PaletteFile.FileName)}, nor '{TintName}')");
            }

            keys.Add(new EffectColourKey(time, colour, item.OptionalField("alpha")?.Float(0f, 1f)));
        }

        return keys;
    }

    private static ParticleSimulationSpace Space(DataNode node) => node.String() switch
    {
        "local" => ParticleSimulationSpace.Local,
        "world" => ParticleSimulationSpace.World,
        string other => throw node.Error($"unknown space '{other}' (expected local or world)"),
    };
}
