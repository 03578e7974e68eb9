using Backcountry.Engine.Core;
using Backcountry.Engine.Hosting;

namespace Backcountry.Engine.Tests.Core;

/// <summary>Records every lifecycle call of its own into a shared journal.</summary>
sealed class Recorder : Behaviour
{
    public List<string> Journal = null!;
    public string Label = "";

    void Note(string what) => Journal.Add($"{Label}.{what}");
    protected internal override void Awake() => Note("Awake");
    protected internal override void OnEnable() => Note("OnEnable");
    protected internal override void Start() => Note("Start");
    protected internal override void FixedUpdate() => Note("FixedUpdate");
    protected internal override void Update() => Note("Update");
    protected internal override void LateUpdate() => Note("LateUpdate");
    protected internal override void OnDisable() => Note("OnDisable");
    protected internal override void OnDestroy() => Note("OnDestroy");
}

static class Fixtures
{
    public static Runtime NewRuntime() => new(new RuntimeOptions { EchoLog = false });

    /// <summary>Registers and loads a scene built by <paramref name="build"/>; the load takes effect in the frame run here.</summary>
    public static Scene Load(Runtime rt, string name, Action<Scene> build)
    {
        rt.Scenes.Register(name, build);
        rt.Scenes.Load(name);
        rt.Frame(0);
        return rt.ActiveScene;
    }

    public static Recorder AddRecorder(GameObject go, List<string> journal, string label)
    {
        var r = go.AddComponent<Recorder>();
        r.Journal = journal;
        r.Label = label;
        return r;
    }
}
