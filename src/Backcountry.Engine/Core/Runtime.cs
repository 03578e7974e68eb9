using System.Numerics;
using Backcountry.Engine.Platform;

namespace Backcountry.Engine.Core;

/// <summary>Everything a runtime is started with.</summary>
public sealed record RuntimeOptions
{
    /// <summary>Data folder for preferences, "GAME.db" and logs; null keeps everything in memory (tests).</summary>
    public string? DataFolder { get; init; }
    public RuntimePlatform Platform { get; init; } = RuntimePlatform.Desktop;
    public BuildSettings Settings { get; init; } = new();
    /// <summary>Seed of <see cref="Runtime.Random"/>, so that a scenario replays exactly.</summary>
    public int Seed { get; init; } = 1;
    public bool Headless { get; init; } = true;
    /// <summary>Echo log lines to the console.</summary>
    public bool EchoLog { get; init; } = true;
}

/// <summary>
/// One running game: scenes, time, input, physics, UI, audio and the platform services, and the frame loop
/// that drives them. Both hosts (window and headless) call <see cref="Frame"/> once per frame; the host renders
/// after it returns. The phases of a frame are listed on <see cref="Frame"/>.
/// </summary>
public sealed class Runtime : IDisposable
{
    long _nextObjectId;
    bool _disposed;

    public Runtime(RuntimeOptions? options = null)
    {
        Options = options ?? new RuntimeOptions();
        Log = new Log { EchoToConsole = Options.EchoLog };
        Storage = Options.DataFolder is null ? new Storage(Log) : new Storage(Options.DataFolder, Log);
        // A run that may not write the folder leaves its log alone too (another copy of the game may be writing it).
        if (Storage.CanSave) Log.AttachFile(Path.Combine(Options.DataFolder!, "player.log"), Storage);
        try
        {
            Time = new Time();
            Input = new Input.InputState();
            Random = new Random(Options.Seed);
            Lifecycle = new Lifecycle(this);
            Routines = new RoutineScheduler(this);
            Invokes = new InvokeScheduler(this);
            Scenes = new SceneManager(this);
            Scenes.CreateEmptyActive();
            Resources = new Resources();
            Prefs = new PreferenceStore(Options.DataFolder, Log, Storage);
            App = new Application(Log, Options.DataFolder, Options.Platform, Options.Settings, Options.Headless);
            Clock = new TamperResistantClock();
            Timers = new SystemTimers(stepped: Options.Headless, Log);
            Web = new WebRequests(Options.Settings, Log);
            Analytics = new Analytics(Storage.CanSave ? Options.DataFolder : null, Log);
            Expansion = new ExpansionFiles(Options.DataFolder, Options.Settings, Log, Storage);
            Screen = new Rendering.Screen();
            Quality = new Rendering.Quality();
            Screenshots = new Rendering.ScreenshotService();
            Render = new Rendering.RenderRegistry(this);
            Physics = new Physics.PhysicsWorld(this);
            Ui = new UI.UiSystem(this);
            Audio = new Audio.AudioSystem(this);
            Ads = new Platform.Ads.Advertising(this);
            if (!Options.Headless)
            {
                // While the window opens: the UI atlas is drawn and the physics step's code compiled on worker threads.
                UI.UiAtlas.BuildAhead();
                Engine.Physics.PhysicsWorld.WarmUpAhead();
            }
        }
        catch (Exception e)
        {
            // A start that fails leaves its reason in player.log rather than an empty file.
            Log.Exception(e, "Starting the runtime failed");
            Log.Dispose();
            Storage.Dispose();
            throw;
        }
    }

    public RuntimeOptions Options { get; }
    public Log Log { get; }
    /// <summary>The data folder as a place to save: whether this run writes it, its lock, failed writes.</summary>
    public Storage Storage { get; }
    public Time Time { get; }
    public Input.InputState Input { get; }
    /// <summary>The seeded generator every gameplay random draw comes from.</summary>
    public Random Random { get; }
    public Lifecycle Lifecycle { get; }
    public RoutineScheduler Routines { get; }
    public InvokeScheduler Invokes { get; }
    public SceneManager Scenes { get; }
    public Resources Resources { get; }
    public PreferenceStore Prefs { get; }
    public Application App { get; }
    /// <summary>The current date-time, unmoved by changes of the device clock during the run.</summary>
    public TamperResistantClock Clock { get; set; }
    /// <summary>System timers: on the wall clock in a window, stepped by the frame loop's real time when headless.</summary>
    public SystemTimers Timers { get; }
    /// <summary>HTTP requests to the hosts of the build settings; one client for the whole runtime.</summary>
    public WebRequests Web { get; }
    /// <summary>The analytics SDK; may be absent (set to null to run without one), so callers check.</summary>
    public Analytics? Analytics { get; set; }
    public ExpansionFiles Expansion { get; }
    public Rendering.Screen Screen { get; }
    public Rendering.Quality Quality { get; }
    public Rendering.ScreenshotService Screenshots { get; }
    /// <summary>Enabled cameras and mesh renderers, which the host draws.</summary>
    public Rendering.RenderRegistry Render { get; }
    public Physics.PhysicsWorld Physics { get; }
    public UI.UiSystem Ui { get; }
    public Audio.AudioSystem Audio { get; }
    /// <summary>The two advertising networks (a desktop simulation).</summary>
    public Platform.Ads.Advertising Ads { get; }

