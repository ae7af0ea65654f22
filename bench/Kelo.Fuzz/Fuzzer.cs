using System.Diagnostics;
using System.Text;
using Kelo.Avatar;
using Kelo.Customisation;

namespace Kelo.Fuzz;

/// <summary>What a run found: counts by kind, the slowest case, and the cases that broke a rule.</summary>
public sealed class FuzzReport
{
    public int Cases, Loaded, Refused;
    public readonly Dictionary<string, int> ByKind = new();
    public double SlowestMs;
    public string SlowestKind = "";
    public TimeSpan Elapsed;
    public readonly List<string> Failures = new();
    public int FailureCount;

    public override string ToString()
    {
        var sb = new StringBuilder();
        sb.AppendLine($"{Cases} cases in {Elapsed.TotalSeconds:0.0} s ({Cases / Math.Max(Elapsed.TotalSeconds, 1e-9):0} a second): {Loaded} loaded, {Refused} refused, {FailureCount} failures");
        sb.AppendLine("by kind: " + string.Join(", ", ByKind.OrderBy(k => k.Key).Select(k => $"{k.Key} {k.Value}")));
        sb.AppendLine($"slowest case: {SlowestMs:0.00} ms ({SlowestKind})");
        foreach (var f in Failures) sb.AppendLine("FAIL " + f);
        return sb.ToString();
    }
}

/// <summary>
/// Runs random and mutated codes, JSON texts, save files and binary records through load, save and reload, and
/// holds each to three rules: it fails only with the documented errors; a code that loads saves to one that loads
/// back to the same avatar (and saves to the same code again); no input under 1 MB takes more than
/// <see cref="TimeLimitMs"/>. Saves go to <paramref name="folder"/>, which the caller owns. The time rule is for
/// the full run on a quiet machine; <paramref name="checkTime"/> false leaves it to that run (the test suite's
/// small run does, since its machine may be busy).
/// </summary>
public sealed class Fuzzer(int seed, string folder, bool checkTime = true)
{
    public const double TimeLimitMs = 100;
    const int KeptFailures = 20;

    readonly FuzzWorld _world = new();
    readonly DefinitionSerializer _serializer = new();
    readonly AvatarSaves _saves = new(folder);
    FuzzReport _report = new();

    public FuzzReport Run(int cases, Action<int>? progress = null)
    {
        var inputs = new Inputs(seed, _world.DnaNames);
        // The first calls compile the code they reach; they are run, and checked, but not timed.
        _report = new FuzzReport();
        for (int i = 0; i < 200; i++) RunOne(inputs, timed: false);
        _report = new FuzzReport();
        var total = Stopwatch.StartNew();
        for (int i = 0; i < cases; i++)
        {
            RunOne(inputs, timed: true);
            if (progress != null && (i + 1) % 10000 == 0) progress(i + 1);
        }
        _report.Elapsed = total.Elapsed;
        return _report;
    }

    void RunOne(Inputs inputs, bool timed)
    {
        int pick = inputs.Next(100);
        string kind = pick switch { < 35 => "code", < 55 => "mutated code", < 65 => "json", < 80 => "binary", < 95 => "file", _ => "large code" };
        string text = "";
        byte[]? bytes = null;
        switch (kind)
        {
            case "code": text = inputs.Code(); break;
            case "mutated code": text = inputs.Mutate(inputs.Code()); break;
            case "json": text = inputs.Json(); break;
            case "large code": text = inputs.Large(1000 + inputs.Next(900_000)); break;
            case "binary": bytes = inputs.Binary(_serializer); break;
            default: break;
        }
        var clock = Stopwatch.StartNew();
        string what = bytes != null ? Convert.ToHexString(bytes) : text;
        try
        {
            switch (kind)
            {
                case "binary": Binary(bytes!, forwardOnly: inputs.Next(2) == 0); break;
                case "file": what = File(inputs); break;
                default: Code(text); break;
            }
        }
        catch (Exception e)
        {
            Fail(kind, what, $"{e.GetType().Name}: {e.Message}");
        }
        double ms = clock.Elapsed.TotalMilliseconds;
        _report.Cases++;
        _report.ByKind[kind] = _report.ByKind.GetValueOrDefault(kind) + 1;
        if (!timed) return;
        if (ms > _report.SlowestMs)
        {
            _report.SlowestMs = ms;
            _report.SlowestKind = $"{kind}, {Encoding.UTF8.GetByteCount(what)} bytes";
        }
        if (checkTime && ms > TimeLimitMs && Encoding.UTF8.GetByteCount(what) < 1 << 20) Fail(kind, what, $"took {ms:0} ms");
    }

