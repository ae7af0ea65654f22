using Kelo.AvatarLayer.Components;
using Kelo.AvatarLayer.Content;
using Kelo.Engine.Math;
using Kelo.Engine.Scene;
using Kelo.Scenes.Shared;

namespace Kelo.Scenes.Creator;

/// <summary>
/// The creator's colour rows: per shared colour of the default tables (skin, hair, eyes) a choice of its presets, numbered (the presets have no names of their own);
/// picking one sets the colour and rebuilds.
/// </summary>
public static class CreatorColours
{
    /// <summary>Adds a row per table at the end of <paramref name="panel"/> for <paramref name="avatar"/>.</summary>
    public static void AddTo(SceneObject panel, AvatarComponent avatar)
    {
        var world = panel.World!;
        foreach (var table in DefaultContent.ColorTables().Where(t => t.Name != "ClothingColors"))
        {
            var presets = table.colors;
            var name = table.SharedColorName;
            var row = PanelRows.Row(world, panel, 28);
            row.Name = table.SharedColorName + " Colour";
            PanelRows.Label(world, row, table.SharedColorName, 80);
            var choice = PanelRows.Dropdown(world, row, presets.Select((_, i) => $"{name} {i + 1}"));
            Tooltips.Set(choice, $"The avatar's {table.SharedColorName.ToLowerInvariant()} colour");
            choice.ValueChanged.AddListener(i =>
            {
                if ((uint)i >= (uint)presets.Count) return;
                // The race's shine stays: a code keeps only the tint, so a colour with another shine would not
                // come back as itself from a save or an undo.
                var shine = avatar.ActiveRace?.GetDefaultColor(name);
                avatar.SetColor(name, presets[i].Color.Color, shine?.Metallic ?? ColorF.Clear, shine?.Gloss ?? 0f, false);
                avatar.BuildCharacter();
            });
        }
    }
}
