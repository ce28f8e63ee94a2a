using ScrapHook.Platform.Hosting;
using ScrapHook.Platform.Scenes;

namespace ScrapHook.Platform.Tests.Support;

/// <summary>A behaviour that writes "name.Call" into a shared list for every engine call it receives.</summary>
internal class CallRecorder : Behaviour
{
    public List<string> Calls { get; set; } = [];

    public string Label { get; set; } = "?";

    public Action<CallRecorder, string>? OnCall { get; set; }

    protected override void Awake() => Record(nameof(Awake));

    protected override void OnEnable() => Record(nameof(OnEnable));

    protected override void Start() => Record(nameof(Start));

    protected override void FixedUpdate() => Record(nameof(FixedUpdate));

    protected override void Update() => Record(nameof(Update));

    protected override void LateUpdate() => Record(nameof(LateUpdate));

    protected override void OnDisable() => Record(nameof(OnDisable));

    protected override void OnDestroy() => Record(nameof(OnDestroy));

    private void Record(string call)
    {
        Calls.Add(Label + "." + call);
        OnCall?.Invoke(this, call);
    }
}

/// <summary>Records only the creation-side calls, so per-frame calls are not dispatched to it.</summary>
internal sealed class QuietRecorder : Behaviour
{
    public List<string> Calls { get; set; } = [];

    protected override void Awake() => Calls.Add("Awake");

    protected override void Start() => Calls.Add("Start");
}

internal static class Hosts
{
    /// <summary>A host with an empty scene loaded, ready for objects made in the test.</summary>
    public static HeadlessHost Empty() => new HeadlessHost().WithScene(_ => { });

    public static CallRecorder Recorder(this SceneObject sceneObject, string label, List<string> calls) =>
        sceneObject.AddComponent<CallRecorder>(r =>
        {
            r.Label = label;
            r.Calls = calls;
        });
}