    /// <summary>Loads a text; when it loads, its code and JSON text must each load back to the same avatar.</summary>
    void Code(string text)
    {
        if (!AvatarCode.TryLoad(_world.First, text, out _, out _))
        {
            _report.Refused++;
            return;
        }
        _report.Loaded++;
        _world.Step();
        string code = AvatarCode.Of(_world.First);
        string json = _world.First.GetAvatarDefinitionJson();
        string expected = FuzzWorld.Snapshot(_world.First);
        foreach (var (form, saved) in new[] { ("code", code), ("JSON", json) })
        {
            if (!AvatarCode.TryLoad(_world.Second, saved, out var error, out var skipped))
                throw new InvalidDataException($"its saved {form} does not load: {error} | saved: {saved}");
            if (skipped.Count > 0) throw new InvalidDataException($"its saved {form} loads without {string.Join(", ", skipped)} | saved: {saved}");
            _world.Step();
            if (FuzzWorld.Snapshot(_world.Second) is var got && got != expected)
                throw new InvalidDataException($"its saved {form} loads as another avatar | saved: {saved} | first: {expected} | again: {got}");
            if (AvatarCode.Of(_world.Second) is var again && again != code)
                throw new InvalidDataException($"its saved {form} saves as another code | {code} | {again}");
        }
    }

    void Binary(byte[] bytes, bool forwardOnly)
    {
        object? value;
        try { value = _serializer.Deserialize(forwardOnly ? new ForwardOnlyStream(bytes) : new MemoryStream(bytes)); }
        catch (SerializedRecordException)
        {
            _report.Refused++;
            return;
        }
        _report.Loaded++;
        if (value is not BinaryDefinition wrapper) return;
        var again = BinaryDefinition.FromBinary(BinaryDefinition.ToBinary(_serializer, wrapper.adf), _serializer);
        if (again != wrapper.adf) throw new InvalidDataException($"reads back as another definition: {wrapper.adf} | {again}");
    }

    /// <summary>A save under a random name, then the file damaged or replaced; returns the input, for a failure's report.</summary>
    string File(Inputs inputs)
    {
        string code = inputs.Code(), name = inputs.SaveName();
        string stored;
        try { stored = _saves.Save(name, code); }
        catch (ArgumentException)
        {
            _report.Refused++;
            return $"name {name} code {code}";
        }
        try
        {
            if (_saves.Load(stored) != code.Trim()) throw new InvalidDataException($"the save of \"{name}\" loads as another text");
            if (!_saves.List().Any(s => s.Name == stored)) throw new InvalidDataException($"the save of \"{name}\" is not listed as \"{stored}\"");
            var path = _saves.PathOf(stored);
            var bytes = inputs.File(System.IO.File.ReadAllBytes(path));
            System.IO.File.WriteAllBytes(path, bytes);
            string loaded;
            try { loaded = _saves.Load(stored); }
            catch (UnreadableSaveException)
            {
                _report.Refused++;
                return Convert.ToHexString(bytes);
            }
            Code(loaded);
            return Convert.ToHexString(bytes);
        }
        finally
        {
            _saves.Delete(stored);
        }
    }

    void Fail(string kind, string input, string what)
    {
        _report.FailureCount++;
        if (_report.Failures.Count >= KeptFailures) return;
        string shown = input.Length > 300 ? input[..300] + "..." : input;
        _report.Failures.Add($"[{kind}] {what}\n     input: {AvatarCode.Quote(shown, 300)}");
    }
}
