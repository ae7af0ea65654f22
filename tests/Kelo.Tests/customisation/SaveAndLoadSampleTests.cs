/*
 * Exercises the save and load sample: a random avatar is saved, replaced by a different one and
 * loaded back from one of the texts the sample keeps. Bench wires avatar, random generator, load
 * button and sample together on top of SavesFixture. Tests usually call MakeSavedAvatar, then
 * ChangeEverything, then LoadKelo and a step, and compare snapshots of the avatar. Since race,
 * wardrobe and colours are random, the expected state is the snapshot taken at saving, not fixed
 * values.
 */
using Kelo.Avatar;
using Kelo.AvatarLayer.Components;
using Kelo.AvatarLayer.Dna;
using Kelo.Customisation;
using Kelo.Engine.Math;
using Kelo.Engine.UI;

namespace Kelo.Tests.Customisation;

public class SaveAndLoadSampleTests
{
    sealed class Bench
    {
        public readonly SavesFixture F = new();
        public readonly AvatarComponent Avatar;
        public readonly SaveAndLoadSample Sample;
        public readonly ButtonWidget LoadButton;

        public Bench()
        {
            Avatar = F.Avatar("Man");
            var ui = F.World.CreateObject("Canvas");
            ui.AddComponent<Canvas>();
            LoadButton = F.World.CreateObject("Load", ui.Transform).AddComponent<ButtonWidget>();
            // Starts disabled so that a test can tell that saving is what enables it.
            LoadButton.Interactable = false;
            var randomizer = F.World.CreateObject("Randomizer").AddComponent<RandomAvatarGenerator>();
            randomizer.raceNames = new() { "Man", "Woman" };
            // Hair has two colours and the outcome is left to chance; Cloth has one, so its result
            // is certain and can be asserted.
            randomizer.colorChoices = new()
            {
                new RandomColorChoice { sharedColorName = "Hair", colors = new() { new ColorF(0.9f, 0.1f, 0.2f), new ColorF(0.1f, 0.8f, 0.3f) } },
                new RandomColorChoice { sharedColorName = "Cloth", colors = new() { new ColorF(0.2f, 0.2f, 0.9f) } },
            };
            Sample = F.World.CreateObject("Sample").AddComponent<SaveAndLoadSample>();
            Sample.Avatar = Avatar;
            Sample.Randomizer = randomizer;
            Sample.LoadButton = LoadButton;
        }

        /// <summary>A random avatar with an additive tint on a second channel, so every part of a colour is saved.</summary>
        public string MakeSavedAvatar()
        {
            // The step lets the generated avatar be built before its colour is read and changed.
            Sample.GenerateANewKelo();
            F.Step();
            // The tint goes on a clone, which is then handed back through SetColor, so the object
            // the avatar returned is not altered behind its back.
            var skin = Avatar.GetEffectiveColor("Skin")!.Clone();
            skin.ChannelAdditiveMask[1] = new ColorF(0.1f, 0, 0, 0);
            Avatar.SetColor(skin);
            // Not a whole number of ten-thousandths, so the round trip is also tried with a value
            // that a text of four decimals cannot hold exactly.
            Avatar.SetDnaValue("belly", 0.12344f);
            Sample.SaveKelo();
            return SavesFixture.Snapshot(Avatar);
        }

        /// <summary>Puts a different avatar on, as a user would before loading.</summary>
        public void ChangeEverything()
        {
            // Picks whichever race is not worn now, because the generator may have chosen either
            // one.
            Avatar.ChangeRace(Avatar.ActiveRaceName == "Man" ? "Woman" : "Man", RaceChangeOptions.None);
            Avatar.SetSlot("Sandals");
            Avatar.SetColor("Hair", new ColorF(1, 1, 0));
            Avatar.SetDnaValue("height", 0.99f);
            F.Step();
        }
    }

    /// <summary>
    /// The two flags are read when LoadKelo runs and pick the text: the compressed one, the JSON
    /// definition, or with neither flag the remaining one. All three were written by the same save.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(false, false)]
    public void Save_then_load_restores_race_wardrobe_colours_and_dna_from_each_text(bool compressed, bool json)
    {
        var b = new Bench();
        string saved = b.MakeSavedAvatar();
        // Guards the test itself: with nothing worn, restoring the wardrobe would prove nothing.
        Assert.NotEmpty(b.Avatar.GetWornRecipes());
        b.ChangeEverything();
        // Makes sure the avatar really differs before the load; otherwise a load that did nothing
        // would pass.
        Assert.NotEqual(saved, SavesFixture.Snapshot(b.Avatar));

        b.Sample.useCompressedString = compressed;
        b.Sample.useAvatarDefinition = json;
        b.Sample.LoadKelo();
        b.F.Step();

        Assert.Equal(saved, SavesFixture.Snapshot(b.Avatar));
    }

