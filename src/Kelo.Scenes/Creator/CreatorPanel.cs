using Kelo.Engine.Math;
using Kelo.Engine.Rendering;
using Kelo.Engine.Scene;
using Kelo.Scenes.Shared;

namespace Kelo.Scenes.Creator;

/// <summary>
/// The creator's side panel: choose one of the eleven skies, set how fast it turns, turn and scale the figure.
/// Drawn straight into the frame's 2D draw list in the GUI pass (the widget layer takes this over later).
/// </summary>
public sealed class CreatorPanel : Behaviour
{
    /// <summary>The figure the sliders turn and scale.</summary>
    public Transform? figure;
    /// <summary>Panel width in pixels.</summary>
    public float width = 300f;
    /// <summary>Sky number shown, 1 to 11.</summary>
    public int skyNumber = 1;
    /// <summary>How fast the sky turns, degrees a second.</summary>
    public float skySpeed = 3f;
    /// <summary>Figure turn in degrees.</summary>
    public float turn;
    /// <summary>Figure height factor.</summary>
    public float height = 1f;

    readonly PanelDrawing _draw = new();
    readonly string[] _skyLabels = new string[SkyLibrary.Count];
    float _skyRotation;
    readonly CachedText _speedText = new("{0:0.0} °/s"), _turnText = new("{0:0} °"), _heightText = new("{0:0.00}");

    /// <summary>The panel's rectangle on a screen of the given height.</summary>
    public ScreenRect Area(float screenHeight) => new(12, 12, width, MathF.Min(screenHeight - 24, 330));

    /// <inheritdoc />
    protected override void Start()
    {
        for (int i = 0; i < _skyLabels.Length; i++) _skyLabels[i] = $"Skybox {i + 1}: {SkyLibrary.NameOf(i + 1)}";
        ApplySky();
    }

    /// <inheritdoc />
    protected override void Update()
    {
        var sky = World!.RenderSettings.Skybox;
        if (sky == null) return;
        _skyRotation = Conventions.WrapDegrees(_skyRotation + skySpeed * World.Time.DeltaTime);
        sky.SetFloat("_Rotation", _skyRotation);
    }

    /// <inheritdoc />
    protected override void OnGui()
    {
        var world = World!;
        var ui = world.Ui;
        var input = world.Input;
        var area = Area(input.ScreenHeight);
        float x = area.X + 16, w = area.Width - 32, y = area.Y + 14;

        ui.FillRect(area, PanelDrawing.Background);
        ui.Text(new ScreenRect(x, y, w, 28), "Character Creator", PanelDrawing.TextColor, 24);
        y += 30;
        ui.Text(new ScreenRect(x, y, w, 18), "Test figure until bodies arrive", PanelDrawing.DimText, 14);
        y += 34;

        ui.Text(new ScreenRect(x, y, w, 20), "Sky", PanelDrawing.TextColor, 16);
        y += 24;
        if (_draw.Button(ui, input, new ScreenRect(x, y, 32, 28), "<")) { skyNumber = skyNumber == 1 ? SkyLibrary.Count : skyNumber - 1; ApplySky(); }
        if (_draw.Button(ui, input, new ScreenRect(x + w - 32, y, 32, 28), ">")) { skyNumber = skyNumber % SkyLibrary.Count + 1; ApplySky(); }
        ui.Text(new ScreenRect(x + 36, y, w - 72, 28), _skyLabels[skyNumber - 1], PanelDrawing.TextColor, 15, TextAlign.Center);
        y += 42;

        skySpeed = _draw.Slider(ui, input, 0, new ScreenRect(x, y, w, 40), "Sky turns", _speedText.For(skySpeed), skySpeed, 0, 30);
        y += 50;
        turn = _draw.Slider(ui, input, 1, new ScreenRect(x, y, w, 40), "Turn figure", _turnText.For(turn), turn, 0, 360);
        y += 50;
        height = _draw.Slider(ui, input, 2, new ScreenRect(x, y, w, 40), "Height", _heightText.For(height), height, 0.8f, 1.2f);

        if (figure != null)
        {
            figure.Rotation = Conventions.FromEuler(0, 180 + turn, 0);
            figure.LocalScale = new System.Numerics.Vector3(height);
        }
    }

    void ApplySky()
    {
        var sky = World!.Resources.Load<Material>(SkyLibrary.PathOf(skyNumber));
        if (sky != null) World.RenderSettings.Skybox = sky;
    }

    /// <summary>A formatted number that is only formatted again when the number changes.</summary>
    sealed class CachedText(string format)
    {
        float _value = float.NaN;
        string _text = "";

        public string For(float value)
        {
            if (value != _value) { _value = value; _text = string.Format(System.Globalization.CultureInfo.InvariantCulture, format, value); }
            return _text;
        }
    }
}
