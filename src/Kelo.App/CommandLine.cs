/*
 * Turns the typed arguments into either one Options object or a text with an exit code, without
 * starting the work asked for. Read builds a fresh Parser, which declares the commands with an
 * action for each, then parses, refuses a line with errors, and only then invokes the matched
 * command's action. An action just fills an Options and passes it to Choose, and Read collects it
 * from Parser.Chosen. Bad single values are found by validators and custom parsers during parsing;
 * clashing options throw UsageException from an action. Read turns both into the same kind of
 * one-line refusal.
 */
using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Parsing;
using System.Globalization;
using Kelo.Scenes;
using Kelo.Scenes.Studio;

namespace Kelo.App;

/// <summary>
/// The outcome of reading a command line: the options to act on, or the text to print and the exit code to end
/// with (help, version, or one line naming what was wrong).
/// </summary>
public sealed record ParsedCommandLine(Options? Options, int ExitCode, string Output, string Error);

/// <summary>
/// The desktop's command line: the verbs <c>run</c> (the default), <c>scenes</c>, <c>render</c> and
/// <c>check-picture</c>. The flags of the app before it had verbs (<c>--scene X --frames 60</c>,
/// <c>--list-scenes</c>, <c>--check-picture F</c>) still work without a verb, and map to the same options.
/// </summary>
public static class CommandLine
{
    /// <summary>Exit code of a command line that cannot be used (an unknown verb, option or value).</summary>
    public const int UsageExitCode = 2;

    /// <summary>The smallest and largest <c>--ui-scale</c>: below, text cannot be read; above, a panel leaves no room.</summary>
    public const float MinUiScale = 0.5f, MaxUiScale = 3f;

    /// <summary>Frames run when <c>--screenshot</c> comes without <c>--frames</c>.</summary>
    public const int DefaultScreenshotFrames = 60;

    /// <summary>The name the usage lines give the app.</summary>
    public const string AppName = "kelo";

    /// <summary>
    /// Joined to the root command's description, so it shows in the help text and nowhere in a
    /// refusal.
    /// </summary>
    const string Keys = "Keys: Escape back to the scene list (quit from the list), arrows and Enter choose a scene, " +
        "F2 console, F3 frame time, F12 screenshot into the pictures folder.";

    /// <summary>Reads the arguments. Never throws for anything the user typed.</summary>
    public static ParsedCommandLine Read(IReadOnlyList<string> args)
    {
        // A null list is a mistake of the calling code, not something typed, so it throws instead
        // of becoming a refusal.
        ArgumentNullException.ThrowIfNull(args);
        var parser = new Parser();
        // Parsing runs the validators and custom parsers and collects their errors; no command's
        // action runs until Invoke below.
        var result = parser.Root.Parse(args);
        // The usage line follows the command that was matched: a bad option after "render" shows
        // the usage of render, while an unknown first word stays on the root and shows the general
        // line.
        var usage = parser.UsageOf(result.CommandResult.Command);
        // The library answers --version whatever else is on the line; anything else with it was meant otherwise.
        if (result.Errors.Count == 0 && args.Count > 1 && result.GetResult(parser.Version) != null)
            return Refused("--version takes nothing else on the line.", usage);
        // This has to come before Invoke: given a result with errors, the library would print its
        // own report and help and return its own exit code, not UsageExitCode.
        if (result.Errors.Count > 0)
        {
            // An option that swallowed the next option as its value leaves that value's own words unmatched; the
            // option's error says what went wrong, the stray word does not.
            var first = result.Errors.FirstOrDefault(e => e.SymbolResult is OptionResult) ?? result.Errors[0];
            // One error is reported however many were found, since Refused promises a single line.
            return Refused(first.Message, usage);
        }
        // Help and version text is caught in these writers rather than printed, so the caller
        // decides where ParsedCommandLine's Output and Error go.
        var output = new StringWriter();
        var error = new StringWriter();
        try
        {
            // With the library's exception handler on, a UsageException thrown by an action would
            // be printed and swallowed inside Invoke and never reach the catch below.
            int code = result.Invoke(new InvocationConfiguration { Output = output, Error = error, EnableDefaultExceptionHandler = false });
            // Chosen is set only when a command's own action ran. For "run --help" the help action
            // runs instead, Chosen stays null, and the result carries the help text with the code
            // Invoke returned.
            return parser.Chosen is { } chosen && code == 0
                ? new ParsedCommandLine(chosen, 0, "", "")
                : new ParsedCommandLine(null, code, output.ToString(), error.ToString());
        }
        catch (UsageException e)
        {
            // Clashing options end up in the same form as parse errors: exit code 2, no Options,
            // and the usage of the matched command.
            return Refused(e.Message, usage);
        }
    }

