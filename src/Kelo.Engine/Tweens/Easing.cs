namespace Kelo.Engine.Tweens;

/// <summary>
/// Easing curves: each maps progress t in [0, 1] to an eased fraction with f(0) = 0 and f(1) = 1. Input
/// outside [0, 1] is clamped first; the back curves leave [0, 1] on the way (that is their point), so callers
/// interpolate without clamping the result. Names are the camelCase forms ("linear", "easeInOutQuad", ...).
/// </summary>
public static class Easing
{
    // Overshoot of the back curves: about 10% past the end, the usual amount for this family.
    const float Back = 1.70158f;
    const float BackInOut = Back * 1.525f;

    static readonly Dictionary<string, EaseType> ByName = BuildNames();

    /// <summary>The eased fraction of progress <paramref name="t"/> along a curve.</summary>
    public static float Evaluate(EaseType type, float t)
    {
        if (float.IsNaN(t)) t = 0f;
        t = t < 0f ? 0f : t > 1f ? 1f : t;
        switch (type)
        {
            case EaseType.Unset:
            case EaseType.Linear: return t;
            case EaseType.EaseInQuad: return t * t;
            case EaseType.EaseOutQuad: return 1f - (1f - t) * (1f - t);
            case EaseType.EaseInOutQuad: return t < 0.5f ? 2f * t * t : 1f - 2f * (1f - t) * (1f - t);
            case EaseType.EaseInCubic: return t * t * t;
            case EaseType.EaseOutCubic: { float u = 1f - t; return 1f - u * u * u; }
            case EaseType.EaseInOutCubic: { float u = 1f - t; return t < 0.5f ? 4f * t * t * t : 1f - 4f * u * u * u; }
            case EaseType.EaseInQuart: return t * t * t * t;
            case EaseType.EaseOutQuart: { float u = 1f - t; return 1f - u * u * u * u; }
            case EaseType.EaseInOutQuart: { float u = 1f - t; return t < 0.5f ? 8f * t * t * t * t : 1f - 8f * u * u * u * u; }
            case EaseType.EaseInSine: return 1f - MathF.Cos(t * MathF.PI * 0.5f);
            case EaseType.EaseOutSine: return MathF.Sin(t * MathF.PI * 0.5f);
            case EaseType.EaseInOutSine: return 0.5f * (1f - MathF.Cos(t * MathF.PI));
            // The exponential curves are pinned at their ends: 2^(-10) is not quite 0.
            case EaseType.EaseInExpo: return t <= 0f ? 0f : t >= 1f ? 1f : MathF.Pow(2f, 10f * t - 10f);
            case EaseType.EaseOutExpo: return t <= 0f ? 0f : t >= 1f ? 1f : 1f - MathF.Pow(2f, -10f * t);
            case EaseType.EaseInOutExpo:
                if (t <= 0f) return 0f;
                if (t >= 1f) return 1f;
                return t < 0.5f ? 0.5f * MathF.Pow(2f, 20f * t - 10f) : 1f - 0.5f * MathF.Pow(2f, -20f * t + 10f);
            case EaseType.EaseInBack: return t * t * ((Back + 1f) * t - Back);
            case EaseType.EaseOutBack: { float u = t - 1f; return 1f + u * u * ((Back + 1f) * u + Back); }
            case EaseType.EaseInOutBack:
                if (t < 0.5f) { float s = 2f * t; return 0.5f * s * s * ((BackInOut + 1f) * s - BackInOut); }
                else { float s = 2f * t - 2f; return 0.5f * (s * s * ((BackInOut + 1f) * s + BackInOut) + 2f); }
            default: throw new ArgumentOutOfRangeException(nameof(type), type, "Unknown easing curve.");
        }
    }

    /// <summary>The eased fraction along a curve given by name; an unknown name throws.</summary>
    public static float Evaluate(string name, float t) => Evaluate(Parse(name), t);

    /// <summary>The curve of a name ("easeInOutQuad"); an unknown name throws <see cref="ArgumentException"/>.</summary>
    public static EaseType Parse(string name) =>
        TryParse(name, out var type) ? type : throw new ArgumentException($"Unknown easing curve '{name}'.", nameof(name));

    /// <summary>Looks a curve up by name, ignoring case; false for an unknown name.</summary>
    public static bool TryParse(string? name, out EaseType type)
    {
        type = EaseType.Unset;
        return name != null && ByName.TryGetValue(name, out type);
    }

    /// <summary>The camelCase name of a curve ("easeInOutQuad", "linear").</summary>
    public static string NameOf(EaseType type)
    {
        if (!Enum.IsDefined(type)) throw new ArgumentOutOfRangeException(nameof(type), type, "Unknown easing curve.");
        string s = type.ToString();
        return char.ToLowerInvariant(s[0]) + s[1..];
    }

    /// <summary>Every curve that has a name, Unset excepted, in numeric order.</summary>
    public static IReadOnlyList<EaseType> All { get; } =
        Enum.GetValues<EaseType>().Where(e => e != EaseType.Unset).ToArray();

    static Dictionary<string, EaseType> BuildNames()
    {
        var map = new Dictionary<string, EaseType>(StringComparer.OrdinalIgnoreCase);
        foreach (var e in Enum.GetValues<EaseType>())
            if (e != EaseType.Unset) map[NameOf(e)] = e;
        return map;
    }
}
