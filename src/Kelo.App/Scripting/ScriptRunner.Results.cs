/*
 * These steps run as iterators that AfterFrame advances once per drawn frame: a yield asks for one
 * more frame, and running to the end lets the next step start within the same call. Screenshot
 * uses no frame, while Code and Expect look again each frame until they succeed or Patience runs
 * out. A StepFailedException ends the whole script with the step's line.
 */
using Kelo.Avatar;
using Kelo.AvatarLayer.Components;
using Kelo.Engine.Core;
using Kelo.Engine.UI;
using Kelo.Scenes.Orbit;
using Kelo.Scenes.Samples;

namespace Kelo.App.Scripting;

// The steps that look at the frame rather than act on it: a picture, the avatar code, a text that must show.
public sealed partial class ScriptRunner
{
    IEnumerable<bool> Screenshot(string path)
    {
        // The host returns null on success and otherwise the reason it failed.
        if (_host.SaveScreenshot(path) is { } reason) throw new StepFailedException(reason);
        yield break;
    }

    IEnumerable<bool> Code(string path)
    {
        for (int waited = 0; ; waited++)
        {
            var avatar = SceneAvatar();
            if (avatar is { IsCreated: true })
            {
                string code;
                // AfterFrame catches only StepFailedException, so expected errors are turned into
                // one here and below.
                try { code = AvatarCode.Of(avatar); }
                catch (OverflowException e) { throw new StepFailedException($"the avatar cannot be written as a code: {e.Message}"); }
                try
                {
                    // The full path gives a bare file name a directory too; a root path has none,
                    // hence the null test.
                    if (Path.GetDirectoryName(Path.GetFullPath(path)) is { } dir) Directory.CreateDirectory(dir);
                    File.WriteAllText(path, code);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
                {
                    throw new StepFailedException($"could not write the code to {path}: {e.Message}");
                }
                Log.Info($"Avatar code written to {path}");
                yield break;
            }
            if (waited >= Patience) throw new StepFailedException(avatar == null ? "the scene has no avatar." : "the scene's avatar is not built yet.");
            yield return true;
        }
    }

    // The avatar Copy code would copy; else the one the camera was switched to; else the scene's first.
    AvatarComponent? SceneAvatar()
    {
        foreach (var controls in _world.FindAll<AvatarFileControls>())
            if (controls.Avatar != null) return controls.Avatar;
        // A switcher whose current object holds no avatar is passed over, and the search goes on.
        foreach (var switcher in _world.FindAll<AvatarSwitcher>())
            if (switcher.Avatars.Count > 0 && switcher.Avatars[switcher.Current].SceneObject.GetComponentInChildren<AvatarComponent>() is { } shown) return shown;
        var all = _world.FindAll<AvatarComponent>();
        return all.Count > 0 ? all[0] : null;
    }

    IEnumerable<bool> Expect(string text)
    {
        for (int waited = 0; ; waited++)
        {
            // Part of a widget's text is enough, but case counts.
            if (_finder.AnyShows(text)) yield break;
            if (waited >= Patience) throw new StepFailedException($"no visible widget shows '{text}' ({_finder.ShownSample<Widget>()}).");
            yield return true;
        }
    }
}
