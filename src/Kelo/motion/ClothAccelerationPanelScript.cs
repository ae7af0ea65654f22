using System.Numerics;
using Kelo.AvatarLayer.Components;
using Kelo.Engine.Physics;
using Kelo.Engine.Scene;
using Kelo.Engine.UI;

namespace Kelo.Motion;

/// <summary>
/// Lets three sliders set the external acceleration (wind) of a character's cloth. Bind
/// <see cref="UpdateClothAcceleration"/> to the sliders' value-changed events; each call reads all three sliders
/// and sets (x, y, z) as the cloth's external acceleration, in world space.
/// <para>The cloth is the first one on or below the avatar's object, looked up at the first call that finds one
/// and reused from then on: a call before the character has a cloth does nothing and looks again next time. A
/// found cloth that has since been destroyed counts as none, so a cape made anew is found at the next call; a
/// second cloth added beside a living one is not seen.</para>
/// </summary>
public sealed class ClothAccelerationPanelScript : Behaviour
{
    /// <summary>The character whose cloth is blown.</summary>
    public AvatarComponent? avatar;

    /// <summary>The slider for the acceleration along world X.</summary>
    public SliderWidget? xSlider;

    /// <summary>The slider for the acceleration along world Y.</summary>
    public SliderWidget? ySlider;

    /// <summary>The slider for the acceleration along world Z.</summary>
    public SliderWidget? zSlider;

    Cloth? m_Cloth;
    Vector3 acceleration;

    /// <summary>The cloth found, or null before one has been found.</summary>
    public Cloth? FoundCloth => m_Cloth;

    /// <summary>The last acceleration set on the cloth.</summary>
    public Vector3 Acceleration => acceleration;

    /// <summary>
    /// The slider handler: sets the three sliders' values as the cloth's external acceleration. Does nothing while
    /// the avatar or a slider is missing or no cloth is found. The value passed by a slider event is not used.
    /// </summary>
    public void UpdateClothAcceleration(float changedValue = 0f)
    {
        if (avatar == null || xSlider == null || ySlider == null || zSlider == null) return;
        if (m_Cloth == null || m_Cloth.IsDestroyed)
        {
            m_Cloth = avatar.SceneObject.GetComponentInChildren<Cloth>();
            if (m_Cloth == null) return;
        }
        acceleration = new Vector3(xSlider.Value, ySlider.Value, zSlider.Value);
        m_Cloth.ExternalAcceleration = acceleration;
    }
}
