namespace Tidefinder.Engine.UI.Text;

/// <summary>A broken line before placement: items [First, End), its width and the room it needs.</summary>
internal readonly record struct LineSpan(int First, int End, int SourceStart, int SourceEnd, float Width, float Ascent, float Descent);
