namespace Tidefinder.Engine.UI;

/// <summary>What a scroll view does at the ends of its content.</summary>
public enum ScrollMovement
{
    /// <summary>The content stretches past an end while dragged and springs back when let go.</summary>
    Elastic,

    /// <summary>The content stops dead at either end.</summary>
    Clamped,
}
