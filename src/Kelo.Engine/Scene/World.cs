using Kelo.Engine.Animation;
using Kelo.Engine.Core;
using Kelo.Engine.Input;
using Kelo.Engine.Physics;
using Kelo.Engine.Rendering;
using Kelo.Engine.Resources;
using Kelo.Engine.UI;

namespace Kelo.Engine.Scene;

/// <summary>
/// Owns the loaded scene and runs one frame per <see cref="Step"/>. The frame order is written once, here:
/// <list type="number">
/// <item>physics steps: a fixed step (<see cref="FrameTime.FixedDeltaTime"/>) accumulated from frame time, capped
///   by <see cref="FrameTime.MaximumDeltaTime"/>; each runs the physics-step callbacks, moves bodies, then raises
///   trigger and collision contacts;</item>
/// <item>start of behaviours added since the last frame, before their first update;</item>
/// <item>widget input, then the update of every enabled behaviour, then the routines across frames;</item>
/// <item>the avatar layer's pending builds (a registered <see cref="IWorldSystem"/>);</item>
/// <item>animation: animators pose the skeletons;</item>
/// <item>late update;</item>
/// <item>the GUI pass: widgets draw, then every behaviour's immediate-mode GUI callback;</item>
/// <item>end of frame: deferred destruction.</item>
/// </list>
/// Every stage iterates a snapshot of the behaviours, so adding or removing one mid-frame is safe: a behaviour
/// added during a frame gets its start at the next frame's stage 2 and no callbacks before it. A callback that
/// throws is logged as one error line naming the behaviour and its object, with the stack trace as the line's
/// detail, and the frame goes on; its later throws are counted and summarised (see <see cref="Errors"/>).
/// </summary>
public sealed partial class World
{
    readonly List<Component> _components = new();
    // Each stage walks only the behaviours with work at it, in the order they were added (see BehaviourCallbacks).
    readonly List<Behaviour> _unstarted = new();
    readonly List<Behaviour> _updates = new();
    readonly List<Behaviour> _lateUpdates = new();
    readonly List<Behaviour> _physicsSteps = new();
    readonly List<Behaviour> _guis = new();
    readonly List<Animator> _animators = new();
    readonly BehaviourCallbacks _callbacks = new();
    readonly ComponentIndex _index = new();
    readonly List<Behaviour> _snapshot = new();
    readonly List<Animator> _animatorSnapshot = new();
    // Cameras apart from the other components: behaviours ask for the main camera every frame (one level-of-detail
    // check per avatar in a crowd), and a scan of every component for it would grow with the crowd squared.
    readonly List<Camera> _cameras = new();
    readonly List<SceneObject> _kept = new();
    readonly List<SceneObject> _pendingObjects = new();
    readonly List<Component> _pendingComponents = new();
    readonly Dictionary<FrameStage, List<IWorldSystem>> _systems = new();
    float _physicsAccumulator;
    bool _inFrame;
    (string Name, Action<World> Build)? _pendingLoad;

    static readonly Action<Behaviour> CallStart = static b => b.Start();
    static readonly Action<Behaviour> CallUpdate = static b => b.Update();
    static readonly Action<Behaviour> CallLateUpdate = static b => b.LateUpdate();
    static readonly Action<Behaviour> CallPhysicsStep = static b => b.PhysicsStep();
    static readonly Action<Behaviour> CallOnGui = static b => b.OnGui();

    /// <summary>Creates an empty world with an empty scene; an input source is polled once per frame when given.</summary>
    public World(IInputSource? inputSource = null, string sceneName = "Untitled")
    {
        InputSource = inputSource;
        Scene = new Scene(sceneName);
        Routines = new RoutineRunner(this);
    }

    /// <summary>The loaded scene.</summary>
    public Scene Scene { get; private set; }

    /// <summary>The clock.</summary>
    public FrameTime Time { get; } = new();

    /// <summary>This frame's input.</summary>
    public InputState Input { get; } = new();

    /// <summary>Where input comes from when a step is given none (the desktop's window, for instance).</summary>
    public IInputSource? InputSource { get; set; }

    /// <summary>Random numbers for behaviours; seed it for repeatable scenes.</summary>
    public RandomSource Random { get; } = new(12345);

