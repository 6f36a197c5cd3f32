namespace Tidefinder.Engine.Physics;

/// <summary>One buffered report about a pair; delivered to both sides after the step that produced it.</summary>
internal readonly record struct ContactEvent(ContactEventKind Kind, Collider2D First, Collider2D Second, float StepTime);
