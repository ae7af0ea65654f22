using Kelo.AvatarLayer.Components;
using Kelo.Engine.Scene;
using Kelo.Engine.UI;

namespace Kelo.Scenes.Walk;

/// <summary>
/// The plaza's loading notice. The avatar's object waits inactive, so the first frame draws the notice (the
/// avatar's first build holds a frame up while its body is made or read from the cache); then the avatar comes
/// in, the bar fills as it is built, the title turns to "Ready" and the notice goes away after
/// <see cref="lingerSeconds"/>.
/// </summary>
public sealed class WalkLoadingScreen : Behaviour
{
    /// <summary>The notice's panel, hidden at the end.</summary>
    public SceneObject? panel;
    /// <summary>The bar.</summary>
    public SliderWidget? bar;
    /// <summary>The title line.</summary>
    public TextWidget? title;
    /// <summary>The avatar's object, brought in after the first frame.</summary>
    public SceneObject? avatarObject;
    /// <summary>Seconds the notice stays once the avatar is built.</summary>
    public float lingerSeconds = 1.2f;

    int _frames;
    float _readyFor = -1f;

    /// <summary>Whether the avatar has been built.</summary>
    public bool Ready => _readyFor >= 0f;

    /// <inheritdoc />
    protected override void Update()
    {
        _frames++;
        if (avatarObject is { IsDestroyed: false } && !avatarObject.ActiveSelf && _frames > 1)
        {
            avatarObject.SetActive(true);
            bar?.SetValueWithoutNotify(0.5f);
        }
        var avatar = avatarObject?.GetComponent<AvatarComponent>();
        if (!Ready && avatar is { IsCreated: true })
        {
            _readyFor = 0f;
            bar?.SetValueWithoutNotify(1f);
            if (title != null) title.Text = "Ready";
        }
        if (!Ready) return;
        _readyFor += World!.Time.DeltaTime;
        if (_readyFor >= lingerSeconds && panel is { ActiveSelf: true }) panel.SetActive(false);
    }
}
