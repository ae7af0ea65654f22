using System.Globalization;
using System.Numerics;
using Kelo.Engine.Rendering;
using Kelo.Engine.Scene;

namespace Kelo.App.Scripting;

/// <summary>
/// Runs a scene script through a world's input: the host steps the world as usual (the world polls
/// <see cref="ScriptedInput"/>, its input source) and calls <see cref="AfterFrame"/> after each frame is drawn.
/// Each step sets the input of the frames to come, so widgets and cameras get real presses, drags, wheel turns
/// and keys. A step that looks for a widget or the avatar waits for it up to <see cref="Patience"/> frames (scenes
/// build their panels and avatars over a few frames), then fails.
/// </summary>
public sealed partial class ScriptRunner
{
    /// <summary>Frames a drag takes from its start to its end, so sliders and cameras see it move as under a hand.</summary>
    const int DragFrames = 8;

    readonly string _file;
    readonly IReadOnlyList<ScriptStep> _steps;
    readonly World _world;
    readonly ScriptedInput _input;
    readonly IScriptHost _host;
    readonly WidgetFinder _finder;
    IEnumerator<bool>? _current;
    ScriptStep? _step;
    int _next;

    /// <summary>A runner of <paramref name="steps"/> read from <paramref name="file"/> (named in errors).</summary>
    public ScriptRunner(string file, IReadOnlyList<ScriptStep> steps, World world, ScriptedInput input, IScriptHost host)
    {
        ArgumentNullException.ThrowIfNull(file);
        ArgumentNullException.ThrowIfNull(steps);
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(input);
        ArgumentNullException.ThrowIfNull(host);
        if (world.InputSource != input) throw new ArgumentException("The world must poll the script's input: set it as the world's input source first.", nameof(world));
        _file = file;
        _steps = steps;
        _world = world;
        _input = input;
        _host = host;
        _finder = new WidgetFinder(world);
    }

    /// <summary>Frames a step waits for the widget, text or avatar it names before it fails.</summary>
    public int Patience { get; init; } = 240;

    /// <summary>Whether every step has run.</summary>
    public bool Finished { get; private set; }

    /// <summary>Why the run stopped, with the file and line, or null.</summary>
    public ScriptException? Failure { get; private set; }

    /// <summary>The line of the step running now (0 before the first).</summary>
    public int CurrentLine => _step?.Line ?? 0;

    /// <summary>
    /// Runs the steps as far as the next frame; returns true while the script wants more frames. Call it after
    /// each frame, once the frame is drawn (a screenshot step saves it).
    /// </summary>
    public bool AfterFrame()
    {
        if (Finished || Failure != null) return false;
        try
        {
            while (true)
            {
                if (_current == null)
                {
                    if (_next >= _steps.Count) { Finished = true; LetGo(); return false; }
                    _step = _steps[_next++];
                    _current = Run(_step).GetEnumerator();
                }
                if (_current.MoveNext()) return true;
                _current = null;
            }
        }
        catch (StepFailedException e)
        {
            Fail(e.Message);
            return false;
        }
    }

    /// <summary>Stops the run at the current step with a reason (the host ran out of frames, say).</summary>
    public void Fail(string reason)
    {
        Failure = new ScriptException(_file, Math.Max(1, CurrentLine), reason);
        _current = null;
        LetGo();
    }

    void LetGo()
    {
        Array.Clear(_input.MouseButtons);
        _input.KeysHeld.Clear();
        _input.Scroll = 0;
    }

    IEnumerable<bool> Run(ScriptStep step) => step switch
    {
        ClickStep s => Click(s.Label),
        SetStep s => Set(s.Label, s.Value),
        KeyStep s => Keys(s),
        TypeStep s => Type(s.Text),
        DragStep s => Drag(s),
        WheelStep s => Wheel(s.Notches),
        WaitStep s => Wait(s.Frames),
        ScreenshotStep s => Screenshot(s.Path),
        CodeStep s => Code(s.Path),
        ExpectStep s => Expect(s.Text),
        _ => throw new StepFailedException($"the runner does not know the step {step.GetType().Name}."),
    };

    IEnumerable<bool> Type(string text)
    {
        _input.TypedText = text;
        yield return true;
    }

    static Vector2 Middle(ScreenRect r) => new(r.X + r.Width / 2, r.Y + r.Height / 2);

    static string Format(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);

    sealed class StepFailedException(string reason) : Exception(reason);
}
