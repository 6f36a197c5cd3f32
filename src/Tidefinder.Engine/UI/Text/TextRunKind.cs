namespace Tidefinder.Engine.UI.Text;

public enum TextRunKind
{
    /// <summary>A stretch of the source's characters drawn in one style.</summary>
    Text,

    /// <summary>One inline picture from a sprite tag.</summary>
    Sprite,
}