    /// <summary>Exceptions thrown by components so far (the scenario runner counts them as failures).</summary>
    public int ExceptionCount { get; private set; }

    /// <summary>Raised after each frame's end-of-frame work (hosts and the scenario runner hook in here).</summary>
    public event Action? FrameEnded;

    public Scene ActiveScene => Scenes.ActiveScene;

    internal long NextObjectId() => ++_nextObjectId;

    /// <summary>Runs one frame of <paramref name="realDeltaSeconds"/> real seconds, phase by phase.</summary>
    /// <remarks>
    /// The phases, in the order they run:
    /// <list type="number">
    /// <item><b>Input</b>: time advances (a headless run's stepped system timers tick here), the device snapshot and injected input become this frame's input.</item>
    /// <item><b>UI input</b>: the pointer presses, drags and clicks widgets (click handlers run here).</item>
    /// <item><b>Pending starts, before the fixed steps</b>: Starts of components enabled since the last frame or by a click.</item>
    /// <item><b>Fixed steps</b>, repeated while the scaled-time accumulator holds a step (none at time scale 0):
    /// pending starts before the step, <b>FixedUpdate</b>, the <b>physics step</b>, then the <b>physics messages</b>
    /// (trigger and collision callbacks).</item>
    /// <item><b>Physics interpolation</b>: drawn poses of moving bodies between the last two steps.</item>
    /// <item><b>Pending starts, before Update</b>: every component starts before its first Update.</item>
    /// <item><b>Update</b>, then due <b>invokes</b>, then due <b>routines</b>, then <b>LateUpdate</b>.</item>
    /// <item><b>The ad overlay</b>: advertising notifications, the shown ad's countdown and the banners — a layer
    /// above the UI with its own phase, never run from inside UI input.</item>
    /// <item><b>Destroys</b> asked for during the frame (and delayed ones that are due), then <b>scene switches</b>.</item>
    /// <item><b>Preference save</b> (when changed), <b>audio hand-over</b> to the backend, then <see cref="FrameEnded"/>.</item>
    /// </list>
    /// A failure in one phase is logged and counted and the frame goes on.
    /// </remarks>
    public void Frame(float realDeltaSeconds)
    {
        Time.BeginFrame(realDeltaSeconds);
        Timers.Advance(Time.UnscaledDeltaTime);
        Input.BeginFrame(Time.UnscaledDeltaTime);
        try { Ui.ProcessInput(); } catch (Exception e) { ReportException(e, "UI input"); }

        Lifecycle.RunPendingStarts(Lifecycle.StartPoint.BeforeFixedSteps);
        while (Time.TryBeginFixedStep())
        {
            Lifecycle.RunPendingStarts(Lifecycle.StartPoint.BeforeFixedStep);
            Lifecycle.RunFixedUpdate();
            try { Physics.Step(Time.FixedDeltaTime); } catch (Exception e) { ReportException(e, "physics step"); }
            try { Physics.DispatchEvents(); } catch (Exception e) { ReportException(e, "physics events"); }
            Time.EndFixedStep();
        }
        try { Physics.InterpolateTransforms(Time.FixedStepAlpha); } catch (Exception e) { ReportException(e, "physics interpolation"); }

        Lifecycle.RunPendingStarts(Lifecycle.StartPoint.BeforeUpdate);
        Lifecycle.RunUpdate();
        Invokes.RunDue();
        Routines.RunDue();
        Lifecycle.RunLateUpdate();

        try { Ads.Tick(Time.UnscaledDeltaTime); } catch (Exception e) { ReportException(e, "ad overlay"); }

        Lifecycle.ProcessDestroys();
        Scenes.ProcessPending();
        Prefs.FlushIfDirty();
        Audio.EndFrame(Time.UnscaledDeltaTime);
        FrameEnded?.Invoke();
    }

    /// <summary>Runs <paramref name="count"/> frames of 1/60 s (tests and the headless host).</summary>
    public void RunFrames(int count, float dt = 1f / 60f)
    {
        for (int i = 0; i < count; i++) Frame(dt);
    }

