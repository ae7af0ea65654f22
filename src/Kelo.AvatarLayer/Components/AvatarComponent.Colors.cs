using Kelo.AvatarLayer.Assets;
using Kelo.Engine.Math;

namespace Kelo.AvatarLayer.Components;

// Shared colours: the avatar's own override the race's defaults by name.
public sealed partial class AvatarComponent
{
    readonly OwnColors _colors = new();

    /// <summary>The shared colours the avatar sets itself, in the order they were first set.</summary>
    public IReadOnlyList<SharedColor> CurrentSharedColors => _colors.Items;

    /// <summary>The avatar's own shared colour of a name, or null (the race default applies then).</summary>
    public SharedColor? GetColor(string name) => _colors.Get(name);

    /// <summary>The colour a name is drawn with: the avatar's own, else the race's default, else null.</summary>
    public SharedColor? GetEffectiveColor(string name) => GetColor(name) ?? _race?.GetDefaultColor(name);

    /// <summary>
    /// Sets a shared colour's main colour, metallic colour and gloss; with <paramref name="updateTexture"/> the
    /// renderers are recoloured at once, otherwise at the next build (<see cref="UpdateColors"/>).
    /// </summary>
    public void SetColor(string name, ColorF albedo, ColorF metallic, float gloss, bool updateTexture)
    {
        var c = GetColor(name);
        if (c == null)
        {
            c = _race?.GetDefaultColor(name)?.Clone() ?? new SharedColor(name);
            c.Name = name;
            _colors.Set(c);
        }
        c.Color = albedo;
        c.Metallic = metallic;
        c.Gloss = gloss;
        if (updateTexture) Recolor();
    }

    /// <summary>Sets a shared colour's main colour only.</summary>
    public void SetColor(string name, ColorF albedo) => SetColor(name, albedo, ColorF.Clear, 0f, false);

    /// <summary>
    /// Puts a whole shared colour (all channels) on the avatar, in the place of its own of that name. A new name
    /// beyond <see cref="OwnColors.MaxColors"/> throws <see cref="SharedColorLimitException"/>.
    /// </summary>
    public void SetColor(SharedColor color) => _colors.Set(color);

    /// <summary>Drops the avatar's own shared colour of a name, so the race default applies again.</summary>
    public void ClearColor(string name, bool updateTexture = false)
    {
        _colors.Remove(name);
        if (updateTexture) Recolor();
    }

    /// <summary>Drops every colour of the avatar's own.</summary>
    public void ClearColors() => _colors.Clear();

    /// <summary>
    /// Applies the colours: with <paramref name="triggerDirty"/> a colour-only build is queued (the events follow);
    /// without, the renderers are recoloured at once and no events are raised.
    /// </summary>
    public void UpdateColors(bool triggerDirty)
    {
        if (triggerDirty) RequestBuild(BuildFlags.Colors);
        else Recolor();
    }
}
