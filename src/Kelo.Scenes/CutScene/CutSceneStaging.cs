using System.Numerics;
using Kelo.Engine.Scene;
using Kelo.Sequencing;
using FlowchartBehaviour = Kelo.Engine.Flowchart.Flowchart;

namespace Kelo.Scenes.CutScene;

/// <summary>
/// The camera work of the cut-scene: three view markers around the avatar (a wide shot, a portrait of the head,
/// a three-quarter view of the belly) and a flowchart that moves the camera between them with waits between,
/// one move holding the flowchart until the camera arrives and one letting it go on at once.
/// </summary>
public static class CutSceneStaging
{
    /// <summary>Builds the markers and the flowchart (it starts when told, not on its own).</summary>
    public static FlowchartBehaviour Build(World world, Vector3 avatarPosition)
    {
        var wide = Marker(world, "Wide shot", avatarPosition + new Vector3(0, 1.25f, -4.4f), avatarPosition + new Vector3(0, 0.72f, 0));
        var portrait = Marker(world, "Portrait", avatarPosition + new Vector3(0.45f, 1.62f, -2.1f), avatarPosition + new Vector3(0, 1.38f, 0));
        var belly = Marker(world, "Belly, three-quarter", avatarPosition + new Vector3(-2.2f, 1.3f, -2.4f), avatarPosition + new Vector3(0, 0.95f, 0));

        var chart = world.CreateObject("Camera Flowchart").AddComponent<FlowchartBehaviour>();
        var commands = chart.SceneObject;
        Move(chart, commands, portrait, 2.5f, wait: true);
        Wait(chart, commands, 2.5f);
        Move(chart, commands, belly, 3f, wait: false);    // goes on at once: the wait below runs while the camera moves
        Wait(chart, commands, 4f);
        Move(chart, commands, wide, 2f, wait: true);
        Wait(chart, commands, 4f);
        Move(chart, commands, portrait, 2f, wait: true);
        Wait(chart, commands, 1f);
        Move(chart, commands, wide, 2f, wait: true);
        return chart;
    }

    static View3D Marker(World world, string name, Vector3 position, Vector3 lookAt)
    {
        var marker = world.CreateObject(name).AddComponent<View3D>();
        marker.Transform.Position = position;
        marker.Transform.LookAt(lookAt);
        return marker;
    }

    static void Move(FlowchartBehaviour chart, SceneObject holder, View3D view, float duration, bool wait)
    {
        var move = chart.Add(holder.AddComponent<MoveToView3D>());
        move.targetView3d = view;
        move.duration = duration;
        move.waitUntilFinished = wait;
    }

    static void Wait(FlowchartBehaviour chart, SceneObject holder, float seconds) =>
        chart.Add(holder.AddComponent<WaitCommand>()).duration = seconds;

    /// <summary>Puts a camera on a marker's pose at once.</summary>
    public static void PlaceAt(Transform camera, View3D marker) =>
        camera.SetPositionAndRotation(marker.Transform.Position, marker.Transform.Rotation);
}
