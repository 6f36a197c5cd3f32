namespace Tidefinder.Progression;

/// <summary>Which detector skin; the number is also the skin's suffix in its saved keys, so values never change.</summary>
#pragma warning disable CA1028 // The saved keys and the active-skin number are 32-bit integers.
public enum SkinType
#pragma warning restore CA1028
{
    Classic = 0,
    Midas = 1,
    Explorer = 2,
    Hydrator = 3,
    Elektro = 4,
    Plunderer = 5,
}
