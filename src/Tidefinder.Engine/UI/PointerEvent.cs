using System.Numerics;

namespace Tidefinder.Engine.UI;

/// <summary>
/// The pointer as a handler sees it, in game-view pixels: where it is, where it went down and how far it
/// moved since the last pass. <see cref="Target"/> is the object the raycast hit (the handler may sit above it).
/// </summary>
public readonly record struct PointerEvent(Vector2 Position, Vector2 PressPosition, Vector2 Delta, SceneObject? Target);
