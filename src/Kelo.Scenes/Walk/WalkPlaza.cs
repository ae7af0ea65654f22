using System.Numerics;
using Kelo.Engine.Math;
using Kelo.Engine.Physics;
using Kelo.Engine.Rendering;
using Kelo.Engine.Scene;
using Kelo.SceneBehaviours;
using Kelo.Scenes.Shared;

namespace Kelo.Scenes.Walk;

/// <summary>
/// The walk scene's ground and things: a tiled plaza closed by low hedges, a wall across it with a double door
/// that a trigger in front of it opens, a globe turning slowly behind the wall, two pedestals with spinning
/// shapes, and two signposts whose boards turn to the camera. The walls, hedges, door leaves and pedestals are
/// solid, so the avatar walks round them; the door's trigger is the only trigger.
/// </summary>
public static class WalkPlaza
{
    /// <summary>Where the wall stands across the plaza (its middle, along z).</summary>
    public const float WallZ = 3f;
    /// <summary>Half the width of the doorway.</summary>
    public const float DoorHalfWidth = 1.1f;
    /// <summary>Height of the wall.</summary>
    public const float WallHeight = 2.8f;
    /// <summary>Height of the doorway.</summary>
    public const float DoorHeight = 2.3f;

    /// <summary>The layer of thin props (sign poles): solid for the avatar, not in the camera's way.</summary>
    public const int ThinPropLayer = 1;

    const float WallThickness = 0.3f, PlazaHalf = 10f;
    static readonly Color32 Stone = new(184, 170, 148), DoorWood = new(122, 78, 46), Hedge = new(72, 112, 64);

    /// <summary>What the scene wires to the plaza: the door trigger, its two doors and the signposts' boards.</summary>
    public sealed record Parts(DoorManager Trigger, SwingDoor LeftDoor, SwingDoor RightDoor, BillboardLaub[] Signs, csRotate[] Spinners, Worldmap Globe);

    /// <summary>Builds the plaza into the world.</summary>
    public static Parts Build(World world)
    {
        SceneStage.Floor(world, new Color32(168, 160, 146), new Color32(140, 134, 124));
        Hedges(world);
        Wall(world);
        var (left, right) = Doors(world);
        var trigger = Trigger(world, left, right);
        var spinners = new[]
        {
            Spinner(world, "Spinning Cube", new Vector3(-2.7f, 0, 0.9f), new MeshBuilder().Box(Vector3.Zero, new Vector3(0.55f, 0.55f, 0.55f), new Color32(210, 96, 70)), 0f, 1f, 0f),
            Spinner(world, "Tumbling Plate", new Vector3(2.7f, 0, -2.0f), new MeshBuilder().Box(Vector3.Zero, new Vector3(0.8f, 0.08f, 0.5f), new Color32(80, 140, 210)), 0.7f, 0f, 1.3f),
        };
        var globe = Globe(world, new Vector3(0, 0, 6.5f));
        var signs = new[]
        {
            Sign(world, new Vector3(-2.4f, 0, -1.6f), "The plaza"),
            Sign(world, new Vector3(2.0f, 0, 0.4f), "Door ahead"),
        };
        return new Parts(trigger, left, right, signs, spinners, globe);
    }

    static SceneObject Solid(World world, string name, Vector3 center, Vector3 size, Color32 color)
    {
        var o = world.CreateObject(name);
        o.Transform.Position = center;
        var renderer = o.AddComponent<MeshRenderer>();
        renderer.Mesh = new MeshBuilder().Box(Vector3.Zero, size, color).ToMesh(name);
        renderer.Material = new Material(name);
        o.AddComponent<BoxCollider>().Size = size;
        return o;
    }

    static void Hedges(World world)
    {
        const float h = 0.5f, t = 0.4f, edge = PlazaHalf - t / 2;
        Solid(world, "Hedge", new Vector3(0, h / 2, -edge), new Vector3(PlazaHalf * 2, h, t), Hedge);
        Solid(world, "Hedge", new Vector3(0, h / 2, edge), new Vector3(PlazaHalf * 2, h, t), Hedge);
        Solid(world, "Hedge", new Vector3(-edge, h / 2, 0), new Vector3(t, h, PlazaHalf * 2), Hedge);
        Solid(world, "Hedge", new Vector3(edge, h / 2, 0), new Vector3(t, h, PlazaHalf * 2), Hedge);
    }

    static void Wall(World world)
    {
        float sideWidth = PlazaHalf - DoorHalfWidth;
        float sideX = DoorHalfWidth + sideWidth / 2;
        Solid(world, "Wall", new Vector3(-sideX, WallHeight / 2, WallZ), new Vector3(sideWidth, WallHeight, WallThickness), Stone);
        Solid(world, "Wall", new Vector3(sideX, WallHeight / 2, WallZ), new Vector3(sideWidth, WallHeight, WallThickness), Stone);
        float lintel = WallHeight - DoorHeight;
        Solid(world, "Wall", new Vector3(0, DoorHeight + lintel / 2, WallZ), new Vector3(DoorHalfWidth * 2, lintel, WallThickness), Stone);
    }

