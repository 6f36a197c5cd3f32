namespace Tidefinder.Engine.Tests;

/// <summary>
/// Writes "label.Phase" for every lifecycle call into a shared log, and lets a test act inside a phase.
/// Awake runs inside AddComponent, before the caller could set anything, so the label, log and hook
/// are handed over through <see cref="Add"/>.
/// </summary>
internal sealed class Recorder : Component
{
    [ThreadStatic]
    private static (List<string> Log, string Label, Action<Recorder, string>? Hook)? handover;

    public Recorder()
    {
        (List<string> log, string label, Action<Recorder, string>? hook) =
            handover ?? throw new InvalidOperationException("Add recorders through Recorder.Add.");
        handover = null;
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
        handover = (log, label, hook);
        return obj.AddComponent<Recorder>();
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
