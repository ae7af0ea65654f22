namespace Kelo.Engine.Tweens;

/// <summary>
/// The easing curves of the tweening layer. The numeric values are stored in scene data (a command's
/// easing fields keep them), so they never change: new curves are appended with new numbers.
/// </summary>
public enum EaseType
{
    /// <summary>No curve chosen; evaluates as <see cref="Linear"/>.</summary>
    Unset = 0,
    /// <summary>Constant speed.</summary>
    Linear = 1,
    /// <summary>Quadratic, decelerating.</summary>
    EaseOutQuad = 2,
    /// <summary>Quadratic, accelerating.</summary>
    EaseInQuad = 3,
    /// <summary>Quadratic, accelerating then decelerating.</summary>
    EaseInOutQuad = 4,
    /// <summary>Cubic, accelerating.</summary>
    EaseInCubic = 5,
    /// <summary>Cubic, decelerating.</summary>
    EaseOutCubic = 6,
    /// <summary>Cubic, accelerating then decelerating.</summary>
    EaseInOutCubic = 7,
    /// <summary>Quartic, accelerating.</summary>
    EaseInQuart = 8,
    /// <summary>Quartic, decelerating.</summary>
    EaseOutQuart = 9,
    /// <summary>Quartic, accelerating then decelerating.</summary>
    EaseInOutQuart = 10,
    /// <summary>Quarter sine wave, accelerating.</summary>
    EaseInSine = 11,
    /// <summary>Quarter sine wave, decelerating.</summary>
    EaseOutSine = 12,
    /// <summary>Half cosine wave, accelerating then decelerating.</summary>
    EaseInOutSine = 13,
    /// <summary>Exponential, accelerating.</summary>
    EaseInExpo = 14,
    /// <summary>Exponential, decelerating.</summary>
    EaseOutExpo = 15,
    /// <summary>Exponential, accelerating then decelerating.</summary>
    EaseInOutExpo = 16,
    /// <summary>Pulls back below 0 before accelerating.</summary>
    EaseInBack = 17,
    /// <summary>Overshoots above 1 before settling.</summary>
    EaseOutBack = 18,
    /// <summary>Pulls back at the start and overshoots at the end.</summary>
    EaseInOutBack = 19,
}
