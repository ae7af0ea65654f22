namespace Kelo.AvatarLayer.Dna;

/// <summary>
/// The fixed humanoid DNA record: 46 named values, each normally 0 to 1 with 0.5 neutral, in a fixed order.
/// The values live in one array, so <see cref="Values"/> is a span over all of them and a name maps to an index
/// once (<see cref="IndexOfName"/>) and is then read by index.
/// </summary>
#pragma warning disable IDE1006 // the value names are the DNA names, camelCase by design
public sealed class HumanoidDna : DnaSet
{
    /// <summary>The 46 value names, in record order.</summary>
    public static readonly IReadOnlyList<string> ValueNames = new[]
    {
        "height",
        "headSize",
        "headWidth",
        "neckThickness",
        "armLength",
        "forearmLength",
        "armWidth",
        "forearmWidth",
        "handsSize",
        "feetSize",
        "legSeparation",
        "upperMuscle",
        "lowerMuscle",
        "upperWeight",
        "lowerWeight",
        "legsSize",
        "belly",
        "waist",
        "gluteusSize",
        "earsSize",
        "earsPosition",
        "earsRotation",
        "noseSize",
        "noseCurve",
        "noseWidth",
        "noseInclination",
        "nosePosition",
        "nosePronounced",
        "noseFlatten",
        "chinSize",
        "chinPronounced",
        "chinPosition",
        "mandibleSize",
        "jawsSize",
        "jawsPosition",
        "cheekSize",
        "cheekPosition",
        "lowCheekPronounced",
        "lowCheekPosition",
        "foreheadSize",
        "foreheadPosition",
        "lipsSize",
        "mouthSize",
        "eyeRotation",
        "eyeSize",
        "breastSize",
    };

    static readonly Dictionary<string, int> IndexByName = BuildIndex();

    readonly float[] _values = new float[46];

    /// <summary>Creates a record with every value at 0.5.</summary>
    public HumanoidDna() => Array.Fill(_values, 0.5f);

    /// <summary>How many values the record has (46).</summary>
    public const int ValueCount = 46;

    /// <summary>The index of a value name, or -1.</summary>
    public static int IndexOfName(string name) => IndexByName.TryGetValue(name, out var i) ? i : -1;

    /// <summary>All 46 values in record order, writable.</summary>
    public Span<float> Values => _values;

    /// <inheritdoc />
    public override IReadOnlyList<string> Names => ValueNames;

    /// <inheritdoc />
    public override int Count => ValueCount;

    /// <inheritdoc />
    public override string TypeName => "HumanoidDna";

    /// <inheritdoc />
    public override float GetValue(int index) => _values[index];

    /// <inheritdoc />
    public override void SetValue(int index, float value) => _values[index] = value;

    /// <inheritdoc />
    public override int IndexOf(string name) => IndexOfName(name);

    /// <inheritdoc />
    public override DnaSet Clone()
    {
        var copy = new HumanoidDna();
        _values.CopyTo(copy._values, 0);
        return copy;
    }

