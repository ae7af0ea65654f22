using Kelo.Engine.Rendering;
using Kelo.Engine.Scene;

namespace Kelo.SceneBehaviours;

/// <summary>
/// An environment preset: whenever it is enabled it gives the scene its sky and ambient intensity (switch it off
/// and on again to apply it again). The indirect-light and probe settings are carried for other scene scripts
/// and not read here.
/// </summary>
public sealed class EnvPreset : Behaviour
{
    /// <summary>The sky material; set in the scene.</summary>
    public Material? skyboxMaterial;
    /// <summary>The ambient intensity.</summary>
    public float ambientIntensity = 1f;
    /// <summary>Scale of the indirect light (not read here).</summary>
    public float growthIndirectScale = 2f;
    /// <summary>Direction weight of the indirect light (not read here).</summary>
    public float growthIndirectDirection = 0.5f;
    /// <summary>Extra occlusion of direct light (not read here).</summary>
    public float growthDirectOcclusionBoost = 0.15f;
    /// <summary>Whether light probes are forced (not read here).</summary>
    public bool forceProbes;

    /// <inheritdoc />
    protected override void OnEnable()
    {
        var settings = World!.RenderSettings;
        if (settings.Skybox != skyboxMaterial) settings.Skybox = skyboxMaterial;
        if (settings.AmbientIntensity != ambientIntensity) settings.AmbientIntensity = ambientIntensity;
    }
}