    /// <summary>
    /// Line breaks inside the reason are flattened to spaces, because a library message or a typed
    /// value may hold some and the error must stay one line.
    /// </summary>
    static ParsedCommandLine Refused(string reason, string usage) =>
        new(null, UsageExitCode, "", $"{reason.ReplaceLineEndings(" ").Trim()} Usage: {usage}\n");

    /// <summary>A command line that parses but asks for something that cannot be done together.</summary>
    sealed class UsageException(string message) : Exception(message);

    /// <summary>The commands and their options, made afresh for each read (the library's symbols keep parse state).</summary>
    sealed class Parser
    {
        /// <summary>
        /// Keyed by the Command object itself, so UsageOf must be given a command from this same
        /// Parser.
        /// </summary>
        readonly Dictionary<Command, string> _usage = new();

        public Parser()
        {
            // A plain Command, not the library's RootCommand, so the name is AppName rather than
            // the executable's, and the help and version options have to be added by hand.
            Root = new Command(AppName, "Kelo: a 3D character studio. With no command, opens the character creator. " + Keys);
            Root.Add(new HelpOption());
            // Added through the property so that Read can ask the parse result whether this very
            // option was on the line.
            Root.Add(Version);

            var run = new Command("run", "Open a scene in the window, or run its frames without one (the default command).");
            var runOptions = new RunOptions(hidden: false);
            runOptions.AddTo(run);
            // The action runs inside Invoke, so a UsageException from runOptions.Read travels up
            // to the catch in CommandLine.Read.
            run.SetAction(r => Choose(runOptions.Read(r)));
            Root.Add(run);
            // The usage lines are written by hand and appear only in refusals; the help is built
            // from the option descriptions. A changed option therefore needs its description and
            // this line changed together.
            _usage[run] = $"{AppName} run [--scene NAME] [--script FILE|-] [--frames N] [--screenshot FILE] [--size WxH] [--headless] [--bench-frames N] [--gpu-skinning] [--aa METHOD] [--avatar CODE|FILE] [--ui-scale F]";

            var withAvatars = new Option<bool>("--with-avatars") { Description = "only the scenes whose build creates an avatar" };
            var scenes = new Command("scenes", "Print the scene names, one a line.") { withAvatars };
            scenes.SetAction(r => Choose(new Options { Verb = Verb.Scenes, WithAvatars = r.GetValue(withAvatars) }));
            Root.Add(scenes);
            _usage[scenes] = $"{AppName} scenes [--with-avatars]";

            var renderAvatar = AvatarOption(hidden: false);
            renderAvatar.Required = true;
            var view = new Option<string>("--view")
            {
                Description = "what the camera frames: the whole body from the front, back, side or three-quarter, the face, both hands side by side, or one hand",
                HelpName = string.Join('|', StudioViews.Names),
                DefaultValueFactory = _ => StudioViews.NameOf(StudioView.Front),
            };
            // The allowed words come from StudioViews.Names, as do the help and the usage line, so
            // a view added there appears in all three.
            OneOf(view, StudioViews.Names);
            var size = SizeOption(hidden: false);
            var outFile = new Option<string>("--out") { Description = "the PNG to write (its folder is created)", HelpName = "FILE.png", Required = true };
            // Judges only the spelling of the name, ignoring case: "a.PNG" passes and "a.jpg" is
            // refused. Nothing is created or opened while parsing.
            outFile.Validators.Add(r =>
            {
                var value = r.GetValueOrDefault<string>();
                if (string.IsNullOrWhiteSpace(value)) r.AddError("--out needs a file name.");
                else if (!value.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) r.AddError($"--out writes a PNG; give a name ending in .png, not '{value}'.");
            });
            var render = new Command("render", "Draw one avatar, dressed and coloured as its code says, at rest in the studio, and save the picture.")
                { renderAvatar, view, size, outFile };
            render.SetAction(r =>
            {
                var o = new Options
                {
                    Verb = Verb.Render,
                    Scene = "studio",
                    AvatarCode = r.GetValue(renderAvatar),
                    View = StudioViews.Find(r.GetValue(view)!) ?? StudioView.Front,
                    Screenshot = r.GetValue(outFile),
                };
                // Without --size the value is null and the Width and Height that Options starts
                // with are kept.
                if (r.GetValue(size) is { } s) (o.Width, o.Height) = s;
                return Choose(o);
            });
            Root.Add(render);
            _usage[render] = $"{AppName} render --avatar CODE|FILE [--view {string.Join('|', StudioViews.Names)}] [--size WxH] --out FILE.png";

            var exportAvatar = AvatarOption(hidden: false);
            exportAvatar.Required = true;
            // The format stays a string here; ExportCommand.Run turns it into an ExportFormat
            // through ExportFormats.Parse.
            var format = OneOf(new Option<string>("--format") { Description = "what to write: a glTF binary, a VRM 1.0 avatar, or the share code", HelpName = "glb|vrm|code", Required = true }, ["glb", "vrm", "code"]);
            var exportOut = NotEmpty(new Option<string>("--out") { Description = "the file to write (its folder is created; never left half-written)", HelpName = "FILE", Required = true });
            var lod = new Option<int?>("--lod") { Description = "level of detail, 0 (finest, the default) to 2", HelpName = "0|1|2" };
            lod.Validators.Add(r =>
            {
                // An absent --lod is null, which skips the check and is passed on as null, so the
                // exporter can tell "not given" from an explicit 0.
                if (r.GetValueOrDefault<int?>() is { } l && l is < 0 or > 2) r.AddError($"--lod takes 0, 1 or 2, not {l}.");
            });
            var author = NotEmpty(new Option<string>("--author") { Description = "the author named in a VRM (default: Kelo)", HelpName = "NAME" });
            var exportName = NotEmpty(new Option<string>("--name") { Description = "the avatar's name in the file (default: its own)", HelpName = "NAME" });
            var export = new Command("export", "Write one avatar, as built from its code, as a glTF binary (GLB), a VRM 1.0 avatar or its share code. Needs no window.")
                { exportAvatar, format, exportOut, lod, author, exportName };
            export.SetAction(r => Choose(new Options
            {
                Verb = Verb.Export,
                AvatarCode = r.GetValue(exportAvatar),
                ExportFormat = r.GetValue(format),
                ExportOut = r.GetValue(exportOut),
                ExportLevelOfDetail = r.GetValue(lod),
                ExportAuthor = r.GetValue(author),
                ExportName = r.GetValue(exportName),
            }));
            Root.Add(export);
            _usage[export] = $"{AppName} export --avatar CODE|FILE --format glb|vrm|code --out FILE [--lod 0|1|2] [--author NAME] [--name NAME]";

            var picture = new Argument<string>("FILE") { Description = "the picture (PNG)" };
            picture.Validators.Add(r =>
            {
                // The count is tested first because a missing FILE has no token to look at; the
                // library reports that case itself. Errors here belong to an argument, not an
                // option, so Read reaches them through its fallback to the first error.
                if (r.Tokens.Count > 0 && string.IsNullOrWhiteSpace(r.Tokens[0].Value)) r.AddError("check-picture needs a file name, not an empty one.");
            });
            var expect = ExpectOption(hidden: false);
            var check = new Command("check-picture", "Check that a saved picture shows a subject (or skin) in its middle, not just sky. Exit 1 when it does not.")
                { picture, expect };
            check.SetAction(r => Choose(new Options { Verb = Verb.CheckPicture, CheckPicture = r.GetValue(picture), Expect = ExpectationOf(r.GetValue(expect)) }));
            Root.Add(check);
            _usage[check] = $"{AppName} check-picture FILE [--expect skin|subject]";

            // The flags of before the verbs, kept for scripts that call them; hidden from the help.
            var legacy = new RunOptions(hidden: true);
            // A second RunOptions, separate from the one on the run command: each instance reads
            // only the symbols it added, so the bare command line must be read with legacy and
            // "run" with runOptions.
            legacy.AddTo(Root);
            var listScenes = new Option<bool>("--list-scenes") { Hidden = true };
            var legacyWithAvatars = new Option<bool>("--with-avatars") { Hidden = true };
            var checkPicture = NotEmpty(new Option<string>("--check-picture") { Hidden = true });
            var legacyExpect = ExpectOption(hidden: true);
            Root.Add(listScenes);
            Root.Add(legacyWithAvatars);
            Root.Add(checkPicture);
            Root.Add(legacyExpect);
            // Runs when no verb was typed. The stray-option checks come first, then the modes in
            // order: --list-scenes wins over --check-picture, and with neither the line is a run,
            // so an empty command line becomes Verb.Run.
            Root.SetAction(r =>
            {
                bool list = r.GetValue(listScenes), avatarsOnly = r.GetValue(legacyWithAvatars);
                string? checkFile = r.GetValue(checkPicture);
                // The option has a default value, so a result exists even when --expect was not
                // typed; Implicit is then true. Testing only for null would make a plain "--frames
                // 60" fail the check on --expect below.
                bool expectGiven = r.GetResult(legacyExpect) is { Implicit: false };
                if (avatarsOnly && !list) throw new UsageException("--with-avatars narrows --list-scenes; give both.");
                if (expectGiven && checkFile == null) throw new UsageException("--expect says what --check-picture looks for; give both.");
                if (list) return Choose(new Options { Verb = Verb.Scenes, WithAvatars = avatarsOnly });
                if (checkFile != null) return Choose(new Options { Verb = Verb.CheckPicture, CheckPicture = checkFile, Expect = ExpectationOf(r.GetValue(legacyExpect)) });
                return Choose(legacy.Read(r));
            });
            // This entry is also the fallback in UsageOf, so it must exist before any lookup of a
            // command without its own line.
            _usage[Root] = $"{AppName} [run|scenes|render|export|check-picture] [options]; '{AppName} COMMAND --help' tells more";
        }