    // Each leaf hangs from a hinge at the side of the doorway and swings into the courtyard behind the wall.
    static (SwingDoor Left, SwingDoor Right) Doors(World world)
    {
        SwingDoor Leaf(string name, float side)
        {
            var hinge = world.CreateObject(name + " Hinge");
            hinge.Transform.Position = new Vector3(side * DoorHalfWidth, 0, WallZ);
            var leaf = world.CreateObject(name, hinge.Transform);
            var size = new Vector3(DoorHalfWidth - 0.02f, DoorHeight - 0.03f, 0.07f);
            leaf.Transform.LocalPosition = new Vector3(-side * (DoorHalfWidth / 2), size.Y / 2, 0);
            var renderer = leaf.AddComponent<MeshRenderer>();
            renderer.Mesh = new MeshBuilder().Box(Vector3.Zero, size, DoorWood)
                .Box(new Vector3(-side * (size.X / 2 - 0.12f), 0, -0.05f), new Vector3(0.06f, 0.06f, 0.05f), new Color32(220, 190, 90))
                .ToMesh(name);
            renderer.Material = new Material(name);
            leaf.AddComponent<BoxCollider>().Size = size;
            var door = hinge.AddComponent<SwingDoor>();
            door.openAngle = side * 95f;
            return door;
        }
        return (Leaf("Left Door", -1f), Leaf("Right Door", 1f));
    }

    static DoorManager Trigger(World world, SwingDoor left, SwingDoor right)
    {
        var o = world.CreateObject("Door Trigger");
        o.Transform.Position = new Vector3(0, 1.2f, WallZ - 1.7f);
        var box = o.AddComponent<BoxCollider>();
        box.Size = new Vector3(3.2f, 2.4f, 3.4f);
        box.IsTrigger = true;
        var manager = o.AddComponent<DoorManager>();
        manager.door1 = left;
        manager.door2 = right;
        return manager;
    }

    static csRotate Spinner(World world, string name, Vector3 at, MeshBuilder shape, float x, float y, float z)
    {
        Solid(world, "Pedestal", at + new Vector3(0, 0.5f, 0), new Vector3(0.7f, 1f, 0.7f), Stone);
        var o = world.CreateObject(name);
        o.Transform.Position = at + new Vector3(0, 1.55f, 0);
        var renderer = o.AddComponent<MeshRenderer>();
        renderer.Mesh = shape.ToMesh(name);
        renderer.Material = new Material(name);
        var spin = o.AddComponent<csRotate>();
        spin.XRotateSpeed = x;
        spin.YRotateSpeed = y;
        spin.ZRotateSpeed = z;
        return spin;
    }

    // A globe on a tall plinth, high enough to show over the wall; land and sea by a few overlapping caps.
    static Worldmap Globe(World world, Vector3 at)
    {
        Solid(world, "Plinth", at + new Vector3(0, 1.1f, 0), new Vector3(0.8f, 2.2f, 0.8f), Stone);
        var o = world.CreateObject("Globe");
        o.Transform.Position = at + new Vector3(0, 3.3f, 0);
        o.Transform.Rotation = Conventions.FromEuler(0, 0, 23f);
        var mesh = new MeshBuilder().Capsule(Vector3.Zero, 1f, 0f, new Color32(40, 90, 170), segments: 48, rings: 24).ToMesh("Globe");
        Span<Vector3> lands = [Vector3.Normalize(new(1, 0.4f, 0.2f)), Vector3.Normalize(new(-0.6f, 0.2f, 0.8f)), Vector3.Normalize(new(-0.3f, -0.6f, -0.7f)), Vector3.Normalize(new(0.2f, 0.9f, -0.3f))];
        for (int i = 0; i < mesh.Positions.Length; i++)
        {
            var n = Vector3.Normalize(mesh.Positions[i]);
            foreach (var land in lands)
                if (Vector3.Dot(n, land) > 0.8f + 0.08f * MathF.Sin(9 * n.X + 5 * n.Z)) mesh.Colors![i] = new Color32(86, 150, 70);
        }
        var renderer = o.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = new Material("Globe");
        return o.AddComponent<Worldmap>();
    }

    // A pole that stays put and a board on it that turns to the camera; the text faces away from the board's
    // forward so that it reads from the camera's side.
    static BillboardLaub Sign(World world, Vector3 at, string text)
    {
        var pole = world.CreateObject("Signpost");
        pole.Transform.Position = at;
        var poleRenderer = pole.AddComponent<MeshRenderer>();
        poleRenderer.Mesh = new MeshBuilder().Box(new Vector3(0, 0.65f, 0), new Vector3(0.08f, 1.3f, 0.08f), new Color32(90, 90, 96)).ToMesh("Signpost");
        poleRenderer.Material = new Material("Signpost");
        pole.Layer = ThinPropLayer;
        var poleCollider = pole.AddComponent<BoxCollider>();
        poleCollider.Center = new Vector3(0, 0.65f, 0);
        poleCollider.Size = new Vector3(0.12f, 1.3f, 0.12f);

        var board = world.CreateObject("Sign Board");
        board.Transform.Position = at + new Vector3(0, 1.55f, 0);
        var boardRenderer = board.AddComponent<MeshRenderer>();
        boardRenderer.Mesh = new MeshBuilder().Box(Vector3.Zero, new Vector3(1.3f, 0.5f, 0.05f), new Color32(36, 52, 84)).ToMesh("Sign Board");
        boardRenderer.Material = new Material("Sign Board");
        var label = world.CreateObject("Sign Text", board.Transform);
        label.Transform.LocalPosition = new Vector3(0, 0, 0.03f);
        label.Transform.LocalRotation = Conventions.FromEuler(0, 180, 0);
        var t = label.AddComponent<Text3D>();
        t.Text = text;
        t.CharacterSize = 0.2f;
        t.Color = new ColorF(1f, 0.95f, 0.8f);
        return board.AddComponent<BillboardLaub>();
    }
}
