namespace Tidefinder.Engine.Rendering;

public enum ParticleSimulationSpace
{
    /// <summary>Particles live in the emitter's own frame and follow it wherever it goes.</summary>
    Local,

    /// <summary>Particles are let go where they were born; moving the emitter leaves them behind.</summary>
    World,
}