    [Fact]
    public void With_both_choices_set_the_compressed_text_is_used()
    {
        var b = new Bench();
        string saved = b.MakeSavedAvatar();
        b.ChangeEverything();
        // Only the JSON text is spoiled, so a load that read it would throw. Success below
        // therefore means the compressed text was taken.
        b.Sample.avatarString = "{ not json";
        b.Sample.useCompressedString = b.Sample.useAvatarDefinition = true;

        b.Sample.LoadKelo();
        b.F.Step();

        Assert.Equal(saved, SavesFixture.Snapshot(b.Avatar));
        // The counter-check: with the compressed choice off, the same spoiled text is read and
        // refused.
        b.Sample.useCompressedString = false;
        Assert.Throws<CompressedTextException>(b.Sample.LoadKelo);
    }

    [Fact]
    public void Sizes_count_two_bytes_a_character_for_texts_and_one_for_ascii()
    {
        var b = new Bench();
        b.MakeSavedAvatar();
        var s = b.Sample;

        Assert.Contains('|', s.compressedString);
        Assert.DoesNotContain('\n', s.compressedString);
        // A text of 100 characters counts as 200 bytes in memory, as .NET strings hold two bytes
        // per char, and as 100 in ASCII.
        Assert.Equal(2 * s.compressedString.Length, s.compressedStringSize);
        Assert.Equal(2 * s.saveString.Length, s.saveStringSize);
        Assert.Equal(2 * s.avatarString.Length, s.avatarStringSize);
        Assert.Equal(s.compressedString.Length, s.asciiStringSize);
        Assert.Equal(2 * s.asciiStringSize, s.compressedStringSize);
        Assert.True(s.binarySize > 0);
    }

    [Fact]
    public void Load_before_any_save_does_nothing_and_only_save_enables_the_load_button()
    {
        var b = new Bench();
        string before = SavesFixture.Snapshot(b.Avatar);
        // The build count catches a load that rebuilds the avatar to an identical look, which the
        // snapshot alone would miss.
        int builds = b.Avatar.BuildCount;
        b.Sample.useCompressedString = true;

        b.Sample.LoadKelo();
        b.F.Step();

        Assert.Equal(before, SavesFixture.Snapshot(b.Avatar));
        Assert.Equal(builds, b.Avatar.BuildCount);
        Assert.False(b.LoadButton.Interactable);
        b.Sample.SaveKelo();
        Assert.True(b.LoadButton.Interactable);
    }

    [Fact]
    public void A_damaged_compressed_text_stops_the_load_and_leaves_the_avatar_as_it_was()
    {
        var b = new Bench();
        b.MakeSavedAvatar();
        b.ChangeEverything();
        string before = SavesFixture.Snapshot(b.Avatar);
        // Puts an extra entry at the front of the DNA section whose value, ZZ, is not hexadecimal;
        // the rest of the saved text stays intact.
        b.Sample.compressedString = b.Sample.compressedString.Replace("D:", "D:height=ZZ;");
        b.Sample.useCompressedString = true;

        var error = Assert.Throws<CompressedTextException>(b.Sample.LoadKelo);
        b.F.Step();

        Assert.Contains("ZZ", error.Message);
        // No queued build and an unchanged snapshot together show that the text is parsed in full
        // before the avatar is touched. The snapshot compared is the changed avatar, not the saved
        // one.
        Assert.False(b.Avatar.IsBuildQueued);
        Assert.Equal(before, SavesFixture.Snapshot(b.Avatar));
    }

    [Fact]
    public void Generated_avatars_take_race_dna_and_colours_from_the_generator_settings()
    {
        var b = new Bench();
        var generator = b.Sample.Randomizer!;
        // A narrow range, so that values left at a default such as 0.5 fall outside and fail the
        // check.
        generator.dnaMin = 0.2f;
        generator.dnaMax = 0.3f;
        generator.wardrobeChance = 1f;

        b.Sample.GenerateANewKelo();
        b.F.Step();

        Assert.Contains(b.Avatar.ActiveRaceName, generator.raceNames);
        var humanoid = Assert.IsType<HumanoidDna>(b.Avatar.DnaSets[0]);
        Assert.All(humanoid.GetValues(), v => Assert.InRange(v, 0.2f, 0.3f));
        // With a wardrobe chance of 1 the count no longer depends on luck, and 2 has to hold for
        // whichever race was drawn.
        Assert.Equal(2, b.Avatar.GetWornRecipes().Count);
        Assert.Equal(new ColorF(0.2f, 0.2f, 0.9f), b.Avatar.GetColor("Cloth")!.Color);
    }
}