        public Command Root { get; }

        public VersionOption Version { get; } = new();

        /// <summary>
        /// Null until Choose runs. Since it holds the outcome of one invocation, a Parser serves a
        /// single read.
        /// </summary>
        public Options? Chosen { get; private set; }

        public string UsageOf(Command command) => _usage.TryGetValue(command, out var u) ? u : _usage[Root];

        /// <summary>
        /// Returns 0 because the action's return value becomes Invoke's exit code, and Read accepts
        /// the options only with code 0.
        /// </summary>
        int Choose(Options options)
        {
            Chosen = options;
            return 0;
        }
    }

    /// <summary>The options of a run: on the <c>run</c> command, and hidden on the bare command line as before.</summary>
    sealed class RunOptions
    {
        /// <summary>
        /// These objects are both the declarations and the keys: Read looks each value up by its
        /// option object, not by its name.
        /// </summary>
        readonly Option<string> _scene, _script, _screenshot, _dumpSkeleton, _avatar, _findButton, _aa;
        /// <summary>
        /// Nullable, so that "not given" differs from any number; the default for --screenshot
        /// depends on that.
        /// </summary>
        readonly Option<int?> _frames, _benchFrames;
        readonly Option<(int, int)?> _size;
        readonly Option<bool> _headless, _gpuSkinning, _startScreen;
        readonly Option<float?> _uiScale;

