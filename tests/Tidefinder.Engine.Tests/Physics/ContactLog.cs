using System.Globalization;
using Tidefinder.Engine.Physics;

namespace Tidefinder.Engine.Tests.Physics;

/// <summary>
/// Writes every contact its object hears as "step kind other" into the rig's shared log, with the physics
/// step number, so a test reads the order of events across both objects.
/// </summary>
internal sealed class ContactLog : Component, ITriggerHandler, ICollisionHandler
{
    public List<string> Log { get; set; } = [];

    public List<float> StayTimes { get; } = [];

    /// <summary>Runs after a collision begin is written, so a case can switch its own collider off from inside the handler.</summary>
    public Action<Collider2D, Collider2D>? OnHit { get; set; }

    public Action? OnStay { get; set; }

    public void OnTriggerEnter(Collider2D other) => Write("enter", other);

    public void OnTriggerStay(Collider2D other, float stepTime)
    {
        StayTimes.Add(stepTime);
        Write("stay", other);
        OnStay?.Invoke();
    }

    public void OnTriggerExit(Collider2D other) => Write("exit", other);

    public void OnCollisionEnter(Collider2D other, Collider2D own)
    {
        Write($"hit(own {own.SceneObject.Name})", other);
        OnHit?.Invoke(other, own);
    }

    private void Write(string kind, Collider2D other)
    {
        int step = PhysicsWorld.For(Scene).StepCount;
        Log.Add(string.Create(CultureInfo.InvariantCulture, $"{step} {SceneObject.Name} {kind} {other.SceneObject.Name}"));
    }
}
