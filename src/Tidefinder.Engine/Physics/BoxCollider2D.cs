using System.Numerics;

namespace Tidefinder.Engine.Physics;

/// <summary>A rectangle of <see cref="Size"/> centred on the collider's offset, turning and scaling with its object.</summary>
public sealed class BoxCollider2D : Collider2D
{
    private Vector2 _size = Vector2.One;

    /// <summary>Width and height in local units; a zero side makes an area that touches nothing.</summary>
    public Vector2 Size
    {
        get => _size;
        set
        {
            Vector2 size = Vector2.Abs(value);
            if (this._size != size)
            {
                this._size = size;
                MarkShapeChanged();
            }
        }
    }

    private protected override void BuildPieces(List<Vector2[]> output)
    {
        if (_size.X <= 0f || _size.Y <= 0f)
        {
            return;
        }

        Vector2 half = _size * 0.5f;
        output.Add([new(-half.X, -half.Y), new(half.X, -half.Y), new(half.X, half.Y), new(-half.X, half.Y)]);
    }
}
