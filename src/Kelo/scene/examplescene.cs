using System.Globalization;
using Kelo.Engine.Core;
using Kelo.Engine.Rendering;
using Kelo.Engine.Scene;

// The scenes know this chooser by its all-lower-case name.
#pragma warning disable CS8981

namespace Kelo.SceneBehaviours;

/// <summary>
/// A skybox chooser: eleven immediate-mode buttons "Skybox 1" to "Skybox 11" down the left of the screen load the
/// sky materials "Skybox2_1/Skybox2_1" to "Skybox2_11/Skybox2_11" and make the chosen one the scene's sky, and a
/// "Rotation:" slider at the bottom turns it (0 to 360 degrees, written into "_Rotation" every frame). When it
/// starts it shows sky 1 and gives the object "Main Camera" a <see cref="MouseLook"/>, so the user can look around.
/// A sky missing from the resources leaves the sky as it was, with one warning.
/// </summary>
public sealed class examplescene : Behaviour
{
    /// <summary>How many skies there are to choose from.</summary>
    public const int SkyCount = 11;
    /// <summary>The name of the shader property the rotation goes to.</summary>
    public const string RotationProperty = "_Rotation";

    static readonly string[] ButtonLabels = MakeLabels();

    /// <summary>The sky chosen last, or none.</summary>
    public Material? current;
    /// <summary>The sky's rotation in degrees, 0 to 360.</summary>
    public float rotation;

    /// <summary>The resource path of sky <paramref name="number"/>: "Skybox2_7/Skybox2_7" for 7.</summary>
    public static string PathOf(int number) =>
        string.Create(CultureInfo.InvariantCulture, $"Skybox2_{number}/Skybox2_{number}");

    /// <summary>The screen rectangle of the button of sky <paramref name="number"/> (1 to 11).</summary>
    public static ScreenRect ButtonRect(int number) => new(50, 50 + 40 * (number - 1), 300, 30);

    /// <summary>The rectangle of the rotation slider on a screen <paramref name="screenHeight"/> pixels high.</summary>
    public static ScreenRect SliderRect(int screenHeight) => new(200, screenHeight - 130, 600, 40);

    /// <inheritdoc />
    protected override void Start()
    {
        ChooseSkybox(1);
        var camera = World!.Find("Main Camera");
        if (camera != null) camera.AddComponent<MouseLook>();
        else Log.Warning("examplescene: there is no object 'Main Camera' to give a mouse look.");
    }

    /// <inheritdoc />
    protected override void Update()
    {
        if (current != null) current.SetFloat(RotationProperty, rotation);
    }

    /// <inheritdoc />
    protected override void OnGui()
    {
        var gui = World!.Gui;
        for (int i = 1; i <= SkyCount; i++)
            if (gui.Button(ButtonRect(i), ButtonLabels[i - 1])) ChooseSkybox(i);

        int h = World.Input.ScreenHeight;
        gui.Label(new ScreenRect(50, h - 50, 300, 30), "Double-click and drag to rotate view");
        gui.Label(new ScreenRect(50, h - 130, 150, 40), "Rotation:");
        rotation = gui.HorizontalSlider(SliderRect(h), rotation, 0f, 360f);
    }

    /// <summary>Loads sky <paramref name="number"/>, keeps it in <see cref="current"/> and makes it the scene's sky (as its button does).</summary>
    public void ChooseSkybox(int number)
    {
        var path = PathOf(number);
        var sky = World!.Resources.Load<Material>(path);
        if (sky == null)
        {
            Log.Warning($"examplescene: there is no sky material '{path}'.");
            return;
        }
        current = sky;
        World.RenderSettings.Skybox = sky;
    }

    static string[] MakeLabels()
    {
        var labels = new string[SkyCount];
        for (int i = 0; i < SkyCount; i++) labels[i] = "Skybox " + (i + 1).ToString(CultureInfo.InvariantCulture);
        return labels;
    }
}
