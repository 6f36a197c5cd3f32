namespace Tidefinder.Engine;

/// <summary>What the game is running on; some behaviour (haptics) exists on one kind only.</summary>
public enum PlatformKind
{
    Desktop,
    Android,
    IPhone,
}
