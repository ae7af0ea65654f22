namespace Kelo.Engine.Flowchart;

/// <summary>How a command kind is listed in a flowchart view: its category, its name and a one-line description.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class CommandInfoAttribute : Attribute
{
    /// <summary>Lists a command kind under a category with a name and description.</summary>
    public CommandInfoAttribute(string category, string name, string description)
    {
        Category = category;
        Name = name;
        Description = description;
    }

    /// <summary>The group the command is listed under ("Camera").</summary>
    public string Category { get; }

    /// <summary>The command's listed name ("Move To View3D").</summary>
    public string Name { get; }

    /// <summary>What the command does, in one sentence.</summary>
    public string Description { get; }

    /// <summary>Whether the kind is also offered among plain behaviours to add to an object; commands usually are not.</summary>
    public bool ListedAsBehaviour { get; init; }
}
