using Kelo.Engine.Input;

namespace Kelo.App.Scripting;

/// <summary>One line of a scene script that does something, with the line it came from (counted from 1).</summary>
public abstract record ScriptStep(int Line);

/// <summary>Clicks the button, toggle or drop-down entry that shows <paramref name="Label"/>.</summary>
public sealed record ClickStep(int Line, string Label) : ScriptStep(Line);

/// <summary>Drags the slider labelled <paramref name="Label"/> to a number, or picks a drop-down's entry.</summary>
public sealed record SetStep(int Line, string Label, string Value) : ScriptStep(Line);

/// <summary>Holds keys together for a number of frames (one frame is a press).</summary>
public sealed record KeyStep(int Line, IReadOnlyList<Key> Keys, int Frames) : ScriptStep(Line);

/// <summary>Types text, in one frame, into the entry that has the keyboard (click it first).</summary>
public sealed record TypeStep(int Line, string Text) : ScriptStep(Line);

/// <summary>Drags the mouse in the 3D view with the left (0) or right (1) button, by pixels.</summary>
public sealed record DragStep(int Line, int Button, float Dx, float Dy) : ScriptStep(Line);

/// <summary>Turns the wheel over the 3D view; positive turns away from the user.</summary>
public sealed record WheelStep(int Line, float Notches) : ScriptStep(Line);

/// <summary>Runs frames with nothing pressed.</summary>
public sealed record WaitStep(int Line, int Frames) : ScriptStep(Line);

/// <summary>Saves the frame as a picture.</summary>
public sealed record ScreenshotStep(int Line, string Path) : ScriptStep(Line);

/// <summary>Writes the share code of the scene's avatar.</summary>
public sealed record CodeStep(int Line, string Path) : ScriptStep(Line);

/// <summary>Fails the run unless a visible widget shows <paramref name="Text"/>.</summary>
public sealed record ExpectStep(int Line, string Text) : ScriptStep(Line);
