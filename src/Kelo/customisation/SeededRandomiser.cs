using Kelo.AvatarLayer.Assets;
using Kelo.AvatarLayer.Components;
using Kelo.Engine.Core;
using Kelo.Engine.Math;

namespace Kelo.Customisation;

/// <summary>The parts of an avatar the randomiser may change; a locked group is kept as it is.</summary>
[Flags]
public enum AvatarGroups
{
    /// <summary>No group.</summary>
    None = 0,
    /// <summary>The DNA values that are not the face's.</summary>
    Body = 1,
    /// <summary>The face's DNA values.</summary>
    Face = 2,
    /// <summary>What is worn in each wardrobe slot.</summary>
    Wardrobe = 4,
    /// <summary>The shared colours.</summary>
    Colours = 8,
}

/// <summary>
/// A random avatar of the avatar's own race from a seed a person can see and type again: the same seed gives the
/// same body, face, wardrobe and colours whatever the avatar was before. Each group draws from its own stream of
/// the seed, so locking one group leaves the others exactly as the seed gives them.
/// </summary>
public static class SeededRandomiser
{
    /// <summary>Lowest random DNA value.</summary>
    public const float DnaMin = 0.2f;
    /// <summary>Highest random DNA value.</summary>
    public const float DnaMax = 0.8f;
    /// <summary>Chance that a wardrobe slot is worn.</summary>
    public const float WardrobeChance = 0.8f;

    /// <summary>
    /// Randomises the unlocked groups of <paramref name="avatar"/> from <paramref name="seed"/> and asks for a
    /// build. <paramref name="isFace"/> tells a face DNA name from a body one; <paramref name="colours"/> are the
    /// colours picked from. Throws when the avatar has no race yet.
    /// </summary>
    public static void Apply(AvatarComponent avatar, int seed, AvatarGroups locked, Func<string, bool> isFace, IReadOnlyList<RandomColorChoice> colours)
    {
        ArgumentNullException.ThrowIfNull(avatar);
        ArgumentNullException.ThrowIfNull(isFace);
        ArgumentNullException.ThrowIfNull(colours);
        var race = avatar.ActiveRace ?? throw new EngineUsageException("The avatar has no race to randomise within yet.");

        // Names in ordinal order, so the numbers fall on the same values whatever order the tables hold them in.
        var body = Stream(seed, 1);
        var face = Stream(seed, 2);
        foreach (var (name, setter) in avatar.GetDnaSetters().OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            bool faceValue = isFace(name);
            if ((locked & (faceValue ? AvatarGroups.Face : AvatarGroups.Body)) != 0) continue;
            setter.Set((faceValue ? face : body).Range(DnaMin, DnaMax));
        }

        if ((locked & AvatarGroups.Wardrobe) == 0)
        {
            var wardrobe = Stream(seed, 3);
            var available = avatar.AvailableRecipes;
            foreach (var slot in race.wardrobeSlots)
            {
                bool wear = wardrobe.Value < WardrobeChance;
                int pick = (int)wardrobe.NextUInt();
                var wearable = available.TryGetValue(slot, out var recipes)
                    ? recipes.OfType<WardrobeRecipe>().OrderBy(r => r.name, StringComparer.Ordinal).ToList() : [];
                if (wear && wearable.Count > 0) avatar.SetSlot(wearable[(int)((uint)pick % (uint)wearable.Count)]);
                else avatar.ClearSlot(slot);
            }
        }

        if ((locked & AvatarGroups.Colours) == 0)
        {
            var colour = Stream(seed, 4);
            foreach (var choice in colours)
                if (choice.colors.Count > 0 && choice.sharedColorName.Length > 0)
                    avatar.SetColor(choice.sharedColorName, choice.colors[colour.Range(choice.colors.Count)], ColorF.Clear, 0f, false);
        }
        avatar.BuildCharacter();
    }

    static RandomSource Stream(int seed, int group) => new(unchecked(seed * 31 + group * 0x3C6EF372));
}
