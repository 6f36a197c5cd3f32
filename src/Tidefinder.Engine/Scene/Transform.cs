using System.Numerics;

namespace Tidefinder.Engine;

/// <summary>
/// Where a scene object sits: local values relative to its parent, world values through the parents.
/// Rotation is in degrees about z, counter-clockwise; z of the position only travels along and never
/// enters the matrix.
/// </summary>
/// <remarks>
/// World values are cached and recomputed on first read after a change. Invariant: when a transform is
/// dirty, so is every transform below it (a child can only be computed after its parent), which lets
/// <see cref="MarkDirty"/> stop at the first transform that is already dirty.
///
/// World <see cref="Rotation"/> adds the local rotations down the chain, turning the other way below a
/// mirrored parent (one negative scale axis), and <see cref="LossyScale"/> multiplies the local scales.
/// Together with <see cref="Position"/> they rebuild <see cref="WorldMatrix"/> exactly unless some parent
/// combines rotation with a non-uniform scale (a skew has no rotation-and-scale form).
/// </remarks>
public sealed class Transform
{
    private readonly SceneObject owner;
    private Vector3 _localPosition;
    private float _localRotation;
    private Vector3 _localScale = Vector3.One;
    private Matrix3x2 world = Matrix3x2.Identity;

    // The local values as a matrix, kept until one of them changes: an object riding a scrolling parent
    // has its world matrix redone every frame while its own placement stays as it was.
    private Matrix3x2 local = Matrix3x2.Identity;
    private bool localDirty = true;
    private float worldRotation;
    private float worldZ;
    private Vector3 _lossyScale = Vector3.One;
    private bool dirty = true;

    internal Transform(SceneObject owner) => this.owner = owner;

    public SceneObject SceneObject => owner;

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            if (_localPosition != value)
            {
                _localPosition = value;
                localDirty = true;
                MarkDirty();
            }
        }
    }

    /// <summary>Degrees, counter-clockwise.</summary>
    public float LocalRotation
    {
        get => _localRotation;
        set
        {
            if (_localRotation != value)
            {
                _localRotation = value;
                localDirty = true;
                MarkDirty();
            }
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            if (_localScale != value)
            {
                _localScale = value;
                localDirty = true;
                MarkDirty();
            }
        }
    }

    /// <summary>World position. Under a parent scaled to zero on an axis the setter cannot invert it and leaves x and y alone.</summary>
    public Vector3 Position
    {
        get
        {
            Refresh();
            return new Vector3(world.Translation, worldZ);
        }

        set
        {
            Transform? parent = ParentTransform;
            if (parent is null)
            {
                LocalPosition = value;
                return;
            }

            parent.Refresh();
            Vector2 xy = Matrix3x2.Invert(parent.world, out Matrix3x2 inverse)
                ? Vector2.Transform(new Vector2(value.X, value.Y), inverse)
                : new Vector2(_localPosition.X, _localPosition.Y);
            float z = parent._lossyScale.Z != 0f ? (value.Z - parent.worldZ) / parent._lossyScale.Z : _localPosition.Z;
            LocalPosition = new Vector3(xy, z);
        }
    }

    /// <summary>World degrees; not wrapped into a range, so a value set reads back as it was.</summary>
    public float Rotation
    {
        get
        {
            Refresh();
            return worldRotation;
        }

        set
        {
            Transform? parent = ParentTransform;
            if (parent is null)
            {
                LocalRotation = value;
                return;
            }

            parent.Refresh();
            float relative = value - parent.worldRotation;
            LocalRotation = parent.IsMirrored ? -relative : relative;
        }
    }

    public Vector3 LossyScale
    {
        get
        {
            Refresh();
            return _lossyScale;
        }
    }

    /// <summary>Local space to world space, for row vectors (<c>Vector2.Transform(p, WorldMatrix)</c>).</summary>
    public Matrix3x2 WorldMatrix
    {
        get
        {
            Refresh();
            return world;
        }
    }

    private Transform? ParentTransform => owner.Parent?.Transform;

    private bool IsMirrored => _lossyScale.X * _lossyScale.Y < 0f;

    public Vector2 TransformPoint(Vector2 local) => Vector2.Transform(local, WorldMatrix);

    /// <summary>World space to local space; a transform scaled to zero has no inverse and answers the origin.</summary>
    public Vector2 InverseTransformPoint(Vector2 world) =>
        Matrix3x2.Invert(WorldMatrix, out Matrix3x2 inverse) ? Vector2.Transform(world, inverse) : Vector2.Zero;

    /// <summary>Sets the local scale that gives this world scale under the current parent (axes the parent zeroes keep theirs).</summary>
    internal void SetLossyScale(Vector3 target)
    {
        Transform? parent = ParentTransform;
        if (parent is null)
        {
            LocalScale = target;
            return;
        }

        Vector3 p = parent.LossyScale;
        LocalScale = new Vector3(
            p.X != 0f ? target.X / p.X : _localScale.X,
            p.Y != 0f ? target.Y / p.Y : _localScale.Y,
            p.Z != 0f ? target.Z / p.Z : _localScale.Z);
    }

    internal void MarkDirty()
    {
        if (dirty)
        {
            return;
        }

        dirty = true;
        IReadOnlyList<SceneObject> children = owner.Children;
        for (int i = 0; i < children.Count; i++)
        {
            children[i].Transform.MarkDirty();
        }
    }

    private void Refresh()
    {
        if (!dirty)
        {
            return;
        }

        if (localDirty)
        {
            local =
                Matrix3x2.CreateScale(_localScale.X, _localScale.Y) *
                Matrix3x2.CreateRotation(_localRotation * Angles.DegreesToRadians) *
                Matrix3x2.CreateTranslation(_localPosition.X, _localPosition.Y);
            localDirty = false;
        }

        Transform? parent = ParentTransform;
        if (parent is null)
        {
            world = local;
            worldRotation = _localRotation;
            worldZ = _localPosition.Z;
            _lossyScale = _localScale;
        }
        else
        {
            parent.Refresh();
            world = local * parent.world;
            worldRotation = parent.worldRotation + (parent.IsMirrored ? -_localRotation : _localRotation);
            worldZ = parent.worldZ + (parent._lossyScale.Z * _localPosition.Z);
            _lossyScale = parent._lossyScale * _localScale;
        }

        dirty = false;
    }
}
