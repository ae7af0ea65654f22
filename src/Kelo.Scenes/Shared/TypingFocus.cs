using Kelo.Engine.Scene;

namespace Kelo.Scenes.Shared;

/// <summary>Whether the keyboard belongs to a text entry now, so letter and Ctrl shortcuts leave the keys to it.</summary>
public static class TypingFocus
{
    /// <summary>True while a text field or a slider's value entry is selected.</summary>
    public static bool IsTyping(World world) =>
        world.EventSystem.CurrentSelected is Samples.TextField or SliderValueField { IsEditing: true };
}
