using System.Numerics;

namespace Tidefinder.Engine.Rendering;

/// <summary>
/// One quad to draw: centred on the origin of <paramref name="World"/>, <paramref name="Size"/> world
/// units across before that matrix, tinted by <paramref name="Color"/>, drawn after every item of a lower
/// <paramref name="SortOrder"/>. A null <paramref name="Sprite"/> draws a solid quad of the colour.
/// </summary>
public readonly record struct RenderItem(Matrix3x2 World, Vector2 Size, Color Color, int SortOrder, Sprite? Sprite);
