using System.Text.Json.Serialization;

namespace Tidefinder.Engine.Assets;

/// <summary>
/// One key of a <see cref="Curve{T}"/>: the value at <see cref="Time"/> and, for a smooth curve of numbers,
/// its slope as it arrives (<see cref="InTangent"/>) and as it leaves (<see cref="OutTangent"/>), in value
/// per unit of time. An infinite tangent makes the segment on that side a step that holds the earlier value.
/// </summary>
public readonly record struct CurveKey<T>
    where T : struct
{
    [JsonConstructor]
    public CurveKey(float time, T value, float inTangent, float outTangent)
    {
        Time = time;
        Value = value;
        InTangent = inTangent;
        OutTangent = outTangent;
    }

    /// <summary>A key with flat tangents: a smooth curve eases in and out of it.</summary>
    public CurveKey(float time, T value)
        : this(time, value, 0f, 0f)
    {
    }

    public float Time { get; }

    public T Value { get; }

    public float InTangent { get; }

    public float OutTangent { get; }
}
