namespace Tidefinder.Engine.UI;

/// <summary>Where children sit across a layout's main direction: for a row, Start is the top.</summary>
public enum LayoutAlignment
{
    Start,
    Center,
    End,
}
