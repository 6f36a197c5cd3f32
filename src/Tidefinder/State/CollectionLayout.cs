using System.Numerics;
using Tidefinder.Engine.Rendering;

namespace Tidefinder.State;

/// <summary>
/// Where and how an item lay when it was dug up, so the pickup effects can start from that spot.
/// </summary>
/// <param name="Sprite">The collected item's picture.</param>
/// <param name="Position">World position of the dig.</param>
/// <param name="Rotation">Rotation of the picture about the view axis, in degrees.</param>
public readonly record struct CollectionLayout(Sprite? Sprite, Vector3 Position, float Rotation);
