namespace Tidefinder.Engine.UI;

/// <summary>
/// Fades and switches off a whole branch of a canvas at once: the alpha multiplies down the tree into
/// every graphic and label below, and the two switches hold for everything below too.
/// </summary>
/// <remarks>
/// A branch faded right out (an effective alpha of 0) takes no pointer either: a screen waiting,
/// invisible, to fade in must not swallow the taps meant for the one in front of the player.
/// </remarks>
public sealed class CanvasGroup : Component
{
    private float _alpha = 1f;

    /// <summary>In [0, 1]; NaN counts as 0.</summary>
    public float Alpha
    {
        get => _alpha;
        set => _alpha = value > 0f ? MathF.Min(value, 1f) : 0f;
    }

    /// <summary>False lets the pointer pass through everything below to what lies behind.</summary>
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>False still catches the pointer but hands no events to the handlers below.</summary>
    public bool Interactable { get; set; } = true;
}
