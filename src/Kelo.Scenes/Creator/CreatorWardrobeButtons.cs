using Kelo.AvatarLayer.Context;
using Kelo.Customisation;

namespace Kelo.Scenes.Creator;

/// <summary>The thirty wardrobe buttons of the creator screen: per wardrobe slot, six labelled buttons and the handler each calls.</summary>
public static class CreatorWardrobeButtons
{
    /// <summary>One button: the slot group it sits in, its label and its handler.</summary>
    public sealed record Entry(string Slot, string Label, Action<CharacterCreator, SlotLibrary?> Handler);

    /// <summary>The buttons, grouped by slot in the order Helmet, Chest, Legs, Hands, Feet.</summary>
    public static readonly IReadOnlyList<Entry> All = new Entry[]
    {
        new("Helmet", "1a", (c, s) => c.ChangeSlotHelmType1a(s)),
        new("Helmet", "1b", (c, s) => c.ChangeSlotHelmType1b(s)),
        new("Helmet", "2a", (c, s) => c.ChangeSlotHelmType2a(s)),
        new("Helmet", "2b", (c, s) => c.ChangeSlotHelmType2b(s)),
        new("Helmet", "3a", (c, s) => c.ChangeSlotHelmType3a(s)),
        new("Helmet", "3b", (c, s) => c.ChangeSlotHelmType3b(s)),
        new("Chest", "1a", (c, s) => c.ChangeSlotTorsoType1a(s)),
        new("Chest", "1b", (c, s) => c.ChangeSlotTorsoType1b(s)),
        new("Chest", "2a", (c, s) => c.ChangeSlotTorsoType2a(s)),
        new("Chest", "2b", (c, s) => c.ChangeSlotTorsoType2b(s)),
        new("Chest", "3a", (c, s) => c.ChangeSlotTorsoType3a(s)),
        new("Chest", "3b", (c, s) => c.ChangeSlotTorsoType3b(s)),
        new("Legs", "1a", (c, s) => c.ChangeSlotLegsType1a(s)),
        new("Legs", "1b", (c, s) => c.ChangeSlotLegsType1b(s)),
        new("Legs", "2a", (c, s) => c.ChangeSlotLegsType2a(s)),
        new("Legs", "2b", (c, s) => c.ChangeSlotLegsType2b(s)),
        new("Legs", "3a", (c, s) => c.ChangeSlotLegsType3a(s)),
        new("Legs", "3b", (c, s) => c.ChangeSlotLegsType3b(s)),
        new("Hands", "1a", (c, s) => c.ChangeSlotGlovesType1a(s)),
        new("Hands", "1b", (c, s) => c.ChangeSlotGlovesType1b(s)),
        new("Hands", "2a", (c, s) => c.ChangeSlotGlovesType2a(s)),
        new("Hands", "2b", (c, s) => c.ChangeSlotGlovesType2b(s)),
        new("Hands", "3a", (c, s) => c.ChangeSlotGlovesType3a(s)),
        new("Hands", "3b", (c, s) => c.ChangeSlotGlovesType3b(s)),
        new("Feet", "1a", (c, s) => c.ChangeSlotBootsType1a(s)),
        new("Feet", "1b", (c, s) => c.ChangeSlotBootsType1b(s)),
        new("Feet", "2a", (c, s) => c.ChangeSlotBootsType2a(s)),
        new("Feet", "2b", (c, s) => c.ChangeSlotBootsType2b(s)),
        new("Feet", "3a", (c, s) => c.ChangeSlotBootsType3a(s)),
        new("Feet", "3b", (c, s) => c.ChangeSlotBootsType3b(s)),
    };
}
