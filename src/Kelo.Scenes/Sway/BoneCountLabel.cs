using Kelo.AvatarLayer.Components;
using Kelo.Engine.Scene;
using Kelo.Engine.UI;

namespace Kelo.Scenes.Sway;

/// <summary>Shows how many bones each avatar's skeleton holds; the text is written only when a count changes.</summary>
public sealed class BoneCountLabel : Behaviour
{
    /// <summary>The avatars with their names on the label.</summary>
    public readonly List<(string Name, AvatarComponent Avatar)> avatars = new();

    /// <summary>Where the counts go.</summary>
    public TextWidget? text;

    int[] _shown = Array.Empty<int>();

    /// <summary>The count shown for each avatar, in order (-1 before its first build).</summary>
    public IReadOnlyList<int> Shown => _shown;

    /// <inheritdoc />
    protected override void LateUpdate()
    {
        if (text == null) return;
        if (_shown.Length != avatars.Count) _shown = Enumerable.Repeat(-2, avatars.Count).ToArray();
        bool changed = false;
        for (int i = 0; i < avatars.Count; i++)
        {
            int n = avatars[i].Avatar.AvatarData.skeleton?.HeldBoneCount ?? -1;
            if (n != _shown[i]) { _shown[i] = n; changed = true; }
        }
        if (!changed) return;
        text.Text = string.Join("   ", avatars.Select((a, i) => $"{a.Name}: {(_shown[i] < 0 ? "-" : _shown[i].ToString())} bones"));
    }
}
