namespace Tidefinder.Engine.UI;

/// <summary>The cancel key was pressed while this object was the selected one (the last one pressed).</summary>
public interface ICancelHandler
{
    void OnCancel();
}
