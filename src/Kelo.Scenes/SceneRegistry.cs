using Kelo.Engine.Scene;
using Kelo.SceneBehaviours;
using Kelo.Scenes.Shared;

namespace Kelo.Scenes;

/// <summary>
/// A demo scene: the name it is opened by, one line telling what it shows, the code that builds it, and the
/// controls its F1 help lists.
/// </summary>
/// <remarks>
/// <paramref name="CheckSkin"/> is false for a scene whose avatars may wear any skin tone (random avatars): its
/// picture can hold no skin-coloured pixels at all, so the smoke test only asks it for a subject.
/// </remarks>
public sealed record SceneDefinition(string Name, string Description, Action<World> Build, bool CheckSkin = true,
    (string Keys, string Action)[]? Help = null);

/// <summary>
/// Every demo scene the app can open, in the order of <see cref="SceneCatalog"/>. Scenes are added there, in
/// one list, so the start screen, the command line and the smoke test all see the same set.
/// </summary>
public static class SceneRegistry
{
    static readonly SceneDefinition[] Scenes = Validate(SceneCatalog.Entries());

    /// <summary>The scene opened when none is asked for.</summary>
    public const string DefaultSceneName = "creator";

    /// <summary>Every registered scene, in catalog order.</summary>
    public static IReadOnlyList<SceneDefinition> All => Scenes;

    /// <summary>The scene of a name (exact, else ignoring case), or null.</summary>
    public static SceneDefinition? Find(string name)
    {
        foreach (var s in Scenes) if (s.Name == name) return s;
        foreach (var s in Scenes) if (string.Equals(s.Name, name, StringComparison.OrdinalIgnoreCase)) return s;
        return null;
    }

    /// <summary>Unloads the world's scene and builds the named one; an unknown name throws.</summary>
    public static SceneDefinition Load(World world, string name)
    {
        var scene = Find(name) ?? throw new ArgumentException($"There is no scene called '{name}'. Known scenes: {string.Join(", ", Scenes.Select(s => s.Name))}.", nameof(name));
        return Load(world, scene);
    }

    /// <summary>Unloads the world's scene and builds the given one, with its F1 help.</summary>
    public static SceneDefinition Load(World world, SceneDefinition scene)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(scene);
        world.LoadScene(scene.Name, w =>
        {
            scene.Build(w);
            AddHelp(w, scene);
        });
        return scene;
    }

    // Every scene gets an F1 help panel, unless its build made one of its own. It starts hidden.
    static void AddHelp(World world, SceneDefinition scene)
    {
        if (world.FindAll<HelpScreen>().Count > 0) return;
        SceneHelp.Add(world, scene.Name, [.. scene.Help ?? [], .. SceneKeys.Everywhere], showOnStart: false);
    }

    static SceneDefinition[] Validate(SceneDefinition[] entries)
    {
        var seen = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        foreach (var e in entries)
        {
            if (string.IsNullOrWhiteSpace(e.Name) || e.Name.Any(char.IsWhiteSpace))
                throw new InvalidOperationException($"Scene name '{e.Name}' must be one word: it is typed on the command line.");
            if (!seen.Add(e.Name)) throw new InvalidOperationException($"Scene '{e.Name}' is registered twice.");
        }
        return entries;
    }
}
