using System.Numerics;
using Kelo.AvatarLayer.Building;

namespace Kelo.Motion;

/// <summary>
/// Springy motion of the buttock bones ("LeftGluteus", "RightGluteus" on the standard skeleton, "GluteusAdjust_L",
/// "GluteusAdjust_R" on the twist-bone one), scaled by twice the avatar's "gluteusSize". The standard bones are
/// turned differently for men and women, so the region also reads a gender from the race name.
/// </summary>
public sealed class Kelo_JiggleButt : JiggleElementRegion
{
    /// <summary>Spring constant.</summary>
    public float _buttStiffness = 0.15f;
    /// <summary>Divides the force; must not be zero.</summary>
    public float _buttMass = 0.9f;
    /// <summary>Share of the acceleration withheld from the velocity.</summary>
    public float _buttDamping = 0.15f;
    /// <summary>Downward pull.</summary>
    public float _buttGravity = 0.75f;
    /// <summary>Whether the step writes the bones' scale.</summary>
    public bool _buttSquashAndStretch = true;
    /// <summary>Scale gained per unit of lag along the bone axis.</summary>
    public float _buttFrontStretch = 0.2f;
    /// <summary>Scale lost per unit of lag across the bone axis.</summary>
    public float _buttSideStretch = 0.15f;

    string _gender = "female";

    /// <summary>"male" or "female", from the last race name of a known family.</summary>
    public string Gender => _gender;

    /// <inheritdoc />
    public override string RegionName => "Buttocks";

    /// <inheritdoc />
    public override JiggleSettings Settings
    {
        get => new(_buttStiffness, _buttMass, _buttDamping, _buttGravity, _buttSquashAndStretch, _buttFrontStretch, _buttSideStretch);
        set => (_buttStiffness, _buttMass, _buttDamping, _buttGravity, _buttSquashAndStretch, _buttFrontStretch, _buttSideStretch) =
            (value.Stiffness, value.Mass, value.Damping, value.Gravity, value.SquashAndStretch, value.FrontStretch, value.SideStretch);
    }

    /// <inheritdoc />
    protected override string DnaName => "gluteusSize";

    /// <inheritdoc />
    protected override string BoneTypeLabel => "butt";

    /// <inheritdoc />
    protected override bool AcceptsBone(string boneName) =>
        boneName is "LeftGluteus" or "RightGluteus" or "GluteusAdjust_L" or "GluteusAdjust_R";

    /// <inheritdoc />
    protected override string GetSkeleton(string raceName)
    {
        string family = JiggleSkeletons.Family(raceName, out var gender);
        if (gender != null) _gender = gender;
        return family;
    }

    /// <inheritdoc />
    protected override void ApplyOrientation(JiggleElement element, string boneName, string family)
    {
        element.BoneAxis = new Vector3(0, 0, -1);
        bool standardBone = boneName is "LeftGluteus" or "RightGluteus";
        element.UpDirection = standardBone ? new Vector3(1, 0, 0) : new Vector3(-1, 0, 0);
        element.ExtraRotation = !standardBone ? new Vector3(-90, 0, 90)
            : _gender == "female" ? new Vector3(-67, 180, -90) : new Vector3(20, 45, -90);
    }

    /// <summary>Installs a buttock region with these settings on the character that holds <paramref name="data"/>.</summary>
    public void OnCharacterComplete(AvatarData data) => JiggleRegions.Install<Kelo_JiggleButt>(data, Settings);
}
