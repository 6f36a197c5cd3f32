/*
 * Turns the JSON text of one sound into a finished SoundParameters record, or throws a
 * SoundParametersException at the first problem it meets. Read parses the text, starts from a
 * record of defaults and folds each property into it through Apply, which picks the check and
 * range by field name while FieldReader does the converting. Only when every field is in does
 * CheckTogether test the rules that span fields, so their order in the file does not matter. Calls
 * share nothing but read-only options, which matters because SoundLibrary loads files in parallel.
 * It replaces a sound with silence only on SoundParametersException, so content errors must
 * surface as that type.
 */
using System.Globalization;
using System.Text.Json;

namespace Tidefinder.Engine.Audio;

/// <summary>
/// Turns a sound file into <see cref="SoundParameters"/>. Strict on purpose: a misspelt field would
/// otherwise fall back to its default and the sound would just be quietly wrong, so unknown fields,
/// repeated fields, wrong types and out-of-range values all stop the load with the file and field named.
/// </summary>
internal static class SoundParametersReader
{
    /// <summary>
    /// In seconds, and applied to each stage alone: three stages of 10 pass here, yet their sum of
    /// 30 fails the MaxToneLength check. It also caps arpeggioTime, repeat and crossfade.
    /// </summary>
    private const float MaxStage = 10f;
    private const float MaxToneLength = 20f;
    private const float MaxLoopSegment = 60f;
    /// <summary>
    /// In hertz; with MaxCutoff it bounds the starting pitch as well as both filters, so a change
    /// here moves all three.
    /// </summary>
    private const float MinCutoff = 20f;
    private const float MaxCutoff = 20000f;
    private const float MaxSlide = 40f;
    private const float MaxDeltaSlide = 400f;
    private const float MaxFilterSweep = 20f;
    private const float MaxSemitones = 48f;
    private const int MaxSwells = 16;

