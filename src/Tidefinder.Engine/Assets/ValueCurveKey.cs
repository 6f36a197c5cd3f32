using System.Text.Json.Serialization;

namespace Tidefinder.Engine.Assets;

/// <summary>
/// One key of a <see cref="ValueCurve"/>: the value at <see cref="Time"/> and the curve's slope as it
/// arrives (<see cref="InTangent"/>) and as it leaves (<see cref="OutTangent"/>), in value per unit of time.
/// An infinite tangent makes the segment on that side a step that holds the earlier key's value.
/// </summary>
public readonly record struct ValueCurveKey
{
    [JsonConstructor]
    public ValueCurveKey(float time, float value, float inTangent, float outTangent)
    {
        Time = time;
        Value = value;
        InTangent = inTangent;
        OutTangent = outTangent;
    }

    /// <summary>A key with flat tangents: the curve eases in and out of it.</summary>
    public ValueCurveKey(float time, float value)
        : this(time, value, 0f, 0f)
    {
    }

    public float Time { get; }

    public float Value { get; }

    public float InTangent { get; }

    public float OutTangent { get; }
}
