/*
 * Builds a customizer screen in a world of its own, on which tests press the toggles and inspect
 * the result. The constructor's order matters: race and recipes go into the index, the avatar is
 * spawned from it, camera, canvas and panels are made, and the controller is bound to them before
 * the closing step runs a frame. Tests then call the controller, run Step where a frame has to
 * pass, and read the outcome through Shown and the static Rows. World, index and avatar belong to
 * one instance, while FaceMarkers and SkinTable are static and shared between instances.
 */
using Kelo.AvatarLayer.Assets;
using Kelo.AvatarLayer.Components;
using Kelo.AvatarLayer.Context;
using Kelo.AvatarLayer.Dna;
using Kelo.AvatarLayer.Samples;
using Kelo.Customisation;
using Kelo.Engine.Math;
using Kelo.Engine.Scene;
using Kelo.Engine.UI;
using Kelo.SceneBehaviours;
using Kelo.Testing;

namespace Kelo.Tests.Customisation;

/// <summary>
/// A tiny customizer screen: an avatar of the three-bone race "Tiny" with the humanoid DNA and an extra set
/// "Extra" (noseSize again, and tailLength), two chest recipes and one for the feet, its own colours Skin, Hair,
/// Shirt and colorDNASkin; an orbit camera; the four panels (the DNA panels inside frames, face by markers,
/// body by the same markers inverted) and the three row templates; the controller bound to all of it.
/// </summary>
sealed class CustomizerFixture
{
    /// <summary>
    /// Lower-case fragments looked for inside a DNA name, so "noseSize" matches "nose" and
    /// "tailLength" matches none. Both DNA panels get this same list, which is what lets the
    /// inverted one hold exactly the remaining values.
    /// </summary>
    public static readonly string[] FaceMarkers = { "nose", "ears", "chin", "head" };
    public static readonly SharedColorTable SkinTable = new("SkinColors", "Skin", new[]
    {
        new SharedColorValue("Skin", new ColorF(1f, 0.8f, 0.7f)), new SharedColorValue("Skin", new ColorF(0.4f, 0.25f, 0.2f)),
    });

    public readonly World World = new();
    public readonly AssetIndex Index = new();
    public readonly AvatarComponent Avatar;
    public readonly MouseOrbitImproved Orbit;
    public readonly StTestCustomizerDD Customizer;
    public readonly DNAPanel Face, Body;
    public readonly SceneObject WardrobePanel, ColorPanel;
    public readonly WardrobeRecipe ShirtA, ShirtB, Boots;

    public CustomizerFixture(bool withOrbit = true)
    {
        var race = TinyAvatars.Race("Tiny", "TinySkeleton", "TinyBody", TinyAvatars.Skin);
        // Repeats a name of the humanoid set on purpose: with noseSize in two sets, a row can be
        // told apart only by its set and index. Here noseSize has index 0 and tailLength index 1.
        race.ExtraDna.Add(new DnaAsset("Extra", new[] { "noseSize", "tailLength" }, new[] { 0.3f, 0.6f }));
        // The race has to be in the index before the avatar is spawned, because Spawn is given
        // only its name and a context over this index.
        Index.AddAsset(AssetKind.Race, race.raceName, "", race);
        ShirtA = Recipe("Shirt A", "Chest");
        ShirtB = Recipe("Shirt B", "Chest");
        Boots = Recipe("Boots", "Feet");
        // With step: false the first frame is left to the end of the constructor, so colours,
        // panels and controller are in place before it.
        Avatar = TinyAvatars.Spawn(World, TinyAvatars.DetachedContext(Index), race.raceName, step: false);
        Avatar.SetColor("Skin", TinyAvatars.Skin);
        Avatar.SetColor("Hair", new ColorF(0.2f, 0.1f, 0.05f));
        Avatar.SetColor("Shirt", new ColorF(0.1f, 0.2f, 0.6f));
        Avatar.SetColor("colorDNASkin", new ColorF(0.5f, 0.5f, 0.5f));

        var camera = World.CreateObject("Main Camera");
        Orbit = camera.AddComponent<MouseOrbitImproved>();

        var canvas = World.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        WardrobePanel = World.CreateObject("Wardrobe Panel", canvas.Transform);
        ColorPanel = World.CreateObject("Color Panel", canvas.Transform);
        Face = DnaPanel(canvas, "Face", invert: false);
        Body = DnaPanel(canvas, "Body", invert: true);

        Customizer = World.CreateObject("Customizer").AddComponent<StTestCustomizerDD>();
        Customizer.Avatar = Avatar;
        // Only the binding is optional. Orbit itself exists either way, so a test without it can
        // still check that the camera kept its values.
        if (withOrbit) Customizer.Orbitor = Orbit;
        Customizer.faceEditor = Face;
        Customizer.bodyEditor = Body;
        Customizer.wardrobeDropdownPanel = WardrobePanel;
        Customizer.colorDropdownPanel = ColorPanel;
        Customizer.WardrobeDropdownTemplate = DropdownRow(withChanger: false);
        Customizer.ColorDropdownTemplate = DropdownRow(withChanger: true);
        Customizer.ColorTables.Add(SkinTable);
        // Must come after Face and Body are assigned, since FaceFrame and BodyFrame are read
        // through them. Starting with the four hidden makes the first press of a toggle a "show".
        foreach (var o in new[] { WardrobePanel, ColorPanel, FaceFrame, BodyFrame }) o.SetActive(false);
        Step();
    }

