namespace Tidefinder.Engine.UI.Text;

/// <summary>Where the block of lines sits down the layout box.</summary>
public enum TextVerticalAlign
{
    Top,
    Middle,
    Bottom,
}
