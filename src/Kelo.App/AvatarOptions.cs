using System.Numerics;
using System.Text;
using System.Text.Json;
using Kelo.Avatar;
using Kelo.AvatarLayer.Building;
using Kelo.AvatarLayer.Components;
using Kelo.AvatarLayer.Context;
using Kelo.AvatarLayer.Races;
using Kelo.Engine.Core;
using Kelo.Engine.Scene;

namespace Kelo.App;

/// <summary>
/// The avatar options of the command line: <c>--avatar CODE</c> puts an avatar code on the scene's first avatar
/// before its first build, and <c>--dump-skeleton FILE</c> writes that avatar's race, DNA, character values and
/// every bone's local transform as JSON at the end of its first build (after the DNA converters, before animation
/// and late update move the bones). Both work with and without a window.
/// <para>
/// The options belong to the run that read them: the host hands them to the world it steps. They watch the world
/// from the update stage, so they find avatars that a scene makes when it starts
/// (the construct samples) as well as those it builds up front, and reach them before the avatar-builds stage.
/// </para>
/// </summary>
public sealed class AvatarOptions : IWorldSystem
{
    /// <summary>Exit code of a code that cannot be used, or a dump that could not be made.</summary>
    public const int FailureExitCode = 65;

    /// <summary>Frames a scene has to make its first avatar before a code for it is refused.</summary>
    public const int FramesToFindAvatar = 3;

    bool _found;
    int _framesWatched;

    /// <summary>The definition to load, or null.</summary>
    public AvatarDefinition? Definition { get; init; }

    /// <summary>Where the skeleton is written, or null.</summary>
    public string? DumpPath { get; init; }

    /// <summary>Whether the dump has been written.</summary>
    public bool Dumped { get; private set; }

    /// <summary>Why the options failed in the world (the code's race unknown to the scene, the dump not written), or null.</summary>
    public string? Failure { get; private set; }

    /// <summary>Whether the options cannot be carried out; the run may stop, <see cref="Finish"/> says why.</summary>
    public bool Failed => Failure != null;

    /// <summary>
    /// Reads the two options; returns null when neither is given. The code may be given as a file holding it. A
    /// code that does not parse, or names a race the
    /// app does not have, gives the reason in <paramref name="error"/>.
    /// </summary>
    public static AvatarOptions? Prepare(string? code, string? dumpPath, out string? error)
    {
        error = null;
        if (code == null && dumpPath == null) return null;
        AvatarDefinition? definition = null;
        if (code != null)
        {
            code = AvatarCodeArgument.Resolve(code, out error);
            if (code == null) return null;
            try { definition = AvatarCode.Parse(code); }
            catch (CompressedTextException e)
            {
                error = $"--avatar: {e.Message}";
                return null;
            }
            var race = definition.Value.RaceName;
            if (string.IsNullOrWhiteSpace(race) || KeloContent.Shared.Get<RaceData>(AssetKind.Race, race) == null)
            {
                error = string.IsNullOrWhiteSpace(race)
                    ? "--avatar: the code names no race."
                    : $"--avatar: the code names the race \"{race}\", which this app does not have.";
                return null;
            }
        }
        return new AvatarOptions { Definition = definition, DumpPath = dumpPath };
    }

    /// <summary>Watches a world for its first avatar (registered at the update stage).</summary>
    public void AttachTo(World world) => world.AddSystem(FrameStage.Update, this);

    /// <summary>
    /// The exit code after the run: <paramref name="runCode"/>, or <see cref="FailureExitCode"/> with the reason on
    /// standard error. A run that failed on its own (its scene did not open, say) keeps its code and reason.
    /// </summary>
    public int Finish(int runCode)
    {
        if (runCode != 0) return runCode;
        if (Failure == null && Definition != null && !_found) Failure = NoAvatar;
        if (Failure == null && DumpPath != null && !Dumped)
            Failure = _found ? "--dump-skeleton: the avatar was not built in the frames that ran." : "--dump-skeleton: the scene has no avatar.";
        if (Failure == null) return runCode;
        Console.Error.WriteLine(Failure);
        return FailureExitCode;
    }

