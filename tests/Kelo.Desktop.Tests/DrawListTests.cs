using Kelo.Desktop.Rendering;
using Kelo.Engine.Math;
using Kelo.Engine.Rendering;
using Kelo.Engine.Scene;
using EngineMesh = Kelo.Engine.Rendering.Mesh;

namespace Kelo.Desktop.Tests;

public class DrawListTests
{
    // A world where each kind of thing the draw list gathers is there once drawn and once in each way of being
    // left out; the list is built once before the changes, so it must follow what came and went since.
    [Fact]
    public void Only_enabled_visible_things_on_active_objects_are_gathered_and_the_list_follows_the_world()
    {
        var world = new World();
        var mesh = new EngineMesh { Name = "Quad" };
        MeshRenderer Quad(string name)
        {
            var r = world.CreateObject(name).AddComponent<MeshRenderer>();
            r.Mesh = mesh;
            return r;
        }
        var shown = Quad("Shown");
        Quad("Hidden").Visible = false;
        Quad("Off").Enabled = false;
        Quad("Inactive").SceneObject.SetActive(false);
        var parent = world.CreateObject("Parent");
        var child = world.CreateObject("Child", parent.Transform).AddComponent<MeshRenderer>();
        child.Mesh = mesh;
        parent.SetActive(false);

        var offLight = world.CreateObject("Off light").AddComponent<Light>();
        offLight.Enabled = false;
        var light = world.CreateObject("Light").AddComponent<Light>();
        light.Color = new ColorF(1, 0, 0, 1);
        var text = world.CreateObject("Label").AddComponent<Text3D>();
        text.Text = "Hello";
        world.CreateObject("Blank").AddComponent<Text3D>();

        var draw = new DrawList();
        draw.Build(world, gpuSkinning: false);
        Assert.Equal(new Renderer[] { shown }, draw.Items.Select(i => i.Renderer));
        Assert.Equal(System.Numerics.Vector3.UnitX, draw.LightColor);
        Assert.Equal(new[] { text }, draw.Texts);

        var late = Quad("Late");
        world.Destroy(shown.SceneObject);
        world.Destroy(light.SceneObject);
        text.SceneObject.SetActive(false);
        draw.Build(world, gpuSkinning: false);

        Assert.Equal(new Renderer[] { late }, draw.Items.Select(i => i.Renderer));
        Assert.Equal(System.Numerics.Vector3.One, draw.LightColor); // no light left: the default white
        Assert.Empty(draw.Texts);
    }
}
