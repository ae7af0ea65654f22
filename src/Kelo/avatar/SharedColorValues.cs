using Kelo.Engine.Math;

namespace Kelo.Avatar;

/// <summary>
/// The channel colours of one shared colour as the avatar layer holds them; the avatar layer adapts its own
/// shared colour type to this, so the definition never depends on that layer.
/// </summary>
public interface ISharedColorValues
{
    /// <summary>Name of the shared colour.</summary>
    string Name { get; }
    /// <summary>Number of channels (the number of multiplicative colours).</summary>
    int ChannelCount { get; }
    /// <summary>Multiplicative colour of a channel, 0 to <see cref="ChannelCount"/> - 1.</summary>
    ColorF MultiplicativeColor(int channel);
    /// <summary>Additive colour of a channel, 0 to <see cref="ChannelCount"/> - 1.</summary>
    ColorF AdditiveColor(int channel);
}

/// <summary>Shared colour values as plain data; a missing additive entry counts as transparent black.</summary>
public sealed record SharedColorValues(string Name, ColorF[] Multiplicative, ColorF[] Additive) : ISharedColorValues
{
    /// <summary>Number of multiplicative colours.</summary>
    public int ChannelCount => Multiplicative.Length;
    /// <summary>Multiplicative colour of a channel.</summary>
    public ColorF MultiplicativeColor(int channel) => Multiplicative[channel];
    /// <summary>Additive colour of a channel, transparent black past the end of <see cref="Additive"/>.</summary>
    public ColorF AdditiveColor(int channel) => channel < Additive.Length ? Additive[channel] : ColorF.Clear;
}

/// <summary>The test for a channel that a definition need not record.</summary>
public static class ColorChannels
{
    const float Tolerance = 1e-10f;

    /// <summary>
    /// True when the multiplicative colour is opaque white and the additive one transparent black, each meaning
    /// that the sum of squared component differences is below 1e-10.
    /// </summary>
    public static bool IsDefault(ColorF multiplicative, ColorF additive) =>
        SquaredDistance(multiplicative, ColorF.White) < Tolerance && SquaredDistance(additive, ColorF.Clear) < Tolerance;

    static float SquaredDistance(ColorF a, ColorF b)
    {
        float r = a.R - b.R, g = a.G - b.G, bl = a.B - b.B, al = a.A - b.A;
        return r * r + g * g + bl * bl + al * al;
    }
}
