using System.Reflection;
using Kelo.Engine.Math;
using Kelo.Engine.Scene;

namespace Kelo.Engine.Flowchart;

/// <summary>
/// One step of a flowchart. When the flowchart reaches it, the command is entered (<see cref="OnEnter"/>)
/// and stays executing until it calls <see cref="Continue"/>, at once or frames later; the flowchart then
/// enters the next command. If the flowchart stops meanwhile, the command is told so
/// (<see cref="OnStopExecuting"/>) and a late <see cref="Continue"/> is ignored. Commands are behaviours, so
/// they get the usual start and update callbacks of the object they sit on.
/// </summary>
public abstract class Command : Behaviour
{
    /// <summary>The flowchart running this command right now, or null.</summary>
    public Flowchart? ParentFlowchart { get; internal set; }

    /// <summary>True from being entered until it continues or its flowchart stops.</summary>
    public bool IsExecuting { get; internal set; }

    /// <summary>Position of the command in its flowchart's list while it runs, else -1.</summary>
    public int CommandIndex { get; internal set; } = -1;

    /// <summary>Called when the flowchart reaches the command; call <see cref="Continue"/> when done.</summary>
    public virtual void OnEnter() => Continue();

    /// <summary>Called when the flowchart stops while this command is executing.</summary>
    public virtual void OnStopExecuting() { }

    /// <summary>Lets the flowchart go on with the next command; ignored unless the command is executing.</summary>
    public void Continue()
    {
        if (!IsExecuting || ParentFlowchart == null) return;
        ParentFlowchart.CommandContinued(this);
    }

    /// <summary>One line shown beside the command in a flowchart view.</summary>
    public virtual string GetSummary() => "";

    /// <summary>Colour of the command's button in a flowchart view.</summary>
    public virtual ColorF GetButtonColor() => ColorF.White;

    /// <summary>The listing of this command's kind, or null when it has none.</summary>
    public CommandInfoAttribute? Info => InfoOf(GetType());

    /// <summary>The listing of a command kind, or null when it has none.</summary>
    public static CommandInfoAttribute? InfoOf(Type commandType) => commandType.GetCustomAttribute<CommandInfoAttribute>(inherit: false);
}