    /// <summary>Assets loaded by path.</summary>
    public ResourceRegistry Resources { get; } = new();

    /// <summary>Sky and ambient light.</summary>
    public RenderSettings RenderSettings { get; } = new();

    /// <summary>Lines drawn for one frame.</summary>
    public DebugLines Debug { get; } = new();

    /// <summary>The 2D draw commands of this frame's widgets and immediate-mode GUI, for the host.</summary>
    public UiDrawList Ui { get; } = new();

    /// <summary>Bodies, colliders, layers, casts and cloth.</summary>
    public PhysicsWorld Physics { get; } = new();

    /// <summary>The widget event system: routing of pointer input to widgets and the selected control.</summary>
    public EventSystem EventSystem { get; } = new();

    /// <summary>The immediate-mode GUI used in the GUI pass.</summary>
    public ImmediateGui Gui { get; } = new();

    /// <summary>The throws of callbacks so far: each logged once, repeats counted and summarised.</summary>
    public CallbackErrors Errors { get; } = new();

    /// <summary>Writes the summaries of every callback that threw again since its last one (before closing, say).</summary>
    public void SummariseRepeatedErrors() => Errors.Summarise(Time.Time, all: true);

    /// <summary>The routines across frames.</summary>
    public RoutineRunner Routines { get; }

    /// <summary>This world's clipboard (in memory unless the host hands it the window's).</summary>
    public Clipboard Clipboard { get; } = new();

    /// <summary>The services of the layers above the engine, this world's own.</summary>
    public WorldServices Services { get; } = new();

    /// <summary>True in play mode; false would mean an editor-style preview, where some behaviours hold back.</summary>
    public bool IsPlaying { get; set; } = true;

    /// <summary>True while <see cref="Step"/> runs a frame.</summary>
    internal bool InFrame => _inFrame;

    /// <summary>Objects kept across scene loads.</summary>
    public IReadOnlyList<SceneObject> KeptObjects => _kept;

    /// <summary>Registers a system at a stage of every frame.</summary>
    public void AddSystem(FrameStage stage, IWorldSystem system)
    {
        if (!_systems.TryGetValue(stage, out var list)) _systems[stage] = list = new List<IWorldSystem>();
        if (!list.Contains(system)) list.Add(system);
    }

    /// <summary>The first registered system of a type, or null.</summary>
    public T? GetSystem<T>() where T : class, IWorldSystem
    {
        foreach (var list in _systems.Values)
            foreach (var s in list)
                if (s is T t) return t;
        return null;
    }

    /// <summary>Runs one frame of <paramref name="deltaTime"/> seconds, with the given input or the source's.</summary>
    public void Step(float deltaTime, InputFrame? input = null)
    {
        if (deltaTime < 0 || float.IsNaN(deltaTime)) throw new ArgumentOutOfRangeException(nameof(deltaTime), deltaTime, "Frame time must be a non-negative number.");
        if (_inFrame) throw new EngineUsageException("World.Step was called from inside a frame.");
        _inFrame = true;
        try
        {
            BeginFrame(deltaTime, input);
            RunPhysicsSteps(deltaTime);
            RunStarts();
            EventSystem.Process(this);
            ForEachStarted(_updates, CallUpdate, "update");
            Routines.StepAll();
            RunSystems(FrameStage.Update);
            RunSystems(FrameStage.AvatarBuilds);
            RunAnimation(deltaTime);
            ForEachStarted(_lateUpdates, CallLateUpdate, "late update");
            RunSystems(FrameStage.LateUpdate);
            EventSystem.Draw(this);
            Gui.BeginPass(this);
            ForEachStarted(_guis, CallOnGui, "GUI");
            Gui.EndPass(this);
            RunSystems(FrameStage.Gui);
            EndFrame();
        }
        finally
        {
            _inFrame = false;
        }
        if (_pendingLoad is { } load)
        {
            _pendingLoad = null;
            LoadScene(load.Name, load.Build);
        }
    }

    void BeginFrame(float deltaTime, InputFrame? input)
    {
        Time.FrameDeltaTime = deltaTime;
        Time.DeltaTime = deltaTime;
        Time.Time += deltaTime;
        if (input == null && InputSource != null)
        {
            input = _polledFrame;
            input.ResetForPoll();
            InputSource.Poll(input);
        }
        Input.Advance(input);
        Debug.BeginFrame();
        Ui.Clear();
    }

