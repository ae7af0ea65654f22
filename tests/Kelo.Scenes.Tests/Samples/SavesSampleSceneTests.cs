/*
 * Loads the save-load and from-scratch scenes and checks what they show after their first frames.
 * The save-load scene gets its AvatarSaves either as an argument of SaveLoadScene.Build or from
 * world.Services, in both cases on a temporary folder that Dispose deletes. Each test steps the
 * world a few frames after loading, to give the avatar time to be built.
 */
using Kelo.AvatarLayer.Components;
using Kelo.Customisation;
using Kelo.Engine.Scene;
using Kelo.Scenes.Samples;

namespace Kelo.Scenes.Tests.Samples;

public sealed class SavesSampleSceneTests : IDisposable
{
    readonly string _folder = Path.Combine(Path.GetTempPath(), "kelo-scene-saves-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void Save_load_scene_generates_saves_and_charts_the_five_sizes()
    {
        var world = new World();
        // Assigned by the load callback, so it may be used only once LoadScene has run it.
        SaveAndLoadSample sample = null!;
        world.LoadScene("save-load", w => sample = SaveLoadScene.Build(w, new AvatarSaves(_folder)));
        for (int i = 0; i < 3; i++) world.Step(1 / 60f);
        Assert.True(sample.LoadButton!.Interactable);   // the scene saves its first random avatar once built
        string first = sample.compressedString;

        sample.GenerateANewKelo();
        // Gives the world a frame to build the new avatar before it is saved.
        world.Step(1 / 60f);
        sample.SaveKelo();
        world.Step(1 / 60f);

        Assert.NotEqual(first, sample.compressedString);
        var chart = world.FindFirst<SizeChart>()!;
        // The comparison minds the order, so the chart has to list its sizes in just this
        // sequence.
        Assert.Equal(new[] { sample.saveStringSize, sample.avatarStringSize, sample.compressedStringSize, sample.asciiStringSize, sample.binarySize }, chart.Sizes);
        Assert.All(chart.Sizes, s => Assert.True(s > 0));
        Assert.True(sample.compressedStringSize < sample.avatarStringSize);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_file_controls_save_where_the_app_told_the_world_and_say_so_when_it_named_no_folder(bool appGaveFolder)
    {
        var world = new World();
        // Has to come before the load, so that the scene finds the folder while it is being set
        // up.
        if (appGaveFolder) world.Services.Set(new AvatarSaves(_folder));
        SceneRegistry.Load(world, "save-load");
        for (int i = 0; i < 3; i++) world.Step(1 / 60f);
        var controls = world.FindFirst<AvatarFileControls>()!;
        controls.NameField.Text = "kept";

        // The flag is also the expected result: without a folder Save returns false, no file
        // appears and the status says why.
        Assert.Equal(appGaveFolder, controls.Save());
        Assert.Equal(appGaveFolder, File.Exists(Path.Combine(_folder, "kept" + AvatarSaves.Extension)));
        if (!appGaveFolder) Assert.Equal(AvatarFileControls.NoSaveFolder, controls.StatusText);
    }

    [Fact]
    public void From_scratch_scene_shows_is_created_in_its_log_panel()
    {
        var world = new World();
        SceneRegistry.Load(world, "from-scratch");
        for (int i = 0; i < 4; i++) world.Step(1 / 60f);

        Assert.Contains("Is Created!", world.FindFirst<LogPanel>()!.Lines);
        Assert.True(world.FindFirst<AvatarComponent>()!.IsCreated);
    }
}