    static Dictionary<string, int> BuildIndex()
    {
        var d = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int i = 0; i < ValueNames.Count; i++) d[ValueNames[i]] = i;
        return d;
    }

    /// <summary>DNA value "height" (0.5 neutral).</summary>
    public float height { get => _values[0]; set => _values[0] = value; }

    /// <summary>DNA value "headSize" (0.5 neutral).</summary>
    public float headSize { get => _values[1]; set => _values[1] = value; }

    /// <summary>DNA value "headWidth" (0.5 neutral).</summary>
    public float headWidth { get => _values[2]; set => _values[2] = value; }

    /// <summary>DNA value "neckThickness" (0.5 neutral).</summary>
    public float neckThickness { get => _values[3]; set => _values[3] = value; }

    /// <summary>DNA value "armLength" (0.5 neutral).</summary>
    public float armLength { get => _values[4]; set => _values[4] = value; }

    /// <summary>DNA value "forearmLength" (0.5 neutral).</summary>
    public float forearmLength { get => _values[5]; set => _values[5] = value; }

    /// <summary>DNA value "armWidth" (0.5 neutral).</summary>
    public float armWidth { get => _values[6]; set => _values[6] = value; }

    /// <summary>DNA value "forearmWidth" (0.5 neutral).</summary>
    public float forearmWidth { get => _values[7]; set => _values[7] = value; }

    /// <summary>DNA value "handsSize" (0.5 neutral).</summary>
    public float handsSize { get => _values[8]; set => _values[8] = value; }

    /// <summary>DNA value "feetSize" (0.5 neutral).</summary>
    public float feetSize { get => _values[9]; set => _values[9] = value; }

    /// <summary>DNA value "legSeparation" (0.5 neutral).</summary>
    public float legSeparation { get => _values[10]; set => _values[10] = value; }

    /// <summary>DNA value "upperMuscle" (0.5 neutral).</summary>
    public float upperMuscle { get => _values[11]; set => _values[11] = value; }

    /// <summary>DNA value "lowerMuscle" (0.5 neutral).</summary>
    public float lowerMuscle { get => _values[12]; set => _values[12] = value; }

    /// <summary>DNA value "upperWeight" (0.5 neutral).</summary>
    public float upperWeight { get => _values[13]; set => _values[13] = value; }

    /// <summary>DNA value "lowerWeight" (0.5 neutral).</summary>
    public float lowerWeight { get => _values[14]; set => _values[14] = value; }

    /// <summary>DNA value "legsSize" (0.5 neutral).</summary>
    public float legsSize { get => _values[15]; set => _values[15] = value; }

    /// <summary>DNA value "belly" (0.5 neutral).</summary>
    public float belly { get => _values[16]; set => _values[16] = value; }

    /// <summary>DNA value "waist" (0.5 neutral).</summary>
    public float waist { get => _values[17]; set => _values[17] = value; }

    /// <summary>DNA value "gluteusSize" (0.5 neutral).</summary>
    public float gluteusSize { get => _values[18]; set => _values[18] = value; }

    /// <summary>DNA value "earsSize" (0.5 neutral).</summary>
    public float earsSize { get => _values[19]; set => _values[19] = value; }

    /// <summary>DNA value "earsPosition" (0.5 neutral).</summary>
    public float earsPosition { get => _values[20]; set => _values[20] = value; }

    /// <summary>DNA value "earsRotation" (0.5 neutral).</summary>
    public float earsRotation { get => _values[21]; set => _values[21] = value; }

    /// <summary>DNA value "noseSize" (0.5 neutral).</summary>
    public float noseSize { get => _values[22]; set => _values[22] = value; }

    /// <summary>DNA value "noseCurve" (0.5 neutral).</summary>
    public float noseCurve { get => _values[23]; set => _values[23] = value; }

    /// <summary>DNA value "noseWidth" (0.5 neutral).</summary>
    public float noseWidth { get => _values[24]; set => _values[24] = value; }

    /// <summary>DNA value "noseInclination" (0.5 neutral).</summary>
    public float noseInclination { get => _values[25]; set => _values[25] = value; }

    /// <summary>DNA value "nosePosition" (0.5 neutral).</summary>
    public float nosePosition { get => _values[26]; set => _values[26] = value; }

    /// <summary>DNA value "nosePronounced" (0.5 neutral).</summary>
    public float nosePronounced { get => _values[27]; set => _values[27] = value; }

    /// <summary>DNA value "noseFlatten" (0.5 neutral).</summary>
    public float noseFlatten { get => _values[28]; set => _values[28] = value; }

    /// <summary>DNA value "chinSize" (0.5 neutral).</summary>
    public float chinSize { get => _values[29]; set => _values[29] = value; }

    /// <summary>DNA value "chinPronounced" (0.5 neutral).</summary>
    public float chinPronounced { get => _values[30]; set => _values[30] = value; }

    /// <summary>DNA value "chinPosition" (0.5 neutral).</summary>
    public float chinPosition { get => _values[31]; set => _values[31] = value; }

    /// <summary>DNA value "mandibleSize" (0.5 neutral).</summary>
    public float mandibleSize { get => _values[32]; set => _values[32] = value; }

    /// <summary>DNA value "jawsSize" (0.5 neutral).</summary>
    public float jawsSize { get => _values[33]; set => _values[33] = value; }

    /// <summary>DNA value "jawsPosition" (0.5 neutral).</summary>
    public float jawsPosition { get => _values[34]; set => _values[34] = value; }

    /// <summary>DNA value "cheekSize" (0.5 neutral).</summary>
    public float cheekSize { get => _values[35]; set => _values[35] = value; }

    /// <summary>DNA value "cheekPosition" (0.5 neutral).</summary>
    public float cheekPosition { get => _values[36]; set => _values[36] = value; }

    /// <summary>DNA value "lowCheekPronounced" (0.5 neutral).</summary>
    public float lowCheekPronounced { get => _values[37]; set => _values[37] = value; }

    /// <summary>DNA value "lowCheekPosition" (0.5 neutral).</summary>
    public float lowCheekPosition { get => _values[38]; set => _values[38] = value; }

    /// <summary>DNA value "foreheadSize" (0.5 neutral).</summary>
    public float foreheadSize { get => _values[39]; set => _values[39] = value; }

    /// <summary>DNA value "foreheadPosition" (0.5 neutral).</summary>
    public float foreheadPosition { get => _values[40]; set => _values[40] = value; }

    /// <summary>DNA value "lipsSize" (0.5 neutral).</summary>
    public float lipsSize { get => _values[41]; set => _values[41] = value; }

    /// <summary>DNA value "mouthSize" (0.5 neutral).</summary>
    public float mouthSize { get => _values[42]; set => _values[42] = value; }

    /// <summary>DNA value "eyeRotation" (0.5 neutral).</summary>
    public float eyeRotation { get => _values[43]; set => _values[43] = value; }

    /// <summary>DNA value "eyeSize" (0.5 neutral).</summary>
    public float eyeSize { get => _values[44]; set => _values[44] = value; }

    /// <summary>DNA value "breastSize" (0.5 neutral).</summary>
    public float breastSize { get => _values[45]; set => _values[45] = value; }
}
#pragma warning restore IDE1006
