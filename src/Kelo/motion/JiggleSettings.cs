namespace Kelo.Motion;

/// <summary>The seven scene-set settings of a jiggle region, as one value (for copying and for the controls).</summary>
public record struct JiggleSettings(float Stiffness, float Mass, float Damping, float Gravity, bool SquashAndStretch,
    float FrontStretch, float SideStretch)
{
    /// <summary>The defaults every region starts with.</summary>
    public static JiggleSettings Defaults => new(0.15f, 0.9f, 0.15f, 0.75f, true, 0.2f, 0.15f);
}

/// <summary>What the installer and the controls need of any of the three jiggle regions.</summary>
public interface IJiggleRegion
{
    /// <summary>The region's name for people: "Breasts", "Buttocks" or "Belly".</summary>
    string RegionName { get; }

    /// <summary>The seven settings; setting them changes only the region's fields (see <see cref="ApplySettingsLive"/>).</summary>
    JiggleSettings Settings { get; set; }

    /// <summary>Whether the last set-up found bones for a known race, so the step runs.</summary>
    bool IsInitialized { get; }

    /// <summary>Whether the region takes part in the frame.</summary>
    bool Enabled { get; set; }

    /// <summary>
    /// Hands the current settings to the bones under step at once, keeping their motion (no dynamic point is
    /// reset). The belly reads its settings every step, so for it this does nothing.
    /// </summary>
    void ApplySettingsLive();
}
