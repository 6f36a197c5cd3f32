using System.Numerics;
using Tidefinder.Engine.Rendering;

namespace Tidefinder.Engine.UI;

/// <summary>
/// Cells of one size, filled row by row from the top-left in child order. <see cref="ConstraintColumns"/>
/// fixes the number of columns; 0 fits as many as the width inside the padding takes (at least one).
/// </summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    private Vector2 _cellSize = new(100f, 100f);
    private int _constraintColumns;

    public Vector2 CellSize
    {
        get => _cellSize;
        set
        {
            if (!(value.X >= 0f && value.Y >= 0f && float.IsFinite(value.X) && float.IsFinite(value.Y)))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A cell size is finite and not negative.");
            }

            _cellSize = value;
        }
    }

    /// <summary>Canvas units between columns (x) and between rows (y).</summary>
    public Vector2 Spacing { get; set; }

    public int ConstraintColumns
    {
        get => _constraintColumns;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            _constraintColumns = value;
        }
    }

    /// <summary>The number of columns a rectangle of <paramref name="width"/> gets.</summary>
    public int ColumnsFor(float width)
    {
        if (_constraintColumns > 0)
        {
            return _constraintColumns;
        }

        float inner = width - Padding.Left - Padding.Right;
        float step = _cellSize.X + Spacing.X;
        return step > 0f ? Math.Max(1, (int)MathF.Floor((inner + Spacing.X) / step)) : 1;
    }

    internal override void Arrange(RectTransform self, Rect placed)
    {
        int columns = ColumnsFor(placed.Width);
        int index = 0;
        IReadOnlyList<SceneObject> children = SceneObject.Children;
        for (int i = 0; i < children.Count; i++)
        {
            if (!Takes(children[i], out RectTransform child))
            {
                continue;
            }

            int column = index % columns;
            int row = index / columns;
            Put(
                child,
                Padding.Left + (column * (_cellSize.X + Spacing.X)),
                Padding.Top + (row * (_cellSize.Y + Spacing.Y)),
                _cellSize);
            index++;
        }
    }
}