    /// <summary>
    /// The parser's defaults reject both comments and trailing commas, so dropping either setting
    /// would make files that use them fail to load.
    /// </summary>
    private static readonly JsonDocumentOptions Options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    public static SoundParameters Read(string json, string source)
    {
        ArgumentNullException.ThrowIfNull(json);
        ArgumentException.ThrowIfNullOrEmpty(source);
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, Options);
        }
        catch (JsonException e)
        {
            throw new SoundParametersException(source, null, $"is not valid JSON (line {(e.LineNumber ?? 0) + 1}).", e);
        }

        // JSON elements are views into the document and die with it. The returned record holds
        // only numbers and enum values, so it can outlive the disposal.
        using (document)
        {
            JsonElement root = document.RootElement;
            // An empty object passes: the defaults give a tone of 0 + 0.1 + 0.1 = 0.2 s.
            if (root.ValueKind != JsonValueKind.Object)
            {
                throw new SoundParametersException(source, null, "must hold one JSON object of sound fields.");
            }

            // The enumeration yields repeated names one by one, so without this set the last value
            // would silently win.
            var seen = new HashSet<string>(StringComparer.Ordinal);
            var parameters = new SoundParameters();
            foreach (JsonProperty property in root.EnumerateObject())
            {
                if (!seen.Add(property.Name))
                {
                    throw new SoundParametersException(source, property.Name, "is given twice.");
                }

                parameters = Apply(parameters, new FieldReader(source, property));
            }

            CheckTogether(parameters, source);
            return parameters;
        }
    }

    /// <summary>
    /// Names match by exact case, and a new SoundParameters property needs an arm here before a
    /// file can set it. Fields where 0 means "off" go through Cutoff, even those that are times,
    /// such as repeat and loopSegment.
    /// </summary>
    private static SoundParameters Apply(SoundParameters p, FieldReader field) => field.Name switch
    {
        "mode" => p with { Mode = field.Choice<SoundMode>() },
        "wave" => p with { Wave = field.Choice<WaveShape>() },
        "attack" => p with { Attack = field.Number(0f, MaxStage) },
        "sustain" => p with { Sustain = field.Number(0f, MaxStage) },
        "punch" => p with { Punch = field.Number(0f, 1f) },
        "decay" => p with { Decay = field.Number(0f, MaxStage) },
        "frequency" => p with { Frequency = field.Number(MinCutoff, MaxCutoff) },
        "slide" => p with { Slide = field.Number(-MaxSlide, MaxSlide) },
        "deltaSlide" => p with { DeltaSlide = field.Number(-MaxDeltaSlide, MaxDeltaSlide) },
        "vibratoDepth" => p with { VibratoDepth = field.Number(0f, 12f) },
        "vibratoSpeed" => p with { VibratoSpeed = field.Number(0f, 100f) },
        "duty" => p with { Duty = field.Number(0.05f, 0.95f) },
        "dutySweep" => p with { DutySweep = field.Number(-10f, 10f) },
        "lowPassCutoff" => p with { LowPassCutoff = field.Cutoff(MinCutoff, MaxCutoff) },
        "lowPassResonance" => p with { LowPassResonance = field.Number(0f, 1f) },
        "lowPassSweep" => p with { LowPassSweep = field.Number(-MaxFilterSweep, MaxFilterSweep) },
        "highPassCutoff" => p with { HighPassCutoff = field.Cutoff(MinCutoff, MaxCutoff) },
        "highPassResonance" => p with { HighPassResonance = field.Number(0f, 1f) },
        "highPassSweep" => p with { HighPassSweep = field.Number(-MaxFilterSweep, MaxFilterSweep) },
        "arpeggioTime" => p with { ArpeggioTime = field.Number(0f, MaxStage) },
        "arpeggioSemitones" => p with { ArpeggioSemitones = field.Number(-MaxSemitones, MaxSemitones) },
        "repeat" => p with { Repeat = field.Cutoff(0.01f, MaxStage) },
        "volume" => p with { Volume = field.Number(0f, 1f) },
        "seed" => p with { Seed = field.Integer(0, int.MaxValue) },
        "loopSegment" => p with { LoopSegment = field.Cutoff(0.05f, MaxLoopSegment) },
        "swells" => p with { Swells = field.Integer(1, MaxSwells) },
        "swellBrightness" => p with { SwellBrightness = field.Number(0f, 6f) },
        "crossfade" => p with { Crossfade = field.Number(0f, MaxStage) },
        _ => throw field.Fail("is not a sound field (check its spelling and case)."),
    };

    // Rules between fields, named after the field a content author would change to fix them.
    private static void CheckTogether(SoundParameters p, string source)
    {
        if (p.Mode == SoundMode.Tone)
        {
            // No stage can be negative after Apply, so this catches only a file that sets all
            // three to 0.
            if (p.ToneLength <= 0f)
            {
                throw new SoundParametersException(source, "sustain", "attack, sustain and decay add up to no time at all.");
            }

            if (p.ToneLength > MaxToneLength)
            {
                throw new SoundParametersException(source, "sustain", $"attack, sustain and decay last {Show(p.ToneLength)} s, more than {Show(MaxToneLength)} s.");
            }

            // Equal lengths pass. With the default 0.2 s tone, a loopSegment of 0.15 is refused.
            if (p.IsLoop && p.LoopSegment < p.ToneLength)
            {
                throw new SoundParametersException(source, "loopSegment", $"is shorter than the tone it repeats ({Show(p.ToneLength)} s).");
            }

            // A tone skips the surf rules, so its crossfade is never compared with its loop;
            // likewise, surf skips the tone length rules.
            return;
        }

        // The default segment is 0, so a surf file has to state this field.
        if (!p.IsLoop)
        {
            throw new SoundParametersException(source, "loopSegment", "is needed: surf is always a loop.");
        }

        // The default crossfade of 0.5 counts too: a 1 s segment that leaves it out fails, since
        // 0.5 is not below 0.5, while 1.2 s passes.
        if (p.Crossfade >= p.LoopSegment / 2f)
        {
            throw new SoundParametersException(source, "crossfade", $"must be shorter than half the loop segment ({Show(p.LoopSegment / 2f)} s).");
        }
    }

    /// <summary>
    /// The invariant culture keeps a decimal point in messages on every machine; at most three
    /// decimals are shown.
    /// </summary>
    private static string Show(float value) => value.ToString("0.###", CultureInfo.InvariantCulture);

    /// <summary>
    /// Pairs one property with its source name so that each failure can name both. Use it only
    /// while the document is open.
    /// </summary>
    private readonly struct FieldReader
    {
        private readonly string source;
        private readonly JsonElement value;

        public FieldReader(string source, JsonProperty property)
        {
            this.source = source;
            Name = property.Name;
            value = property.Value;
        }

        public string Name { get; }

        public float Number(float min, float max)
        {
            float number = AnyNumber();
            // Both ends are allowed.
            if (number < min || number > max)
            {
                throw Fail($"must be from {Show(min)} to {Show(max)} (got {Show(number)}).");
            }

            return number;
        }

        /// <summary>A value where 0 means "off" and anything else must lie in [min, max].</summary>
        public float Cutoff(float min, float max)
        {
            float number = AnyNumber();
            if (number != 0f && (number < min || number > max))
            {
                throw Fail($"must be 0 (off) or from {Show(min)} to {Show(max)} (got {Show(number)}).");
            }

            return number;
        }

        public int Integer(int min, int max)
        {
            // The kind is tested first because TryGetInt32 throws on anything but a number. It
            // returns false for 3.5 and for 3000000000, which does not fit an int.
            if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt32(out int number))
            {
                throw Fail($"must be a whole number (got {Describe()}).");
            }

            if (number < min || number > max)
            {
                throw Fail($"must be from {min} to {max} (got {number}).");
            }

            return number;
        }

        public T Choice<T>()
            where T : struct, Enum
        {
            // The enum's member names are the words a file may use, so renaming a member changes
            // the file format.
            string[] names = Enum.GetNames<T>();
            if (value.ValueKind == JsonValueKind.String)
            {
                string text = value.GetString() ?? string.Empty;
                foreach (string name in names)
                {
                    // Comparing with the names refuses strings such as "0", which Enum.Parse alone
                    // would accept as a value.
                    if (string.Equals(name, text, StringComparison.OrdinalIgnoreCase))
                    {
                        return Enum.Parse<T>(name);
                    }
                }
            }

            string allowed = string.Join(", ", names).ToLowerInvariant();
            throw Fail($"must be one of {allowed} (got {Describe()}).");
        }

        /// <summary>
        /// Returns the exception instead of throwing it, so callers write the throw themselves and
        /// Apply can use it as a switch arm.
        /// </summary>
        public SoundParametersException Fail(string problem) => new(source, Name, problem);

        private float AnyNumber()
        {
            if (value.ValueKind != JsonValueKind.Number || !value.TryGetDouble(out double number) || !double.IsFinite(number))
            {
                throw Fail($"must be a number (got {Describe()}).");
            }

            // A finite double can still overflow to infinity here: 1e300 does, and the caller's
            // range check then refuses it.
            return (float)number;
        }

        /// <summary>
        /// Strings are quoted so that "5" in a message can be told from the number 5, and numbers
        /// appear as the file wrote them.
        /// </summary>
        private string Describe() => value.ValueKind switch
        {
            JsonValueKind.String => $"\"{value.GetString()}\"",
            JsonValueKind.Number or JsonValueKind.True or JsonValueKind.False => value.GetRawText(),
            JsonValueKind.Null => "null",
            JsonValueKind.Array => "a list",
            JsonValueKind.Object => "an object",
            _ => value.ValueKind.ToString(),
        };
    }
}
