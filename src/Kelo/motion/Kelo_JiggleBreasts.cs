using System.Numerics;
using Kelo.AvatarLayer.Building;

namespace Kelo.Motion;

/// <summary>
/// Springy motion of the breast bones ("LeftOuterBreast", "RightOuterBreast" on the standard skeleton,
/// "PectoralAdjust_L", "PectoralAdjust_R" on the twist-bone one), scaled by twice the avatar's "breastSize".
/// Sits beside the avatar component; every matching bone gets one element.
/// </summary>
public sealed class Kelo_JiggleBreasts : JiggleElementRegion
{
    /// <summary>Spring constant.</summary>
    public float _breastStiffness = 0.15f;
    /// <summary>Divides the force; must not be zero.</summary>
    public float _breastMass = 0.9f;
    /// <summary>Share of the acceleration withheld from the velocity.</summary>
    public float _breastDamping = 0.15f;
    /// <summary>Downward pull.</summary>
    public float _breastGravity = 0.75f;
    /// <summary>Whether the step writes the bones' scale.</summary>
    public bool _breastSquashAndStretch = true;
    /// <summary>Scale gained per unit of lag along the bone axis.</summary>
    public float _breastFrontStretch = 0.2f;
    /// <summary>Scale lost per unit of lag across the bone axis.</summary>
    public float _breastSideStretch = 0.15f;

    /// <inheritdoc />
    public override string RegionName => "Breasts";

    /// <inheritdoc />
    public override JiggleSettings Settings
    {
        get => new(_breastStiffness, _breastMass, _breastDamping, _breastGravity, _breastSquashAndStretch, _breastFrontStretch, _breastSideStretch);
        set => (_breastStiffness, _breastMass, _breastDamping, _breastGravity, _breastSquashAndStretch, _breastFrontStretch, _breastSideStretch) =
            (value.Stiffness, value.Mass, value.Damping, value.Gravity, value.SquashAndStretch, value.FrontStretch, value.SideStretch);
    }

    /// <inheritdoc />
    protected override string DnaName => "breastSize";

    /// <inheritdoc />
    protected override string BoneTypeLabel => "breast";

    /// <inheritdoc />
    protected override bool AcceptsBone(string boneName) =>
        boneName is "LeftOuterBreast" or "RightOuterBreast" or "PectoralAdjust_L" or "PectoralAdjust_R";

    /// <inheritdoc />
    protected override void ApplyOrientation(JiggleElement element, string boneName, string family)
    {
        element.BoneAxis = new Vector3(0, 0, 1);
        element.UpDirection = new Vector3(-1, 0, 0);
        element.ExtraRotation = family == JiggleSkeletons.Qev
            ? new Vector3(45, 0, boneName == "PectoralAdjust_L" ? -67 : -113)
            : new Vector3(70, 0, boneName == "LeftOuterBreast" ? -76 : -104);
    }

    /// <summary>Installs a breast region with these settings on the character that holds <paramref name="data"/>.</summary>
    public void OnCharacterComplete(AvatarData data) => JiggleRegions.Install<Kelo_JiggleBreasts>(data, Settings);
}
