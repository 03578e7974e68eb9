using Backcountry.Engine.Audio;
using Backcountry.Engine.Core;
using Backcountry.Engine.Input;
using Backcountry.Engine.Physics;
using Backcountry.Engine.Platform;
using Backcountry.Engine.Platform.Ads;
using Backcountry.Engine.Rendering;
using Backcountry.Engine.UI;

namespace Backcountry.Engine.Hosting;

/// <summary>Everything a runtime is started with.</summary>
public sealed record RuntimeOptions
{
    /// <summary>Data folder for preferences, "GAME.db" and logs; null keeps everything in memory (tests).</summary>
    public string? DataFolder { get; init; }
    public RuntimePlatform Platform { get; init; } = RuntimePlatform.Desktop;
    public BuildSettings Settings { get; init; } = new();
    /// <summary>Seed of <see cref="RuntimeCore.Random"/>, so that a scenario replays exactly.</summary>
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
/// <remarks>
/// The composition root: it builds every subsystem and hangs each on <see cref="RuntimeCore"/>, where the layers
/// below reach it. Nothing below this namespace names it.
/// </remarks>
public sealed class Runtime : RuntimeCore, IDisposable
{
    bool _disposed;

    public Runtime(RuntimeOptions? options = null)
        : base(new Log { EchoToConsole = (options ??= new RuntimeOptions()).EchoLog }, options.Seed)
    {
        Options = options;
        Storage = Options.DataFolder is null ? new Storage(Log) : new Storage(Options.DataFolder, Log);
        // A run that may not write the folder leaves its log alone too (another copy of the game may be writing it).
        if (Storage.CanSave) Log.AttachFile(Path.Combine(Options.DataFolder!, "player.log"), Storage);
        try
        {
            SetService(Storage);
            SetService(Input = new InputState());
            Controls = new ControlsFile(Options.DataFolder, Log, Storage);
            Input.Bindings = Controls.Load();
            Input.BindingsNotice = Controls.Notice;
            SetService(Prefs = new PreferenceStore(Options.DataFolder, Log, Storage));
            SetService(App = new Application(Log, Options.DataFolder, Options.Platform, Options.Settings, Options.Headless));
            Clock = new TamperResistantClock();
            SetService(Timers = new SystemTimers(stepped: Options.Headless, Log));
            SetService(Web = new WebRequests(Options.Settings, Log));
            Analytics = new Analytics(Storage.CanSave ? Options.DataFolder : null, Log);
            SetService(Expansion = new ExpansionFiles(Options.DataFolder, Options.Settings, Log, Storage));
            SetService(Screen = new Screen());
            SetService(Quality = new Quality());
            SetService(Screenshots = new ScreenshotService());
            SetService(Render = new RenderRegistry(this));
            SetService(Physics = new PhysicsWorld(this));
            SetService(Ui = new UiSystem(this));
            SetService(Audio = new AudioSystem(this));
            Audio.DefaultListener = () => Render.Main?.Transform;
            SetService(Ads = new Advertising(this));
            if (!Options.Headless)
            {
                // While the window opens: the UI atlas is drawn and the physics step's code compiled on worker threads.
                UiAtlas.BuildAhead();
                PhysicsWorld.WarmUpAhead();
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
    /// <summary>The data folder as a place to save: whether this run writes it, its lock, failed writes.</summary>
    public Storage Storage { get; }
    public InputState Input { get; }

    /// <summary>The player's bindings on disk ("controls.json").</summary>
    public ControlsFile Controls { get; }
    public PreferenceStore Prefs { get; }
    public Application App { get; }
    /// <summary>The current date-time, unmoved by changes of the device clock during the run.</summary>
    public TamperResistantClock Clock { get => Service<TamperResistantClock>()!; set => SetService(value); }
    /// <summary>System timers: on the wall clock in a window, stepped by the frame loop's real time when headless.</summary>
    public SystemTimers Timers { get; }
    /// <summary>HTTP requests to the hosts of the build settings; one client for the whole runtime.</summary>
    public WebRequests Web { get; }
    /// <summary>The analytics SDK; may be absent (set to null to run without one), so callers check.</summary>
    public Analytics? Analytics { get => Service<Analytics>(); set => SetService(value); }
    public ExpansionFiles Expansion { get; }
    public Screen Screen { get; }
    public Quality Quality { get; }
    public ScreenshotService Screenshots { get; }
    /// <summary>Enabled cameras and mesh renderers, which the host draws.</summary>
    public RenderRegistry Render { get; }
    public PhysicsWorld Physics { get; }
    public UiSystem Ui { get; }
    public AudioSystem Audio { get; }
    /// <summary>The two advertising networks (a desktop simulation).</summary>
    public Advertising Ads { get; }

    /// <summary>Raised after each frame's end-of-frame work (hosts and the scenario runner hook in here).</summary>
    public event Action? FrameEnded;

    /// <summary>Runs one frame of <paramref name="realDeltaSeconds"/> real seconds, phase by phase.</summary>
    /// <remarks>
    /// The phases, in the order they run:
    /// <list type="number">
    /// <item><b>Input</b>: time advances (a headless run's stepped system timers tick here), the device snapshot and injected input become this frame's input.</item>
    /// <item><b>UI input</b>: the pointer presses, drags and clicks widgets (click handlers run here).</item>
    /// <item><b>Pending starts, before the fixed steps</b>: Starts of components enabled since the last frame or by a click.</item>
    /// <item><b>Fixed steps</b>, repeated while the scaled-time accumulator holds a step (none at time scale 0):
    /// pending starts before the step, the input rig's <b>tap</b> (replay recording or playback), <b>FixedUpdate</b>, the <b>physics step</b>, then the <b>physics messages</b>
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
            try { Input.BeginFixedStep(); } catch (Exception e) { ReportException(e, "input tap"); }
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
        try { Controls.SaveIfChanged(Input.Bindings); } catch (Exception e) { ReportException(e, "saving controls"); }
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

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        try { DestroyAllObjects(); }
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