    /// <summary>Runs frames of 1/60 s until <paramref name="seconds"/> of real time have passed.</summary>
    public void RunSeconds(float seconds, float dt = 1f / 60f) => RunFrames((int)MathF.Ceiling(seconds / dt - 1e-4f), dt);

    /// <summary>Logs an exception from a component with its stack and counts it.</summary>
    public void ReportException(Exception e, string context)
    {
        ExceptionCount++;
        Log.Exception(e, "Exception in " + context);
    }

    // ---- objects ----

    /// <summary>Creates an empty object in the active scene.</summary>
    public GameObject CreateObject(string name, Transform? parent = null) => (parent?.GameObject.Scene ?? ActiveScene).Create(name, parent);

    /// <summary>Builds a copy of a template in the active scene named <c>template.Name + " (Clone)"</c>; its creation runs at once.</summary>
    public GameObject Instantiate(Prefab template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var scene = parent?.GameObject.Scene ?? ActiveScene;
        GameObject root;
        using (scene.DeferLifecycle())
        {
            root = template.Build(scene, parent);
            root.Name = template.Name + " (Clone)";
            root.Transform.Position = position;
            root.Transform.Rotation = rotation;
        }
        return root;
    }

    public GameObject Instantiate(Prefab template) => Instantiate(template, Vector3.Zero, Quaternion.Identity);

    /// <summary>Destroys an object tree at the end of the frame, or after <paramref name="delaySeconds"/> of game time.</summary>
    public void Destroy(GameObject? target, float delaySeconds = 0)
    {
        if (target is not null) Lifecycle.QueueDestroy(target, delaySeconds);
    }

    public void Destroy(Component? target, float delaySeconds = 0)
    {
        if (target is not null) Lifecycle.QueueDestroy(target, delaySeconds);
    }

    /// <summary>Moves a root object (with its children) to the scene kept across loads.</summary>
    public void KeepAcrossScenes(GameObject go)
    {
        var root = go.Transform.Root.GameObject;
        if (root.Scene != Scenes.Persistent) root.Scene.MoveObjectTree(root, Scenes.Persistent);
    }

    /// <summary>The first active object with this name in the loaded scenes (kept objects first).</summary>
    public GameObject? Find(string name)
    {
        var found = Scenes.Persistent.Find(name);
        if (found is not null) return found;
        foreach (var s in Scenes.Loaded)
        {
            found = s.Find(name);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>The first object with this name, active or not.</summary>
    public GameObject? FindIncludingInactive(string name)
    {
        var found = Scenes.Persistent.FindIncludingInactive(name);
        if (found is not null) return found;
        foreach (var s in Scenes.Loaded)
        {
            found = s.FindIncludingInactive(name);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>The first active object with this tag.</summary>
    public GameObject? FindWithTag(string tag)
    {
        foreach (var o in Scenes.AllObjects()) if (o.Tag == tag && o.ActiveInHierarchy) return o;
        return null;
    }

    public GameObject[] FindAllWithTag(string tag)
    {
        var list = new List<GameObject>();
        foreach (var o in Scenes.AllObjects()) if (o.Tag == tag && o.ActiveInHierarchy) list.Add(o);
        return list.ToArray();
    }

    /// <summary>The first component of type <typeparamref name="T"/> on an active object.</summary>
    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var o in Scenes.AllObjects())
        {
            if (!includeInactive && !o.ActiveInHierarchy) continue;
            var c = o.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    public T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var o in Scenes.AllObjects())
        {
            if (!includeInactive && !o.ActiveInHierarchy) continue;
            foreach (var c in o.Components) if (c is T t && !c.IsDestroyed) list.Add(t);
        }
        return list.ToArray();
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        try
        {
            foreach (var s in Scenes.Loaded.ToArray())
                foreach (var go in s.Objects.ToArray())
                    if (go.Transform.Parent is null) Lifecycle.DestroyObjectNow(go);
            foreach (var go in Scenes.Persistent.Objects.ToArray())
                if (go.Transform.Parent is null) Lifecycle.DestroyObjectNow(go);
        }
        catch (Exception e) { Log.Exception(e, "shutdown"); }
        // Nothing at shutdown may end the process with an exception: each step is on its own.
        Guard(Prefs.FlushIfDirty, "saving preferences");
        Guard(Physics.Dispose, "physics shutdown");
        Guard(Web.Dispose, "web shutdown");
        Guard(Log.Dispose, "closing the log");
        Storage.Dispose();
    }

    void Guard(Action step, string what)
    {
        try { step(); }
        catch (Exception e) { Log.Exception(e, what); }
    }
}
