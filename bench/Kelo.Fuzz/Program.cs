using Kelo.Fuzz;

// kelo-fuzz [--cases N] [--seed S]: runs the cases in a temporary save folder and prints the report; exit code 1
// when any case broke a rule.
int cases = 1_000_000, seed = 1;
for (int i = 0; i + 1 < args.Length; i += 2)
{
    if (args[i] == "--cases") cases = int.Parse(args[i + 1], System.Globalization.CultureInfo.InvariantCulture);
    else if (args[i] == "--seed") seed = int.Parse(args[i + 1], System.Globalization.CultureInfo.InvariantCulture);
    else { Console.Error.WriteLine($"Unknown option {args[i]}; use --cases N and --seed S."); return 2; }
}
var folder = Path.Combine(Path.GetTempPath(), "kelo-fuzz-" + Guid.NewGuid().ToString("N"));
try
{
    var report = new Fuzzer(seed, folder).Run(cases, done => Console.Error.WriteLine($"{done} cases"));
    Console.WriteLine(report);
    return report.FailureCount == 0 ? 0 : 1;
}
finally
{
    if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
}