    readonly InputFrame _polledFrame = new();

    void RunPhysicsSteps(float deltaTime)
    {
        float step = Time.FixedDeltaTime;
        if (step <= 0) return;
        _physicsAccumulator += MathF.Min(deltaTime, Time.MaximumDeltaTime);
        // A small tolerance keeps 0.02 + 0.02 + ... from losing a step to rounding.
        while (_physicsAccumulator >= step - 1e-6f)
        {
            Time.InPhysicsStep = true;
            Time.DeltaTime = step;
            ForEachStarted(_physicsSteps, CallPhysicsStep, "physics step");
            Physics.Step(this, step);
            RunSystems(FrameStage.PhysicsStep);
            _physicsAccumulator -= step;
        }
        if (_physicsAccumulator < 0) _physicsAccumulator = 0;
        Time.InPhysicsStep = false;
        Time.DeltaTime = deltaTime;
    }

    void RunStarts()
    {
        _snapshot.Clear();
        _snapshot.AddRange(_unstarted);
        bool started = false;
        foreach (var b in _snapshot)
        {
            if (b.Started || !b.IsActiveAndEnabled) continue;
            b.Started = true;
            started = true;
            Invoke(b, CallStart, "start");
        }
        // Those on inactive objects or disabled wait here for a later frame; the rest leave the list.
        if (started) _unstarted.RemoveAll(static b => b.Started || b.IsDestroyed);
        RunSystems(FrameStage.Start);
    }

    void RunAnimation(float deltaTime)
    {
        _animatorSnapshot.Clear();
        _animatorSnapshot.AddRange(_animators);
        foreach (var animator in _animatorSnapshot)
        {
            if (!animator.Started || !animator.IsActiveAndEnabled) continue;
            try { animator.Evaluate(deltaTime); }
            catch (Exception ex) { LogCallbackError(animator, "animation", ex); }
        }
        RunSystems(FrameStage.Animation);
    }

    void EndFrame()
    {
        ProcessDestroyRequests();
        RunSystems(FrameStage.EndOfFrame);
        ProcessDestroyRequests();
        Errors.Summarise(Time.Time, all: false);
        Time.FrameCount++;
    }

    void ForEachStarted(List<Behaviour> behaviours, Action<Behaviour> call, string stage)
    {
        _snapshot.Clear();
        _snapshot.AddRange(behaviours);
        foreach (var b in _snapshot)
        {
            if (!b.Started || !b.IsActiveAndEnabled) continue;
            Invoke(b, call, stage);
        }
    }

    void RunSystems(FrameStage stage)
    {
        if (!_systems.TryGetValue(stage, out var list)) return;
        for (int i = 0; i < list.Count; i++)
        {
            try { list[i].Run(this); }
            catch (Exception ex) { ReportError(list[i], StageName(stage), ex, (System: list[i], Stage: stage), static s => $"{s.System.GetType().Name} failed at {s.Stage}"); }
        }
    }

    // Enum names without a string made for each throw.
    static string StageName(FrameStage stage) => StageNames[(int)stage];
    static readonly string[] StageNames = Enum.GetNames<FrameStage>();

    internal static void Invoke(Behaviour b, Action<Behaviour> call, string stage)
    {
        try { call(b); }
        catch (Exception ex) { LogCallbackError(b, stage, ex); }
    }

    /// <summary>Logs a callback that threw the first time, and counts it the times after (see <see cref="Errors"/>).</summary>
    internal void ReportError<TState>(object owner, string stage, Exception ex, TState state, Func<TState, string> headline) =>
        Errors.Report(owner, stage, ex, Time.Time, state, headline);

    /// <summary>Reports a component's callback that threw: to its world's <see cref="Errors"/>, or in full when it has none.</summary>
    internal static void LogCallbackError(Component c, string stage, Exception ex)
    {
        static string Headline((Component C, string Stage) s) => $"{s.C.GetType().Name} on '{s.C.SceneObject?.Name}' threw in {s.Stage}";
        if (c.World is { } world) world.ReportError(c, stage, ex, (c, stage), Headline);
        else Log.Error($"{Headline((c, stage))}: {ex.GetType().Name}: {ex.Message}", ex.StackTrace);
    }
}
