using System.Text.Json.Serialization;

namespace Kelo.Avatar;

/// <summary>One DNA value by name, stored in fixed point as value × 10000.</summary>
public struct DnaDef : IEquatable<DnaDef>
{
    /// <summary>The fixed-point scale: <see cref="val"/> is the value times this.</summary>
    public const float Scale = 10000f;

    /// <summary>DNA value name.</summary>
    public string? Name;
    /// <summary>The value in fixed point (value × 10000).</summary>
    public int val;

    /// <summary>Sets the name and stores the float value in fixed point; throws <see cref="OverflowException"/> out of range.</summary>
    public DnaDef(string name, float value)
    {
        Name = name;
        val = ToFixed(value);
    }

    /// <summary>Sets the name and stores the fixed-point value unchanged, with no range check.</summary>
    public DnaDef(string name, int value)
    {
        Name = name;
        val = value;
    }

    /// <summary>The value as a float (<see cref="val"/> ÷ 10000); setting it follows the float constructor's rule.</summary>
    [JsonIgnore]
    public float Value
    {
        readonly get => val / Scale;
        set => val = ToFixed(value);
    }

    /// <summary>
    /// value × 10000 in single precision, rounded half to even; a result outside the 16-bit range is an
    /// <see cref="OverflowException"/> rather than a clamp, so a wild slider value is never saved silently changed.
    /// </summary>
    public static int ToFixed(float value)
    {
        float product = value * Scale;
        float rounded = MathF.Round(product, MidpointRounding.ToEven);
        // NaN fails both comparisons and so overflows too.
        if (!(rounded >= short.MinValue && rounded <= short.MaxValue))
            throw new OverflowException($"DNA value {value} does not fit the fixed-point range -3.2768 to 3.2767.");
        return (int)rounded;
    }

    /// <summary>Field-by-field equality.</summary>
    public readonly bool Equals(DnaDef other) => Name == other.Name && val == other.val;
    /// <summary>Field-by-field equality.</summary>
    public override readonly bool Equals(object? obj) => obj is DnaDef other && Equals(other);
    /// <summary>Hash of name and value.</summary>
    public override readonly int GetHashCode() => HashCode.Combine(Name, val);
    /// <summary>Field-by-field equality.</summary>
    public static bool operator ==(DnaDef a, DnaDef b) => a.Equals(b);
    /// <summary>Field-by-field inequality.</summary>
    public static bool operator !=(DnaDef a, DnaDef b) => !a.Equals(b);
    /// <summary>Name and fixed-point value, for test output and logs.</summary>
    public override readonly string ToString() => $"{Name ?? "<null>"}={val}";
}
