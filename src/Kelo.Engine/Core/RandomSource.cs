namespace Kelo.Engine.Core;

/// <summary>
/// Seedable random numbers (PCG32), the same sequence for the same seed on every machine and runtime.
/// </summary>
public sealed class RandomSource
{
    ulong _state;
    const ulong Increment = 1442695040888963407UL;

    /// <summary>Creates a generator; without a seed it seeds from the clock.</summary>
    public RandomSource(int? seed = null) => SetSeed(seed ?? Environment.TickCount);

    /// <summary>Restarts the sequence from a seed.</summary>
    public void SetSeed(int seed)
    {
        _state = 0;
        NextUInt();
        _state += (ulong)(uint)seed * 0x9E3779B97F4A7C15UL;
        NextUInt();
    }

    /// <summary>The next 32 random bits.</summary>
    public uint NextUInt()
    {
        ulong old = _state;
        _state = old * 6364136223846793005UL + Increment;
        uint xorShifted = (uint)(((old >> 18) ^ old) >> 27);
        int rot = (int)(old >> 59);
        return (xorShifted >> rot) | (xorShifted << ((-rot) & 31));
    }

    /// <summary>A uniform integer in [0, n); n must be positive.</summary>
    public int Range(int n)
    {
        if (n <= 0) throw new ArgumentOutOfRangeException(nameof(n), n, "The upper bound must be positive.");
        // Lemire's multiply-shift with rejection: unbiased for every n.
        ulong m = (ulong)NextUInt() * (uint)n;
        uint low = (uint)m;
        if (low < (uint)n)
        {
            uint threshold = (uint)(-n) % (uint)n;
            while (low < threshold)
            {
                m = (ulong)NextUInt() * (uint)n;
                low = (uint)m;
            }
        }
        return (int)(m >> 32);
    }

    /// <summary>A uniform integer in [min, max).</summary>
    public int Range(int min, int max) => max <= min ? min : min + Range(max - min);

    /// <summary>A uniform float between the two bounds, both included.</summary>
    public float Range(float min, float max)
    {
        float t = NextUInt() / (float)uint.MaxValue;
        float v = min + (max - min) * t;
        // Guard the ends against float rounding.
        float lo = MathF.Min(min, max), hi = MathF.Max(min, max);
        return v < lo ? lo : v > hi ? hi : v;
    }

    /// <summary>A uniform float in [0, 1].</summary>
    public float Value => Range(0f, 1f);
}