    /// <summary>
    /// Makes a recipe for the race "Tiny" whose piece uses the shared colour "Shirt", and registers
    /// it under its own name, so the avatar's context can find it.
    /// </summary>
    WardrobeRecipe Recipe(string name, string slot)
    {
        var r = new WardrobeRecipe(name, slot, "Tiny") { Piece = TinyAvatars.TrianglePiece(name, "Shirt") };
        Index.AddAsset(AssetKind.WardrobeRecipe, name, "", r);
        return r;
    }

    /// <summary>
    /// Nests the panel's object inside a frame. The frame is what gets shown and hidden, and
    /// FaceFrame and BodyFrame rely on this nesting; the rows go under the inner object, which
    /// carries both the panel and its content area.
    /// </summary>
    DNAPanel DnaPanel(SceneObject canvas, string name, bool invert)
    {
        var frame = World.CreateObject(name + " Frame", canvas.Transform);
        var list = World.CreateObject(name + " Editor", frame.Transform);
        var panel = list.AddComponent<DNAPanel>();
        panel.Markers.AddRange(FaceMarkers);
        panel.InvertMarkers = invert;
        panel.ContentArea = list.AddComponent<RectLayout>();
        panel.DnaEditor = DnaRow();
        return panel;
    }

    // Rows are templates kept out of the world, inactive, as a scene would keep them.
    static SceneObject DnaRow()
    {
        var row = new SceneObject("DNA Row");
        row.SetActive(false);
        var editor = row.AddComponent<DnaEditor>();
        var label = new SceneObject("Label");
        label.Transform.SetParent(row.Transform);
        editor.Label = label.AddComponent<TextWidget>();
        var slider = new SceneObject("Slider");
        slider.Transform.SetParent(row.Transform);
        editor.Slider = slider.AddComponent<SliderWidget>();
        return row;
    }

    /// <summary>
    /// Colour rows differ from wardrobe rows only by the ColorChanger on the root, which is also
    /// what ColorRows searches for. The label takes its name from the constant in SampleCustomizer,
    /// so a rename there carries over to this template.
    /// </summary>
    static SceneObject DropdownRow(bool withChanger)
    {
        var row = new SceneObject("Row");
        if (withChanger) row.AddComponent<ColorChanger>();
        var label = new SceneObject(SampleCustomizer.LabelName);
        label.Transform.SetParent(row.Transform);
        label.AddComponent<TextWidget>();
        var choice = new SceneObject("Choice");
        choice.Transform.SetParent(row.Transform);
        choice.AddComponent<DropdownWidget>();
        return row;
    }

    /// <summary>
    /// Advances the world by one frame of a sixtieth of a second; queued builds and pending
    /// destruction of rows take effect here.
    /// </summary>
    public void Step() => World.Step(1 / 60f);

    /// <summary>
    /// The parent is present because DnaPanel creates the list under a frame; moving a panel to the
    /// root would break this and Shown.
    /// </summary>
    public SceneObject FaceFrame => Face.Transform.Parent!.SceneObject;
    public SceneObject BodyFrame => Body.Transform.Parent!.SceneObject;

    /// <summary>Which of the four panels are shown: wardrobe, colours, face, body.</summary>
    public bool[] Shown() => new[] { WardrobePanel.ActiveSelf, ColorPanel.ActiveSelf, FaceFrame.ActiveSelf, BodyFrame.ActiveSelf };

    /// <summary>The live rows of a DNA panel as (label, set type, index).</summary>
    public static List<(string Label, string Set, int Index)> Rows(DNAPanel panel) => panel.CreatedObjects
        .Where(o => !o.IsDestroyed)
        .Select(o => o.GetComponent<DnaEditor>()!)
        .Select(e => (e.Label!.Text, e.DnaSet!.TypeName, e.Index)).ToList();

    /// <summary>
    /// Inactive objects are included by default, so the rows are found even while the colour panel
    /// is hidden.
    /// </summary>
    public ColorChanger[] ColorRows(bool includeInactive = true) => ColorPanel.GetComponentsInChildren<ColorChanger>(includeInactive);
}
