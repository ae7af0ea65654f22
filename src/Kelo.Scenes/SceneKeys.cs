namespace Kelo.Scenes;

/// <summary>
/// What the F1 help panel of each scene lists: the scene's own controls, then the keys every scene has. A scene
/// that builds its own help panel (the walk) is left alone.
/// </summary>
public static class SceneKeys
{
    /// <summary>Keys the desktop app gives every scene.</summary>
    public static readonly (string Keys, string Action)[] Everywhere =
    [
        ("Escape", "back to the scene list"),
        ("F2", "the last log lines"),
        ("F3", "frame time"),
        ("F12", "save a screenshot"),
    ];

    static readonly (string, string)[] Orbit =
    [
        ("Right drag", "orbit the camera"),
        ("Wheel", "zoom in and out"),
    ];

    static readonly (string, string)[] UndoRedo =
    [
        ("Ctrl+Z", "undo the last change"),
        ("Ctrl+Shift+Z / Ctrl+Y", "redo"),
    ];

    /// <summary>The character creator.</summary>
    public static readonly (string, string)[] Creator =
    [
        .. Orbit,
        .. UndoRedo,
        ("Group headers", "open one group: body, face, ..."),
        ("Click a number", "type a value; Enter, Escape"),
        ("Left / Right", "nudge the slider by 0.01"),
        ("Shift+Left / Right", "nudge it by 0.1"),
        ("Double-click a slider", "back to its default"),
        ("F / B", "aim at the face or the body"),
        ("Ctrl+S / Ctrl+O", "save, show the saves"),
        ("Ctrl+C / Ctrl+V", "copy or paste the avatar code"),
        ("Randomise, seed", "the same seed, the same avatar"),
    ];

    /// <summary>Two avatars and the orbit camera.</summary>
    public static readonly (string, string)[] OrbitTwo = [.. Orbit, ("Next avatar", "glide to the other avatar"), ("Face / Body", "aim at the face or the body")];

    /// <summary>The save and load sample.</summary>
    public static readonly (string, string)[] SaveLoad =
    [
        ("Generate", "a new random avatar"),
        ("Save", "keep it in the chosen forms"),
        ("Load", "restore it"),
    ];

    /// <summary>The generated bodies.</summary>
    public static readonly (string, string)[] Bodies = [("View buttons", "front or three-quarter")];

    /// <summary>The single jiggle bone.</summary>
    public static readonly (string, string)[] JiggleBone = [("Arrow keys", "move the stand"), ("Sliders", "the spring, live")];

    /// <summary>The cut-scene.</summary>
    public static readonly (string, string)[] CutScene = [("Space", "pause or play"), ("Left / Right", "scrub the timeline"), ("R", "restart")];

    /// <summary>The crowd.</summary>
    public static readonly (string, string)[] Crowd =
    [
        ("Count / Seed", "how many, and which crowd"),
        ("Regenerate", "make the crowd again"),
        ("Keyword toggles", "rules for the crowd sets"),
    ];

    /// <summary>Dress-up by category buttons.</summary>
    public static readonly (string, string)[] DressUp =
    [
        .. Orbit,
        ("Category bars", "fill a panel to pick from"),
        ("Remove, <default>", "take off, restore colour"),
    ];

    /// <summary>The customizer.</summary>
    public static readonly (string, string)[] Customizer =
    [
        .. Orbit,
        .. UndoRedo,
        ("Wardrobe / Colors", "drop-downs per slot, colour"),
        ("Face / Body", "a slider per DNA value"),
    ];

    /// <summary>The single-purpose editors.</summary>
    public static readonly (string, string)[] Editors = [("Sliders", "one DNA value each"), ("Colour buttons", "skin or hair"), ("Toggles", "wear or take off")];

    /// <summary>The physics helpers.</summary>
    public static readonly (string, string)[] Physics = [("Arrow keys", "walk the avatar"), ("Wind sliders", "blow the cape"), ("Rebuild", "rebuild the avatar")];

    /// <summary>The twist bones.</summary>
    public static readonly (string, string)[] Twist = [.. Orbit, ("Twist bones", "twist on or off"), ("View buttons", "forearm and ankle close-ups")];

    /// <summary>The sway chains.</summary>
    public static readonly (string, string)[] Sway =
    [
        ("Hop / Walk", "set the chains swinging"),
        ("Item switches", "wear or take off; bones go"),
        ("Sliders", "the chosen chain's spring"),
        ("Arrow keys", "move the stand"),
    ];

    /// <summary>The three walking-scene cameras.</summary>
    public static readonly (string, string)[] FollowCameras =
    [
        ("1 / 2 / 3", "group, pair or track camera"),
        ("2 again", "pair camera back in front"),
        ("Left / right hold", "turn; raise or lower (group)"),
        ("Left shift", "move the aim (group)"),
        ("Wheel", "field of view; distance (track)"),
        ("R", "circle the group"),
    ];

    /// <summary>The studio's view buttons.</summary>
    public static readonly (string, string)[] Studio =
    [
        ("View buttons", "front, back, side, three-quarter, face or hands"),
    ];

    /// <summary>Nothing but the scene's own build.</summary>
    public static readonly (string, string)[] None = [];
}