        public RunOptions(bool hidden)
        {
            _scene = new Option<string>("--scene") { Description = $"the scene to open (default: {SceneRegistry.DefaultSceneName})", HelpName = "NAME", Hidden = hidden };
            NotEmpty(_scene);
            // Blank values and values starting with "--" are passed over here because NotEmpty has
            // already reported them; otherwise "--scene --headless" would also complain of a scene
            // called '--headless'.
            _scene.Validators.Add(r =>
            {
                var name = r.GetValueOrDefault<string>();
                if (!string.IsNullOrWhiteSpace(name) && !name.StartsWith("--", StringComparison.Ordinal) && SceneRegistry.Find(name) == null)
                    r.AddError($"There is no scene called '{name}'; '{AppName} scenes' lists them.");
            });
            _script = new Option<string>("--script") { Description = "play a scene script from FILE, or from standard input with -", HelpName = "FILE|-", Hidden = hidden };
            NotEmpty(_script);
            // The same check serves --bench-frames: whole numbers above 0, null when absent.
            _frames = CountOption("--frames", "run N frames, then exit", hidden);
            _screenshot = new Option<string>("--screenshot")
            {
                Description = $"save the last frame as a PNG at FILE (its folder is created); without --frames, {DefaultScreenshotFrames} frames are run",
                HelpName = "FILE", Hidden = hidden,
            };
            NotEmpty(_screenshot);
            _size = SizeOption(hidden);
            _headless = new Option<bool>("--headless") { Description = "run the frames without a window (no pictures)", Hidden = hidden };
            _benchFrames = CountOption("--bench-frames", "time N frames; print the median and 95th percentile of the whole frame and of the engine side", hidden);
            _gpuSkinning = new Option<bool>("--gpu-skinning") { Description = "skin on the graphics card (default: CPU, faster under software GL)", Hidden = hidden };
            _avatar = AvatarOption(hidden);
            _dumpSkeleton = new Option<string>("--dump-skeleton") { Description = "write that avatar's race, DNA and bones as JSON after its first build", HelpName = "FILE", Hidden = hidden };
            NotEmpty(_dumpSkeleton);
            _startScreen = new Option<bool>("--start-screen") { Description = "open the scene list instead of a scene", Hidden = hidden };
            // Only the word is checked here; Read turns it into an Antialiasing value, and an
            // absent --aa gives Auto, the same as typing "auto" is described to do.
            _aa = OneOf(new Option<string>("--aa")
            {
                Description = "antialiasing: auto (fxaa under a software renderer, msaa4 on a graphics card), none, fxaa, msaa2 or msaa4",
                HelpName = "METHOD", Hidden = hidden,
            }, ["auto", "none", "fxaa", "msaa2", "msaa4"]);
            _uiScale = new Option<float?>("--ui-scale")
            {
                Description = "draw panels and text this much bigger, 0.5 to 3 (default: the screen's DPI scale)", HelpName = "F", Hidden = hidden,
                CustomParser = r =>
                {
                    string value = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
                    // AllowDecimalPoint alone admits no sign, spaces or exponent, and the
                    // invariant culture fixes the point as separator: "1.5" passes, "1,5" and "-1"
                    // do not. Both bounds are included. They come from the constants, while the
                    // messages spell out 0.5 and 3, so change them together.
                    if (float.TryParse(value, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out float f) && f >= MinUiScale && f <= MaxUiScale) return f;
                    r.AddError($"--ui-scale takes a number from 0.5 to 3, not '{value}'.");
                    return null;
                },
            };
            // For outside tools that click the real window (.ci/click-test); not a user's option.
            _findButton = NotEmpty(new Option<string>("--find-button") { Description = "print \"X Y\", the middle of the scene's button LABEL after its first frame at --size", HelpName = "LABEL", Hidden = true });
        }

