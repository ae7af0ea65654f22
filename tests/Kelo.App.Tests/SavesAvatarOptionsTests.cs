using System.Numerics;
using System.Text.Json;
using Kelo.Avatar;
using Kelo.Engine.Scene;
using Kelo.Scenes.Tests.Samples;


namespace Kelo.App.Tests;

public sealed class SavesAvatarOptionsTests : IDisposable
{
    readonly string _file = Path.Combine(Path.GetTempPath(), "kelo-dump-" + Guid.NewGuid().ToString("N"), "skeleton.json");

    public void Dispose()
    {
        var dir = Path.GetDirectoryName(_file)!;
        if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
    }

    /// <summary>Moves the head in late update, as jiggle or twist bones would.</summary>
    sealed class LateHeadMover : Behaviour
    {
        public Kelo.AvatarLayer.Components.AvatarComponent? Avatar;
        protected override void LateUpdate() =>
            Avatar?.AvatarData.skeleton?.SetScale(SavesTinyAvatars.Head, new Vector3(9));
    }

    [Fact]
    public void The_code_goes_on_before_the_first_build_and_the_dump_shows_the_skeleton_after_the_converters_only()
    {
        var f = new SavesTinyAvatars();
        var avatar = f.Avatar(step: false);
        f.World.CreateObject("Mover").AddComponent<LateHeadMover>().Avatar = avatar;
        var options = new AvatarOptions { Definition = AvatarCode.Parse("AA*|R:Man|W:Boots,|D:headSize=1F40;height=1388;|"), DumpPath = _file };
        options.AttachTo(f.World);

        f.Step(3);

        Assert.Equal(1, avatar.BuildCount);
        Assert.Equal(0, options.Finish(0));
        using var json = JsonDocument.Parse(File.ReadAllText(_file));
        var root = json.RootElement;
        Assert.Equal("Man", root.GetProperty("race").GetString());
        Assert.Equal(0.8f, root.GetProperty("dna").GetProperty("headSize").GetSingle());
        Assert.Equal(1.5f, root.GetProperty("characterHeight").GetSingle());
        Assert.Equal(0.25f, root.GetProperty("characterRadius").GetSingle());
        var bones = root.GetProperty("bones").EnumerateArray().ToList();
        Assert.Equal(new[] { "Root", "Hips", "Head" }, bones.Select(b => b.GetProperty("name").GetString()));
        Assert.Equal(new[] { 1.8f, 1.8f, 1.8f }, bones[2].GetProperty("scale").EnumerateArray().Select(e => e.GetSingle()));
        Assert.Equal(new[] { 0f, 0.7f, 0f }, bones[2].GetProperty("position").EnumerateArray().Select(e => e.GetSingle()));
        Assert.Equal(new[] { 0f, 0f, 0f, 1f }, bones[2].GetProperty("rotation").EnumerateArray().Select(e => e.GetSingle()));
        Assert.Equal(9f, avatar.AvatarData.skeleton!.GetBoneTransform(SavesTinyAvatars.Head)!.LocalScale.X);
        Assert.Equal(new[] { "Boots" }, avatar.GetWornRecipes().Select(r => r.name));
    }

    [Theory]
    [InlineData("AA*|R:HumanMaleDCS|D:height=1G;|", "1G")]
    [InlineData("AA*|R:NoSuchRace|", "NoSuchRace")]
    [InlineData("AA*|W:a,|", "no race")]
    [InlineData("R:HumanMaleDCS", "not an avatar code")]
    public void A_bad_code_is_refused_before_anything_runs(string code, string reasonPart)
    {
        Assert.Null(AvatarOptions.Prepare(code, null, out var error));
        Assert.StartsWith("--avatar: ", error);
        Assert.Contains(reasonPart, error);
    }

    [Fact]
    public void Without_the_options_nothing_is_attached_and_a_dump_of_a_scene_without_avatars_fails()
    {
        Assert.Null(AvatarOptions.Prepare(null, null, out var error));
        Assert.Null(error);

        var options = AvatarOptions.Prepare(null, _file, out error)!;
        var world = new World();
        options.AttachTo(world);
        world.Step(1 / 60f);

        Assert.Equal(AvatarOptions.FailureExitCode, options.Finish(0));
        Assert.False(File.Exists(_file));
    }

    [Fact]
    public void A_code_for_a_scene_without_an_avatar_is_refused_after_its_first_frames()
    {
        var options = AvatarOptions.Prepare("AA*|R:HumanMaleDCS|", null, out var error)!;
        Assert.Null(error);
        var world = new World();
        world.LoadScene("empty", w => w.CreateObject("Camera"));
        options.AttachTo(world);
        for (int i = 0; i < AvatarOptions.FramesToFindAvatar; i++)
        {
            Assert.False(options.Failed);
            world.Step(1 / 60f);
        }

        Assert.True(options.Failed);
        Assert.Equal(AvatarOptions.FailureExitCode, options.Finish(0));
        // A run that failed by itself keeps its own code.
        Assert.Equal(1, options.Finish(1));
    }

    [Fact]
    public void A_code_may_come_from_a_file_which_must_be_utf8()
    {
        var dir = Path.GetDirectoryName(_file)!;
        Directory.CreateDirectory(dir);
        var good = Path.Combine(dir, "man.txt");
        File.WriteAllText(good, "\uFEFFAA*|R:HumanMaleDCS|\n");
        var latin = Path.Combine(dir, "latin.txt");
        File.WriteAllBytes(latin, [0x41, 0x41, 0x2A, 0x7C, 0xE9, 0x7C]);
        var empty = Path.Combine(dir, "empty.txt");
        File.WriteAllText(empty, "  \n");

        Assert.Equal("AA*|R:HumanMaleDCS|", AvatarCodeArgument.Resolve(good, out var error));
        Assert.Null(error);
        Assert.Equal("HumanMaleDCS", AvatarOptions.Prepare(good, null, out _)!.Definition!.Value.RaceName);
        Assert.Null(AvatarCodeArgument.Resolve(latin, out error));
        Assert.Contains("not UTF-8", error);
        Assert.Null(AvatarOptions.Prepare(latin, null, out error));
        Assert.Contains("latin.txt", error);
        Assert.Null(AvatarCodeArgument.Resolve(empty, out error));
        Assert.Contains("empty", error);
        // Not a file: the value is the code itself.
        Assert.Equal("AA*|R:HumanMaleDCS|", AvatarCodeArgument.Resolve("AA*|R:HumanMaleDCS|", out error));
        Assert.Null(error);
    }

    // A save the creator wrote starts with its checksum line; the option reads it as the saves folder does.
    [Fact]
    public void A_save_from_the_creator_is_read_with_its_checksum_and_a_damaged_one_is_refused()
    {
        var dir = Path.GetDirectoryName(_file)!;
        var saves = new Kelo.Customisation.AvatarSaves(Path.Combine(dir, "saves"));
        saves.Save("Ada", "AA*|R:HumanFemaleDCS|");
        var path = Directory.GetFiles(saves.Folder, "*.avatar").Single();

        Assert.Equal("AA*|R:HumanFemaleDCS|", AvatarCodeArgument.Resolve(path, out var error));
        Assert.Null(error);
        Assert.Equal("HumanFemaleDCS", AvatarOptions.Prepare(path, null, out _)!.Definition!.Value.RaceName);

        File.WriteAllText(path, File.ReadAllText(path).Replace("Female", "Male"));
        Assert.Null(AvatarCodeArgument.Resolve(path, out error));
        Assert.Contains("damaged", error);
    }
}
