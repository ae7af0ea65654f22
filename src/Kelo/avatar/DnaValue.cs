namespace Kelo.Avatar;

/// <summary>One named DNA value as the avatar layer holds it (a float, normally 0 to 1).</summary>
public readonly record struct DnaValue(string Name, float Value);

/// <summary>The avatar layer's predefined DNA: a list of named values set before the first build.</summary>
public interface IPredefinedDna
{
    /// <summary>The DNA values in order.</summary>
    IReadOnlyList<DnaValue> Values { get; }
}

/// <summary>Predefined DNA as plain data.</summary>
public sealed record PredefinedDna(IReadOnlyList<DnaValue> Values) : IPredefinedDna;
