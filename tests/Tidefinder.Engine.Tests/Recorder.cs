namespace Tidefinder.Engine.Tests;

/// <summary>
/// Writes "label.Phase" for every lifecycle call into a shared log, and lets a test act inside a phase.
/// Awake runs inside AddComponent, so the label, log and hook come through the constructor.
/// </summary>
internal sealed class Recorder : Component
{
    public Recorder(List<string> log, string label, Action<Recorder, string>? hook = null)
    {
        Log = log;
        Label = label;
        Hook = hook;
    }

    public List<string> Log { get; }

    public string Label { get; }

    /// <summary>Called after each entry is written, with the phase's name.</summary>
    public Action<Recorder, string>? Hook { get; set; }

    public static Recorder Add(SceneObject obj, List<string> log, string label, Action<Recorder, string>? hook = null)
    {
        return obj.AddComponent(new Recorder(log, label, hook));
    }

    protected override void Awake() => Write("Awake");

    protected override void OnEnable() => Write("OnEnable");

    protected override void Start() => Write("Start");

    protected override void Update() => Write("Update");

    protected override void OnDisable() => Write("OnDisable");

    protected override void OnDestroy() => Write("OnDestroy");

    protected override void OnApplicationPause(bool paused) => Write(paused ? "Pause" : "Resume");

    private void Write(string phase)
    {
        Log.Add($"{Label}.{phase}");
        Hook?.Invoke(this, phase);
    }
}
