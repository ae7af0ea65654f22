/*
 * Exports from the creator and customizer scenes and checks the files on disk along with the
 * message shown to the user. Scene sets the target folder as a world service before loading, then
 * returns the world with its single ExportControls. Each test works under a uniquely named
 * temporary folder and deletes it in a finally block, so a failed check leaves nothing behind.
 */
using Kelo.AvatarLayer.Components;
using Kelo.Engine.Input;
using Kelo.Engine.Scene;
using Kelo.Export;
using Kelo.Scenes.Shared;

namespace Kelo.Scenes.Tests;

/// <summary>The Export buttons of the creator and the customizer, writing into a temporary folder.</summary>
[Collection("Current avatar context")]
public class ExportControlsTests
{
    static (World World, ExportControls Controls, string Folder) Scene(string name, string? folder)
    {
        var world = new World();
        // With a null folder no ExportFolder is registered, which is how a test asks for the case
        // without an export folder.
        if (folder != null) world.Services.Set(new ExportFolder(folder));
        SceneRegistry.Load(world, name);
        world.Step(1 / 60f, new InputFrame { ScreenWidth = 1280, ScreenHeight = 720 });
        var found = new List<ExportControls>();
        // Inactive objects are searched too, so the controls are found even when their panel is
        // switched off.
        world.FindAll(found, includeInactive: true);
        var controls = Assert.Single(found);
        Assert.Same(world.FindFirst<AvatarComponent>(), controls.Avatar);
        return (world, controls, folder ?? "");
    }

    [Theory]
    [InlineData("creator")]
    [InlineData("customizer")]
    public void Export_writes_a_file_named_after_the_avatar_and_shows_its_path(string scene)
    {
        // Neither the unique folder nor "Kelo" inside it exists yet, so the export has to create
        // both. The unique parent is what gets deleted at the end.
        var folder = Path.Combine(Path.GetTempPath(), "kelo-export-ui-" + Guid.NewGuid().ToString("N"), "Kelo");
        try
        {
            var (world, controls, _) = Scene(scene, folder);
            Assert.True(controls.Export(ExportFormat.Vrm));
            world.Step(1 / 60f);
            // The GLB exports go through the button's event, whereas the VRM export calls Export
            // directly, so both ways in are covered.
            controls.GlbButton.Clicked.Invoke();
            world.Step(1 / 60f);
            controls.GlbButton.Clicked.Invoke();
            world.Step(1 / 60f);
            Assert.False(controls.LastFailed, controls.Status.Text);
            // Directory.GetFiles promises no order, so the names are sorted before the comparison.
            var files = Directory.GetFiles(folder).Select(Path.GetFileName).Order().ToArray();
            // A second export of the same avatar goes beside the first rather than over it.
            Assert.Equal(new[] { "Avatar-2.glb", "Avatar.glb", "Avatar.vrm" }, files);
            Assert.Contains(Path.Combine(folder, "Avatar-2.glb"), controls.Status.Text);
        }
        finally
        {
            Directory.Delete(Path.GetDirectoryName(folder)!, recursive: true);
        }
    }

    [Fact]
    public void An_unwritable_folder_or_none_gives_a_clear_message_and_writes_nothing()
    {
        var root = Path.Combine(Path.GetTempPath(), "kelo-export-ui-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(root);
        try
        {
            // A plain file takes the path meant for the folder. No directory can be created there,
            // which makes the failure independent of user permissions.
            var blocker = Path.Combine(root, "not-a-folder");
            File.WriteAllText(blocker, "");
            var (world, controls, _) = Scene("creator", blocker);
            controls.Export(ExportFormat.Glb);
            world.Step(1 / 60f);
            Assert.True(controls.LastFailed);
            Assert.Contains("Cannot write", controls.Status.Text);
            // The blocker is still the only entry, so the failed export left no partial file
            // beside it.
            Assert.Equal(new[] { blocker }, Directory.GetFileSystemEntries(root));

            var (_, none, _) = Scene("creator", null);
            Assert.False(none.Export(ExportFormat.Glb));
            Assert.Contains("No export folder", none.Status.Text);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}
