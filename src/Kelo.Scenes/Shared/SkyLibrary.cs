using Kelo.Engine.Math;
using Kelo.Engine.Rendering;
using Kelo.Engine.Resources;

namespace Kelo.Scenes.Shared;

/// <summary>
/// The eleven sky materials, made in code and registered as "Skybox2_1/Skybox2_1" to "Skybox2_11/Skybox2_11".
/// Each is a "Sky" material: a gradient from "_Bottom" (horizon) to "_Top" (zenith) times "_Tint", a sun of
/// "_SunColor" at "_SunHeight" degrees and "_SunSize", clouds ("_Clouds", 0 to 1), stars ("_Stars") and
/// "_Rotation" in degrees, which turns the sun, clouds and stars about the vertical axis.
/// </summary>
public static class SkyLibrary
{
    /// <summary>How many skies there are.</summary>
    public const int Count = 11;

    /// <summary>The resource path of sky number <paramref name="number"/> (1 to 11).</summary>
    public static string PathOf(int number) => $"Skybox2_{number}/Skybox2_{number}";

    sealed record Look(string Name, ColorF Top, ColorF Bottom, ColorF Sun, float SunHeight, float SunSize, float Clouds, float Stars);

    static readonly Look[] Looks =
    [
        new("Clear day", new(0.22f, 0.45f, 0.85f), new(0.72f, 0.84f, 0.95f), new(1f, 0.97f, 0.88f), 45, 1.0f, 0.25f, 0),
        new("Dusk", new(0.16f, 0.18f, 0.42f), new(0.95f, 0.52f, 0.32f), new(1f, 0.62f, 0.35f), 4, 1.6f, 0.35f, 0.15f),
        new("Night", new(0.01f, 0.02f, 0.07f), new(0.06f, 0.09f, 0.18f), new(0.85f, 0.88f, 1f), 30, 0.7f, 0.1f, 1f),
        new("Overcast", new(0.52f, 0.55f, 0.6f), new(0.74f, 0.76f, 0.78f), new(0.9f, 0.9f, 0.9f), 50, 0.3f, 0.95f, 0),
        new("Dawn", new(0.35f, 0.45f, 0.7f), new(0.98f, 0.78f, 0.7f), new(1f, 0.85f, 0.7f), 8, 1.3f, 0.3f, 0.05f),
        new("Sunset", new(0.3f, 0.12f, 0.35f), new(1f, 0.42f, 0.12f), new(1f, 0.5f, 0.2f), 2, 2.0f, 0.5f, 0),
        new("Storm", new(0.12f, 0.14f, 0.17f), new(0.3f, 0.33f, 0.36f), new(0.7f, 0.72f, 0.75f), 40, 0.2f, 1f, 0),
        new("Desert haze", new(0.55f, 0.62f, 0.72f), new(0.93f, 0.82f, 0.62f), new(1f, 0.95f, 0.8f), 60, 1.4f, 0.05f, 0),
        new("Alien", new(0.2f, 0.05f, 0.3f), new(0.2f, 0.75f, 0.55f), new(0.7f, 1f, 0.8f), 25, 3.0f, 0.4f, 0.4f),
        new("Arctic", new(0.45f, 0.68f, 0.9f), new(0.9f, 0.96f, 1f), new(1f, 1f, 1f), 15, 0.9f, 0.15f, 0),
        new("Twilight", new(0.05f, 0.06f, 0.2f), new(0.42f, 0.3f, 0.55f), new(0.9f, 0.7f, 0.9f), -3, 1.2f, 0.2f, 0.6f),
    ];

    /// <summary>A human name of sky number <paramref name="number"/> (1 to 11).</summary>
    public static string NameOf(int number) => Looks[number - 1].Name;

    /// <summary>Makes sky number <paramref name="number"/> (1 to 11).</summary>
    public static Material Create(int number)
    {
        if (number < 1 || number > Count) throw new ArgumentOutOfRangeException(nameof(number), number, "Skies are numbered 1 to 11.");
        var l = Looks[number - 1];
        var m = new Material(PathOf(number), "Sky");
        m.SetColor("_Top", l.Top);
        m.SetColor("_Bottom", l.Bottom);
        m.SetColor("_Tint", ColorF.White);
        m.SetColor("_SunColor", l.Sun);
        m.SetFloat("_SunHeight", l.SunHeight);
        m.SetFloat("_SunSize", l.SunSize);
        m.SetFloat("_Clouds", l.Clouds);
        m.SetFloat("_Stars", l.Stars);
        m.SetFloat("_Rotation", 0f);
        return m;
    }

    /// <summary>Registers the eleven skies under their paths, keeping any already registered (they may be turned).</summary>
    public static void Register(ResourceRegistry resources)
    {
        for (int i = 1; i <= Count; i++)
            if (!resources.Contains(PathOf(i))) resources.Register(PathOf(i), Create(i));
    }
}
