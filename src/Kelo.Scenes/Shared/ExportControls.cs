using Kelo.AvatarLayer.Components;
using Kelo.Engine.Core;
using Kelo.Engine.Scene;
using Kelo.Engine.UI;
using Kelo.Export;
using Kelo.Scenes.Samples;

namespace Kelo.Scenes.Shared;

/// <summary>
/// "Export GLB" and "Export VRM" for an avatar, as rows at the end of a stacking panel. A click writes the avatar
/// at its finest level into the app's export folder (<see cref="ExportFolder"/>, a service of the world),
/// named after the avatar, and the status line shows the path or why nothing was written.
/// </summary>
public sealed class ExportControls : Behaviour
{
    /// <summary>The avatar exported.</summary>
    public AvatarComponent? Avatar;
    /// <summary>Writes a GLB.</summary>
    public ButtonWidget GlbButton = null!;
    /// <summary>Writes a VRM.</summary>
    public ButtonWidget VrmButton = null!;
    /// <summary>The path of the last export, or why it failed.</summary>
    public WrappedText Status = null!;

    /// <summary>Whether the last export failed.</summary>
    public bool LastFailed { get; private set; }

    /// <summary>Adds the controls at the end of <paramref name="panel"/> for <paramref name="avatar"/>.</summary>
    public static ExportControls AddTo(Transform panel, AvatarComponent? avatar)
    {
        ArgumentNullException.ThrowIfNull(panel);
        var world = panel.SceneObject.World ?? throw new EngineUsageException("The panel for the export controls is not in a world.");
        var controls = world.CreateObject("Export Controls", panel).AddComponent<ExportControls>();
        controls.SceneObject.AddComponent<RectLayout>().PreferredHeight = 22f;
        controls.SceneObject.AddComponent<TextWidget>().Text = "Export";
        controls.Avatar = avatar;
        var row = Samples.SampleStage.SideBySide(panel, "Export Row");
        controls.GlbButton = Cell(row, "Export GLB", () => controls.Export(ExportFormat.Glb));
        controls.VrmButton = Cell(row, "Export VRM", () => controls.Export(ExportFormat.Vrm));
        Tooltips.Set(controls.GlbButton, "Write the avatar as a glTF binary model");
        Tooltips.Set(controls.VrmButton, "Write the avatar as a VRM avatar model");
        controls.Status = Samples.SampleStage.Row(panel, "Export Status", 40f).AddComponent<WrappedText>();
        return controls;
    }

    static ButtonWidget Cell(Transform row, string label, Action onClick)
    {
        var o = row.SceneObject.World!.CreateObject(label, row);
        o.AddComponent<RectLayout>();
        var button = o.AddComponent<ButtonWidget>();
        button.Label = label;
        button.Clicked.AddListener(onClick);
        return button;
    }

    /// <summary>
    /// Starts an export; it is written at the avatar's next build, within the frame. Returns false (the reason in
    /// the status) when there is no avatar or no export folder.
    /// </summary>
    public bool Export(ExportFormat format)
    {
        var avatar = Avatar;
        if (avatar == null || !avatar.IsCreated) return Report("There is no built avatar to export.", failed: true);
        var folder = World?.Services.TryGet<ExportFolder>();
        if (folder == null) return Report("No export folder is set, so nothing was written.", failed: true);
        string path;
        try { path = folder.FileFor(avatar.SceneObject.Name, format); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return Report($"Cannot export into {folder.Path}: {e.Message}", failed: true);
        }
        Report($"Exporting {Path.GetFileName(path)}...", failed: false);
        AvatarExport.WriteAfterNextBuild(avatar, format, path, new ExportOptions { LevelOfDetail = 0 }, result =>
        {
            if (result.Succeeded) Report($"Exported to {result.Path}", failed: false);
            else Report(result.Error!, failed: true);
        });
        return true;
    }

    bool Report(string text, bool failed)
    {
        LastFailed = failed;
        Status.Text = text;
        Status.Color = failed ? Samples.AvatarFileControls.ErrorColor : UiTheme.Text;
        if (failed) Log.Warning($"Export: {text}");
        else Log.Info($"Export: {text}");
        return !failed;
    }
}