    /// <inheritdoc />
    public void Run(World world)
    {
        if (_found || Failed) return;
        var avatar = world.FindFirst<AvatarComponent>();
        if (avatar == null)
        {
            // A code put on nothing would end the run as if it had been shown.
            if (Definition != null && ++_framesWatched >= FramesToFindAvatar)
            {
                Failure = $"--avatar: the scene '{world.Scene.Name}' has no avatar to put the code on.";
            }
            return;
        }
        _found = true;
        if (Definition is { } definition)
        {
            try { avatar.LoadAvatarDefinition(definition); }
            catch (FormatException e)
            {
                Failure = $"--avatar: {e.Message}";
                Log.Error(Failure);
                return;
            }
        }
        if (DumpPath == null) return;
        // An avatar already built only shows the code after its next build.
        var ev = avatar.IsCreated ? avatar.CharacterUpdated : avatar.CharacterCreated;
        Action<AvatarData>? handler = null;
        handler = data =>
        {
            ev.RemoveListener(handler!);
            WriteDump(data);
        };
        ev.AddListener(handler);
    }

    const string NoAvatar = "--avatar: the scene has no avatar to put the code on.";

    void WriteDump(AvatarData data)
    {
        try
        {
            var full = Path.GetFullPath(DumpPath!);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllText(full, SkeletonJson(data), new UTF8Encoding(false));
            Dumped = true;
            Log.Info($"Skeleton of '{data.Name}' written to {full}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Failure = $"--dump-skeleton: cannot write {DumpPath}: {e.Message}";
            Log.Error(Failure);
        }
    }

    /// <summary>
    /// The avatar's race, DNA values by name, characterHeight, characterRadius, characterMass and every bone (not
    /// removed) with its local position, rotation (x, y, z, w) and scale, as indented JSON.
    /// </summary>
    public static string SkeletonJson(AvatarData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteString("race", data.Avatar?.ActiveRaceName ?? data.recipe.raceData?.raceName ?? "");
            w.WriteStartObject("dna");
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (var set in data.recipe.DnaSets)
                for (int i = 0; i < set.Count; i++)
                    if (seen.Add(set.Names[i])) w.WriteNumber(set.Names[i], set.GetValue(i));
            w.WriteEndObject();
            w.WriteNumber("characterHeight", data.characterHeight);
            w.WriteNumber("characterRadius", data.characterRadius);
            w.WriteNumber("characterMass", data.characterMass);
            w.WriteStartArray("bones");
            var skeleton = data.skeleton;
            if (skeleton != null)
                for (int i = 0; i < skeleton.BoneCount; i++)
                {
                    if (skeleton.IsRemoved(i)) continue;
                    var bone = skeleton.GetBone(i);
                    w.WriteStartObject();
                    w.WriteString("name", skeleton.Definition.Bones[i].Name);
                    Vector("position", bone.LocalPosition);
                    var q = bone.LocalRotation;
                    w.WriteStartArray("rotation");
                    w.WriteNumberValue(q.X); w.WriteNumberValue(q.Y); w.WriteNumberValue(q.Z); w.WriteNumberValue(q.W);
                    w.WriteEndArray();
                    Vector("scale", bone.LocalScale);
                    w.WriteEndObject();
                }
            w.WriteEndArray();
            w.WriteEndObject();

            void Vector(string name, Vector3 v)
            {
                w.WriteStartArray(name);
                w.WriteNumberValue(v.X); w.WriteNumberValue(v.Y); w.WriteNumberValue(v.Z);
                w.WriteEndArray();
            }
        }
        return Encoding.UTF8.GetString(stream.ToArray()) + "\n";
    }
}