        public void AddTo(Command command)
        {
            // The parser knows only options added to a command, so a new field must join this
            // array as well as the constructor and Read.
            foreach (var o in new Option[] { _scene, _script, _frames, _screenshot, _size, _headless, _benchFrames, _gpuSkinning, _avatar, _dumpSkeleton, _startScreen, _findButton, _aa, _uiScale })
                command.Add(o);
        }

        /// <summary>
        /// Expects a result parsed by the command these options were added to, and free of errors.
        /// Single values are already checked by then; what remains are clashes between options,
        /// thrown as UsageException, and the frame count of a screenshot.
        /// </summary>
        public Options Read(ParseResult r)
        {
            var o = new Options
            {
                Verb = Verb.Run,
                Scene = r.GetValue(_scene),
                Script = r.GetValue(_script),
                Frames = r.GetValue(_frames),
                Screenshot = r.GetValue(_screenshot),
                Headless = r.GetValue(_headless),
                BenchFrames = r.GetValue(_benchFrames),
                GpuSkinning = r.GetValue(_gpuSkinning),
                AvatarCode = r.GetValue(_avatar),
                DumpSkeleton = r.GetValue(_dumpSkeleton),
                StartScreen = r.GetValue(_startScreen),
                FindButton = r.GetValue(_findButton),
                Antialiasing = r.GetValue(_aa) is { } aa ? AntialiasingChoice.Parse(aa) : Antialiasing.Auto,
                UiScale = r.GetValue(_uiScale),
            };
            // SizeGiven records that a size was typed, which the numbers cannot show: "--size
            // 1280x720" may equal the default and still counts as given.
            if (r.GetValue(_size) is { } size) (o.Width, o.Height, o.SizeGiven) = (size.Item1, size.Item2, true);
            // The scene list needs a window and replaces a scene, so either option contradicts it.
            if (o.StartScreen && (o.Scene != null || o.Headless)) throw new UsageException("--start-screen opens the scene list in the window; leave out --scene and --headless.");
            if (o.Headless && o.Screenshot != null) throw new UsageException("--headless draws no pictures, so it cannot take --screenshot.");
            if (o.Script != null && o.StartScreen) throw new UsageException("--script drives a scene; leave out --start-screen.");
            // A picture is of the last frame, so a run that asks for one needs an end; a script's end is one.
            if (o.Screenshot != null && o.Frames == null && o.BenchFrames == null && o.Script == null) o.Frames = DefaultScreenshotFrames;
            return o;
        }
    }

