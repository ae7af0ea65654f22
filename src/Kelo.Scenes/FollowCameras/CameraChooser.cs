using Kelo.Engine.Input;
using Kelo.Engine.Scene;
using Kelo.Engine.UI;
using Kelo.SceneBehaviours;

namespace Kelo.Scenes.FollowCameras;

/// <summary>
/// Keeps one of the scene's camera rigs active at a time: keys 1, 2 and 3 or the buttons choose one, the others
/// are switched off (so only the chosen camera draws and reads the mouse and wheel). The chosen button is dimmed
/// and the help lines tell the chosen camera's name and keys; the first camera's help also says whether it circles.
/// Choosing the pair camera, even when it is the one showing, puts it in front of the pair again (<see cref="PairFraming"/>).
/// </summary>
public sealed class CameraChooser : Behaviour
{
    /// <summary>The number of cameras.</summary>
    public const int Count = 3;

    /// <summary>The cameras' names, as the buttons and the help show them.</summary>
    public static readonly string[] Names = { "Group", "Pair", "Track" };

    static readonly string[][] Help =
    {
        new[] { "1  Group: the camera follows the walkers", "Hold left: turn  \u2022  Hold right: raise or lower", "The farther the mouse from the middle, the faster", "Shift + button: move the aim  \u2022  Wheel: field of view" },
        new[] { "2  Pair: the front two of the group stay framed", "4.5 m from the point between them, it slides round", "as they walk on, and cuts back in front past their side", "2 again: back in front of them now" },
        new[] { "3  Track: the camera turns to face the walker in red", "Wheel back: nearer  \u2022  Wheel forward: farther", "It turns only about the vertical axis" },
    };
    const string CirclingOn = "R: stop circling";
    const string CirclingOff = "R: circle the group";

    /// <summary>The rigs, by camera number less one: the object whose activity switches the camera and its behaviour.</summary>
    public readonly SceneObject?[] Rigs = new SceneObject?[Count];
    /// <summary>The buttons, by camera number less one.</summary>
    public readonly ButtonWidget?[] Buttons = new ButtonWidget?[Count];
    /// <summary>The help lines.</summary>
    public readonly List<TextWidget> HelpLines = new();
    /// <summary>The group camera, whose circling the help reports.</summary>
    public CameraFollow? Follow;
    /// <summary>The pair camera's framing, which puts it in front of its pair each time it is chosen.</summary>
    public PairFraming? Pair;

    int _active = -1;
    bool _shownCircling;

    /// <summary>The active camera, 0 to 2; -1 before one is chosen.</summary>
    public int Active => _active;

    /// <summary>Switches to a camera, 0 to 2; another number is misuse.</summary>
    public void Choose(int index)
    {
        if ((uint)index >= Count) throw new ArgumentOutOfRangeException(nameof(index), index, "Cameras are numbered 0 to 2.");
        _active = index;
        for (int i = 0; i < Count; i++)
        {
            Rigs[i]?.SetActive(i == index);
            if (Buttons[i] is { } b) b.Interactable = i != index;
        }
        if (index == 1) Pair?.Frame();
        ShowHelp();
        // A clicked button keeps the selection otherwise, and the keys would reach it.
        if (World?.EventSystem.CurrentSelected is ButtonWidget selected && Array.IndexOf(Buttons, selected) >= 0) World.EventSystem.SetSelected(null);
    }

    /// <inheritdoc />
    protected override void Start()
    {
        if (_active < 0) Choose(0);
    }

    /// <inheritdoc />
    protected override void Update()
    {
        var input = World!.Input;
        if (input.GetKeyDown(Key.Alpha1)) Choose(0);
        else if (input.GetKeyDown(Key.Alpha2)) Choose(1);
        else if (input.GetKeyDown(Key.Alpha3)) Choose(2);
        else if (_active == 0 && Follow != null && Follow.circulateGroup != _shownCircling) ShowHelp();
    }

    void ShowHelp()
    {
        var lines = Help[_active];
        for (int i = 0; i < HelpLines.Count; i++) HelpLines[i].Text = i < lines.Length ? lines[i] : "";
        _shownCircling = Follow?.circulateGroup ?? false;
        if (_active == 0 && HelpLines.Count > lines.Length) HelpLines[lines.Length].Text = _shownCircling ? CirclingOn : CirclingOff;
    }
}
