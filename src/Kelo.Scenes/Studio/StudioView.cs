namespace Kelo.Scenes.Studio;

/// <summary>Where the studio's camera looks from and what it frames.</summary>
public enum StudioView
{
    /// <summary>The whole body from the front.</summary>
    Front,
    /// <summary>The whole body from behind.</summary>
    Back,
    /// <summary>The whole body from the avatar's right side.</summary>
    Side,
    /// <summary>The whole body from between the front and the right side.</summary>
    ThreeQuarter,
    /// <summary>The head, close up from the front.</summary>
    Face,
    /// <summary>
    /// Both hands from the front, as close as the body between them allows (the render command instead sets the
    /// two hands' own views side by side).
    /// </summary>
    Hands,
    /// <summary>The avatar's left hand filling the picture, from the front and that side.</summary>
    LeftHand,
    /// <summary>The avatar's right hand filling the picture, from the front and that side.</summary>
    RightHand,
}

/// <summary>The names the views are typed and shown by.</summary>
public static class StudioViews
{
    /// <summary>The name of each view, in the order of <see cref="StudioView"/>.</summary>
    public static readonly string[] Names = ["front", "back", "side", "three-quarter", "face", "hands", "left-hand", "right-hand"];

    /// <summary>The typed name of a view.</summary>
    public static string NameOf(StudioView view) => Names[(int)view];

    /// <summary>The view of a name (any case), or null when there is none of that name.</summary>
    public static StudioView? Find(string name)
    {
        for (int i = 0; i < Names.Length; i++)
            if (string.Equals(Names[i], name, StringComparison.OrdinalIgnoreCase)) return (StudioView)i;
        return null;
    }
}
