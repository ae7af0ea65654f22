using Kelo.Engine.Scene;
using Kelo.Engine.UI;

namespace Kelo.Scenes.Shared;

/// <summary>
/// Collapsible groups in a column panel, one open at a time, so a long panel fits a short window without
/// scrolling: each group is a header button followed by its rows; opening one closes the others. The rows of a
/// group are the children the panel gained between <see cref="Begin"/> and <see cref="End"/>.
/// </summary>
public sealed class PanelGroups
{
    readonly SceneObject _panel;
    // Each row with whether it shows while its group is open: a row the screen hides itself (a list shown on
    // demand) stays hidden when its group opens.
    readonly List<(string Name, TextWidget Marker, List<(SceneObject Row, bool Shown)> Rows)> _groups = new();
    int _start = -1;

    /// <summary>Groups for the rows of <paramref name="panel"/>.</summary>
    public PanelGroups(SceneObject panel) => _panel = panel ?? throw new ArgumentNullException(nameof(panel));

    /// <summary>The name of the open group, or null when all are closed.</summary>
    public string? Open { get; private set; }

    /// <summary>The group names in panel order.</summary>
    public IEnumerable<string> Names => _groups.Select(g => g.Name);

    /// <summary>Adds the header of a group named <paramref name="name"/>; the rows added next belong to it.</summary>
    public ButtonWidget Begin(string name, string tooltip)
    {
        if (_start >= 0) End();
        var world = _panel.World!;
        var row = PanelRows.Row(world, _panel, 26);
        row.Name = name + " Group";
        // The button shows the bare name, so scripts and shortcuts name the group as the user reads it.
        var marker = PanelRows.Label(world, row, "+", 16);
        marker.SceneObject.Name = name + " Marker";
        var header = PanelRows.Button(world, row, name, () => Toggle(name));
        header.Alignment = Kelo.Engine.Rendering.TextAlign.Left;
        Tooltips.Set(header, tooltip);
        _groups.Add((name, marker, new List<(SceneObject, bool)>()));
        _start = _panel.Transform.Children.Count;
        return header;
    }

    /// <summary>Ends the group begun last; its rows start closed.</summary>
    public void End()
    {
        if (_start < 0) return;
        var rows = _groups[^1].Rows;
        var children = _panel.Transform.Children;
        for (int i = _start; i < children.Count; i++) rows.Add((children[i].SceneObject, children[i].SceneObject.ActiveSelf));
        foreach (var (r, _) in rows) r.SetActive(false);
        _start = -1;
        Label(_groups.Count - 1);
    }

    /// <summary>Opens the named group (closing the others), or closes it when it is open.</summary>
    public void Toggle(string name) => Show(Open == name ? null : name);

    /// <summary>Opens the named group and closes the others; null closes all. An unknown name throws.</summary>
    public void Show(string? name)
    {
        if (name != null && _groups.All(g => g.Name != name)) throw new ArgumentException($"There is no group \"{name}\".", nameof(name));
        for (int i = 0; i < _groups.Count; i++)
        {
            var rows = _groups[i].Rows;
            if (_groups[i].Name == Open && Open != name)
                for (int j = 0; j < rows.Count; j++)
                {
                    rows[j] = (rows[j].Row, rows[j].Row.ActiveSelf);
                    rows[j].Row.SetActive(false);
                }
            else if (_groups[i].Name == name && Open != name)
                foreach (var (r, shown) in rows) r.SetActive(shown);
        }
        Open = name;
        for (int i = 0; i < _groups.Count; i++) Label(i);
        if (_panel.GetComponent<ScrollList>() is { } list) list.ScrollOffset = 0;
    }

    void Label(int i)
    {
        var (name, marker, _) = _groups[i];
        marker.Text = Open == name ? "-" : "+";
    }
}
