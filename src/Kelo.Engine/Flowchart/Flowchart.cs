using Kelo.Engine.Core;
using Kelo.Engine.Scene;

namespace Kelo.Engine.Flowchart;

/// <summary>
/// Runs a list of commands in order: <see cref="Execute"/> enters the first, and each command that
/// continues hands over to the next one, in the same frame. A chain of commands that continue at once runs
/// in a loop, never by recursion. Null or disabled commands are skipped. <see cref="Stop"/> stops the
/// running command. Nothing runs per frame here; waiting commands resume through their own callbacks.
/// </summary>
public sealed class Flowchart : Behaviour
{
    /// <summary>The commands, in the order they run; they may sit on any object.</summary>
    public List<Command> Commands = new();

    /// <summary>When set, the flowchart executes when it starts.</summary>
    public bool ExecuteOnStart;

    bool _handing;      // inside the hand-over loop
    bool _continued;    // the running command continued while being entered

    /// <summary>The command executing now, or null.</summary>
    public Command? CurrentCommand { get; private set; }

    /// <summary>Index of the running command, or -1.</summary>
    public int CurrentIndex { get; private set; } = -1;

    /// <summary>True from <see cref="Execute"/> until the last command continues or the flowchart stops.</summary>
    public bool IsExecuting { get; private set; }

    /// <summary>Raised when a command is entered.</summary>
    public event Action<Command>? CommandEntered;

    /// <summary>Raised when the last command has continued.</summary>
    public event Action<Flowchart>? Finished;

    /// <summary>Appends a command and returns it.</summary>
    public T Add<T>(T command) where T : Command
    {
        ArgumentNullException.ThrowIfNull(command);
        Commands.Add(command);
        return command;
    }

    /// <summary>Runs the commands from the first (or from <paramref name="startIndex"/>); throws if already executing.</summary>
    public void Execute(int startIndex = 0)
    {
        if (IsExecuting) throw new EngineUsageException($"{this} is already executing; stop it first.");
        if (startIndex < 0 || startIndex > Commands.Count) throw new ArgumentOutOfRangeException(nameof(startIndex), startIndex, "No such command.");
        IsExecuting = true;
        RunFrom(startIndex);
    }

    /// <summary>Stops the running command (it is told through its stop callback); no-op when idle.</summary>
    public void Stop()
    {
        if (!IsExecuting) return;
        var running = CurrentCommand;
        IsExecuting = false;
        CurrentCommand = null;
        CurrentIndex = -1;
        _continued = false;
        if (running == null) return;
        running.IsExecuting = false;
        running.ParentFlowchart = null;
        running.CommandIndex = -1;
        try { running.OnStopExecuting(); }
        catch (Exception ex) { World.LogCallbackError(running, "stop executing", ex); }
    }

    /// <summary>Executes when asked to on start.</summary>
    protected internal override void Start()
    {
        if (ExecuteOnStart && !IsExecuting) Execute();
    }

    /// <summary>Stops the running command when the flowchart goes away.</summary>
    protected internal override void OnDestroy() => Stop();

    internal void CommandContinued(Command command)
    {
        if (!ReferenceEquals(command, CurrentCommand)) return;
        command.IsExecuting = false;
        command.ParentFlowchart = null;
        command.CommandIndex = -1;
        if (_handing) { _continued = true; return; }
        RunFrom(CurrentIndex + 1);
    }

    void RunFrom(int index)
    {
        _handing = true;
        try
        {
            while (IsExecuting)
            {
                while (index < Commands.Count && (Commands[index] == null || !Commands[index].Enabled || Commands[index].IsDestroyed)) index++;
                if (index >= Commands.Count)
                {
                    IsExecuting = false;
                    CurrentCommand = null;
                    CurrentIndex = -1;
                    Finished?.Invoke(this);
                    return;
                }
                var command = Commands[index];
                CurrentCommand = command;
                CurrentIndex = index;
                command.ParentFlowchart = this;
                command.CommandIndex = index;
                command.IsExecuting = true;
                _continued = false;
                CommandEntered?.Invoke(command);
                try { command.OnEnter(); }
                catch (Exception ex)
                {
                    // A command that fails to enter would hold the flowchart forever; log it and move on.
                    World.LogCallbackError(command, "enter", ex);
                    if (command.IsExecuting) command.Continue();
                }
                if (!_continued) return; // the command waits; its Continue resumes the loop
                index++;
            }
        }
        finally
        {
            _handing = false;
        }
    }
}
