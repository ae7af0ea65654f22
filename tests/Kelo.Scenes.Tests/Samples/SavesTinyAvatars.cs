/*
 * Gives the save tests a small world in which a DNA change can be read straight off the skeleton.
 * The constructor fills the index and wraps it in a context, Avatar spawns into the shared World,
 * and Step runs that world on. Avatars from one instance therefore share world and assets, while
 * Describe needs no instance.
 */
using System.Numerics;
using Kelo.AvatarLayer.Assets;
using Kelo.AvatarLayer.Building;
using Kelo.AvatarLayer.Components;
using Kelo.AvatarLayer.Context;
using Kelo.AvatarLayer.Skeletons;
using Kelo.Engine.Scene;

using Kelo.Testing;

namespace Kelo.Scenes.Tests.Samples;

/// <summary>
/// A world with its own asset index: race "Man" on a three-bone skeleton (Root, Hips, Head) whose converter sets
/// the head's scale to 1 + headSize and the character height to 1 + height, and two wearable recipes.
/// </summary>
sealed class SavesTinyAvatars
{
    public static readonly int Head = BoneHash.Of("Head");
    public readonly World World = new();
    public readonly LibraryContext Context;

    public SavesTinyAvatars()
    {
        var index = new AssetIndex();
        var race = TinyAvatars.Race("Man", "Tiny", "Body", TinyAvatars.Skin);
        race.dnaConverterList.Add(new HeadConverter());
        index.AddAsset(AssetKind.Race, race.raceName, "", race);
        index.AddAsset(AssetKind.WardrobeRecipe, "Shirt", "", new WardrobeRecipe("Shirt", "Chest") { Piece = TinyAvatars.TrianglePiece("Shirt", "Cloth") });
        index.AddAsset(AssetKind.WardrobeRecipe, "Boots", "", new WardrobeRecipe("Boots", "Feet") { Piece = TinyAvatars.TrianglePiece("Boots", "Cloth") });
        Context = TinyAvatars.DetachedContext(index);
    }

    sealed class HeadConverter : DnaConverter
    {
        /// <summary>
        /// A headSize of 0.8 scales the head to 1.8 on all three axes, and a height of 0.5 gives
        /// 1.5. The avatar's data must hold a HumanoidDna, as the result is used without a null
        /// check.
        /// </summary>
        public HeadConverter() => ApplyDnaAction = (data, skeleton) =>
        {
            var dna = data.GetDna<Kelo.AvatarLayer.Dna.HumanoidDna>()!;
            skeleton.SetScale(Head, new Vector3(1 + dna.headSize));
            data.characterHeight = 1 + dna.height;
        };
    }

    public AvatarComponent Avatar(bool step = true) => TinyAvatars.Spawn(World, Context, "Man", step);

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) World.Step(1 / 60f);
    }

    /// <summary>
    /// Lists are written in the order the avatar gives them, so the same items in another order
    /// make a different text. DNA comes from the first set alone, to four decimals, so smaller
    /// differences do not show.
    /// </summary>
    public static string Describe(AvatarComponent a) =>
        $"{a.ActiveRaceName}|{string.Join(",", a.GetWornRecipes().Select(r => r.name))}|" +
        $"{string.Join(",", a.CurrentSharedColors.Select(c => c.Name + c.Color.ToColor32()))}|" +
        $"{string.Join(",", a.DnaSets[0].GetValues().Select(v => v.ToString("0.0000")))}";
}
