using Kelo.AvatarLayer.Components;
using Kelo.Engine.Scene;

namespace Kelo.Motion;

/// <summary>
/// Puts the three jiggle regions on every avatar of a race the regions know (the human races and the twist-bone
/// ones), in any scene that installs it. Three template regions on a "Jiggle Regions" object hold the settings
/// new avatars get; they have no avatar of their own and never move. Each frame, after the updates and before the
/// avatar builds, avatars not seen before are handled once: a built one gets its regions at once, one still
/// waiting for its first build gets the templates' <c>OnCharacterComplete</c> bound to its character-created
/// event, so its regions set up on a skeleton that exists. Avatars made at run time (crowds, construct scenes)
/// are picked up the same way; scenes may also bind <c>OnCharacterComplete</c> themselves.
/// </summary>
public sealed class JiggleInstaller : IWorldSystem
{
    readonly List<AvatarComponent> _scan = new();
    readonly HashSet<AvatarComponent> _seen = new(ReferenceEqualityComparer.Instance);

    JiggleInstaller(Kelo_JiggleBreasts breasts, Kelo_JiggleButt butt, Kelo_JiggleBelly belly)
    {
        Breasts = breasts;
        Butt = butt;
        Belly = belly;
    }

    /// <summary>The breast region whose settings new avatars get.</summary>
    public Kelo_JiggleBreasts Breasts { get; }

    /// <summary>The buttock region whose settings new avatars get.</summary>
    public Kelo_JiggleButt Butt { get; }

    /// <summary>The belly region whose settings new avatars get.</summary>
    public Kelo_JiggleBelly Belly { get; }

    /// <summary>The world's installer, made (with its template object and its frame stage) on first call.</summary>
    public static JiggleInstaller Install(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var existing = world.GetSystem<JiggleInstaller>();
        if (existing != null && !existing.Breasts.IsDestroyed) return existing;
        var templates = world.CreateObject("Jiggle Regions");
        var installer = new JiggleInstaller(templates.AddComponent<Kelo_JiggleBreasts>(), templates.AddComponent<Kelo_JiggleButt>(),
            templates.AddComponent<Kelo_JiggleBelly>());
        world.AddSystem(FrameStage.Update, installer);
        return installer;
    }

    /// <inheritdoc />
    public void Run(World world)
    {
        if (Breasts.IsDestroyed) return; // the scene that installed it was unloaded
        _scan.Clear();
        world.FindAll(_scan);
        for (int i = 0; i < _scan.Count; i++)
            if (!_seen.Contains(_scan[i])) Attach(_scan[i]);
        if (_seen.Count > 2 * _scan.Count + 16) _seen.RemoveWhere(static a => a.IsDestroyed);
    }

    /// <summary>Gives one avatar its regions now (built) or after its first build; an avatar is handled once.</summary>
    public void Attach(AvatarComponent avatar)
    {
        ArgumentNullException.ThrowIfNull(avatar);
        string race = avatar.ActiveRaceName;
        if (race.Length == 0) return; // no race yet: look again next frame
        if (!_seen.Add(avatar) || !JiggleSkeletons.IsKnown(race)) return;
        if (avatar.IsCreated)
        {
            Breasts.OnCharacterComplete(avatar.AvatarData);
            Butt.OnCharacterComplete(avatar.AvatarData);
            Belly.OnCharacterComplete(avatar.AvatarData);
            // The handler leaves the bones on the settings of the regions' own set-up (the defaults) until the next
            // rebuild; an avatar that is already built takes the templates' settings now.
            var (breasts, butt, _) = JiggleRegions.Of(avatar);
            breasts?.ApplySettingsLive();
            butt?.ApplySettingsLive();
            return;
        }
        avatar.CharacterCreated.AddListener(Breasts.OnCharacterComplete);
        avatar.CharacterCreated.AddListener(Butt.OnCharacterComplete);
        avatar.CharacterCreated.AddListener(Belly.OnCharacterComplete);
    }
}
