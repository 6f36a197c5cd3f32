namespace Tidefinder.Engine.UI.Text;

/// <summary>Where each line sits across the layout box.</summary>
public enum TextAlign
{
    Left,
    Center,
    Right,
}