    /// <summary>
    /// Makes a new option per call, as each command reads its own. Whether the value is a code or a
    /// file is not decided here; for an export, ExportCommand.Run settles it through
    /// AvatarCodeArgument.Resolve.
    /// </summary>
    static Option<string> AvatarOption(bool hidden) => NotEmpty(new Option<string>("--avatar")
    {
        Description = "an avatar code (\"AA*|R:...|\") for the scene's first avatar, or a file holding one",
        HelpName = "CODE|FILE", Hidden = hidden,
    });

    /// <summary>
    /// The default factory makes the value "subject" when nothing was typed, which is why the root
    /// action looks at Implicit to learn whether the user gave it.
    /// </summary>
    static Option<string> ExpectOption(bool hidden)
    {
        var o = new Option<string>("--expect")
        {
            Description = "skin: the middle must hold skin-coloured pixels (for scenes of avatars); subject (the default): only something that is not sky",
            HelpName = "skin|subject", Hidden = hidden,
            DefaultValueFactory = _ => "subject",
        };
        return OneOf(o, ["skin", "subject"]);
    }

    /// <summary>
    /// Ignores case, as OneOf does, so "SKIN" is accepted by both; every other value, null
    /// included, means Subject.
    /// </summary>
    static PictureExpectation ExpectationOf(string? value) =>
        string.Equals(value, "skin", StringComparison.OrdinalIgnoreCase) ? PictureExpectation.Skin : PictureExpectation.Subject;

    /// <summary>
    /// Adds a check that the value is one of the names, ignoring case, and returns the same option
    /// for chaining. The typed casing is kept, so code that reads the value has to ignore case too.
    /// The list needs at least one name for names[^1], and two to read well: "--expect takes skin
    /// or subject, not 'x'."
    /// </summary>
    static Option<string> OneOf(Option<string> option, string[] names)
    {
        option.Validators.Add(r =>
        {
            // No token means the default is in use or the value is missing; the second is the
            // library's error to report.
            if (r.Tokens.Count == 0) return;
            var value = r.Tokens[0].Value;
            if (!names.Contains(value, StringComparer.OrdinalIgnoreCase))
                r.AddError($"{option.Name} takes {string.Join(", ", names[..^1])} or {names[^1]}, not '{value}'.");
        });
        return option;
    }

    /// <summary>
    /// Refuses a blank value or one that starts with "--". In "--scene --frames 60" the scene
    /// option takes "--frames" as its value and 60 is left over; this error is the one Read then
    /// prefers. A single dash passes, which "--script -" needs for standard input.
    /// </summary>
    static Option<string> NotEmpty(Option<string> option)
    {
        option.Validators.Add(r =>
        {
            if (r.Tokens.Count == 0) return;
            var value = r.Tokens[0].Value;
            if (string.IsNullOrWhiteSpace(value)) r.AddError($"{option.Name} needs a value, not an empty one.");
            else if (value.StartsWith("--", StringComparison.Ordinal)) r.AddError($"{option.Name} needs a value before the option '{value}'.");
        });
        return option;
    }

    static Option<int?> CountOption(string name, string description, bool hidden) => new(name)
    {
        Description = description, HelpName = "N", Hidden = hidden,
        CustomParser = r =>
        {
            string value = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
            // NumberStyles.None admits digits only, so "+5", "-5" and "1e3" fail, as does 0 by the
            // comparison. A number too large for an int makes TryParse return false and gets the
            // same message.
            if (int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > 0) return n;
            r.AddError($"{name} needs a whole number above 0, not '{value}'.");
            // The null is never acted on: the added error makes Read refuse the line before any
            // action runs.
            return null;
        },
    };

    static Option<(int, int)?> SizeOption(bool hidden) => new("--size")
    {
        Description = "window size (default 1280x720)", HelpName = "WxH", Hidden = hidden,
        CustomParser = r =>
        {
            string value = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
            // Lowercasing lets "1280X720" through. It splits into "1280" and "720"; "1280" gives
            // one part and "1x2x3" three, and both are refused by the length test.
            var parts = value.ToLowerInvariant().Split('x');
            if (parts.Length == 2
                && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
                && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h)
                && w >= 64 && h >= 64 && w <= 16384 && h <= 16384)
                return (w, h);
            // One message covers a wrong shape, a part that is not plain digits and a side out of
            // range; 64 and 16384 themselves are allowed for either side.
            r.AddError($"--size needs WIDTHxHEIGHT from 64x64 to 16384x16384, for example 1280x720, not '{value}'.");
            return null;
        },
    };
}
