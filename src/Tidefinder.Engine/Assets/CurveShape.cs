namespace Tidefinder.Engine.Assets;

/// <summary>How a <see cref="Curve{T}"/> runs from one key to the next.</summary>
public enum CurveShape
{
    /// <summary>
    /// A straight blend between neighbours. At two keys of one time the curve arrives with the first key's
    /// value and leaves with the last's.
    /// </summary>
    Linear = 0,

    /// <summary>
    /// The cubic Hermite spline set by the two values, the leaving key's out-tangent and the arriving key's
    /// in-tangent (numbers only). At two keys of one time the curve takes the last key's value from that time on.
    /// </summary>
    Smooth = 1,
}
