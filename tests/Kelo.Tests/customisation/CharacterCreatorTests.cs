/*
 * Tests the link between CharacterCreator, its thirteen sliders and the avatar, in both
 * directions: a slider move writes DNA and queues a build, and a finished build refreshes the
 * sliders. CreatorFixture has already stepped the world once, so each test starts with a build
 * count of 1 and a male avatar. Edits take effect at the next Step, which is why counts are read
 * after stepping. Slider and wardrobe handlers are called by name through reflection, so renaming
 * one breaks its theory row.
 */
using Kelo.AvatarLayer.Context;
using Kelo.Customisation;

namespace Kelo.Tests.Customisation;

public class CharacterCreatorTests
{
    [Fact]
    public void The_first_build_shows_the_avatar_values_on_the_sliders_without_a_further_rebuild()
    {
        var f = new CreatorFixture();
        Assert.Equal(1, f.Avatar.BuildCount);
        Assert.All(f.Sliders, s => Assert.Equal(0.5f, s.Value));
        Assert.NotNull(f.Creator.dna);
        f.Step();
        Assert.Equal(1, f.Avatar.BuildCount);
    }

    // The DNA name each slider handler writes; the slider field of each is the name plus "Slider".
    public static TheoryData<string, string> SliderHandlers() => new()
    {
        { "HeadSizeChange", "headSize" }, { "BellyChange", "belly" }, { "BreastSizeChange", "breastSize" },
        { "ArmWidthChange", "armWidth" }, { "ForearmWidthChange", "forearmWidth" }, { "GluteusSizeChange", "gluteusSize" },
        { "HeadWidthChange", "headWidth" }, { "LegSeparationChange", "legSeparation" }, { "LowerMuscleChange", "lowerMuscle" },
        { "LowerWeightChange", "lowerWeight" }, { "UpperMuscleChange", "upperMuscle" }, { "UpperWeightChange", "upperWeight" },
        { "WaistChange", "waist" },
    };

    [Theory]
    [MemberData(nameof(SliderHandlers))]
    public void A_slider_and_its_handler_write_exactly_its_value_and_rebuild_once(string handler, string name)
    {
        var f = new CreatorFixture();
        // Holds the values from before the move, so the loops below can show that the other DNA
        // values stay exactly as they were.
        var before = f.Avatar.GetDnaSetters().ToDictionary(kv => kv.Key, kv => kv.Value.Get());
        f.Slider(name).Value = 0.9f;
        Assert.True(f.Avatar.IsBuildQueued);
        f.Step();
        // The second step would run a further build if refreshing the sliders wrote back to the
        // avatar; the count of 2 is the fixture's build plus this one.
        f.Step();
        Assert.Equal(2, f.Avatar.BuildCount);
        foreach (var (dna, value) in before) Assert.Equal(dna == name ? 0.9f : value, f.Dna(dna));
        Assert.Equal(0.9f, f.Slider(name).Value);

        // Calls the handler directly, without moving the slider, so the slider must follow from
        // the avatar's new value.
        typeof(CharacterCreator).GetMethod(handler, new[] { typeof(float) })!.Invoke(f.Creator, new object[] { 0.2f });
        f.Step();
        foreach (var (dna, value) in before) Assert.Equal(dna == name ? 0.2f : value, f.Dna(dna));
        Assert.Equal(0.2f, f.Slider(name).Value);
    }

    [Fact]
    public void A_drag_that_moves_sliders_many_times_in_a_frame_rebuilds_once_per_frame()
    {
        var f = new CreatorFixture();
        for (int frame = 0; frame < 3; frame++)
        {
            for (int i = 0; i < 5; i++) f.Slider("belly").Value = 0.6f + 0.05f * i + 0.01f * frame;
            f.Slider("waist").Value = 0.2f + 0.1f * frame;
            f.Step();
        }
        // One first build plus one for each of three frames, although each frame moves sliders six
        // times.
        Assert.Equal(4, f.Avatar.BuildCount);
        // The last write wins: frame 2 with i = 4 gives 0.6 + 0.2 + 0.02 = 0.82, and waist ends at
        // 0.2 + 0.2 = 0.4.
        Assert.Equal(0.82f, f.Dna("belly"), 5);
        Assert.Equal(0.4f, f.Dna("waist"), 5);
    }

    [Fact]
    public void A_value_the_slider_shows_clamped_is_not_written_back_by_the_refresh()
    {
        var f = new CreatorFixture();
        // The slider can show no more than 1, so it differs from the DNA value after the refresh.
        // Treating that clamped 1 as a user edit would overwrite 1.3 and cause a third build.
        f.Avatar.SetDnaValue("headSize", 1.3f);
        f.Avatar.BuildCharacter();
        f.Step();
        f.Step();
        Assert.Equal(1f, f.Slider("headSize").Value);
        Assert.Equal(1.3f, f.Dna("headSize"));
        Assert.Equal(2, f.Avatar.BuildCount);
    }

    [Fact]
    public void Switching_to_the_active_race_does_nothing_and_the_other_race_shows_its_own_values()
    {
        var f = new CreatorFixture();
        f.Slider("belly").Value = 0.8f;
        f.Step();
        // True selects the male race, which is already active, so no build may be queued and the
        // count stays at 2 from the belly edit.
        f.Creator.SwitchGender(true);
        Assert.False(f.Avatar.IsBuildQueued);
        f.Step();
        Assert.Equal(2, f.Avatar.BuildCount);
        Assert.Equal(CharacterCreator.MaleRace, f.Avatar.ActiveRaceName);

        f.Creator.SwitchGender(false);
        f.Step();
        Assert.Equal(CharacterCreator.FemaleRace, f.Avatar.ActiveRaceName);
        Assert.Equal(0.7f, f.Slider("breastSize").Value);
        // The man's 0.8 is not carried over to the woman, who shows her own default.
        Assert.Equal(0.5f, f.Slider("belly").Value);
        // The setters change with the race, so the creator must hold the set the avatar has now,
        // or sliders would edit stale DNA.
        Assert.Same(f.Avatar.GetDnaSetters(), f.Creator.dna);
        f.Step();
        Assert.Equal(3, f.Avatar.BuildCount);
    }

    /// <summary>
    /// Yields 5 kinds * 3 types * 2 letters = 30 rows, for example ChangeSlotHelmType1a, Helmet,
    /// HelmPack1Type1a_Recipe.
    /// </summary>
    public static TheoryData<string, string, string> WardrobeHandlers()
    {
        var data = new TheoryData<string, string, string>();
        foreach (var (kind, slot) in new[] { ("Helm", "Helmet"), ("Torso", "Chest"), ("Legs", "Legs"), ("Gloves", "Hands"), ("Boots", "Feet") })
            for (int type = 1; type <= 3; type++)
                foreach (char v in "ab")
                    data.Add($"ChangeSlot{kind}Type{type}{v}", slot, $"{kind}Pack1Type{type}{v}_Recipe");
        return data;
    }

    [Theory]
    [MemberData(nameof(WardrobeHandlers))]
    public void A_wardrobe_button_wears_the_male_recipe_on_the_man_and_the_other_on_the_woman(string handler, string slot, string femaleRecipe)
    {
        var f = new CreatorFixture();
        var method = typeof(CharacterCreator).GetMethod(handler, new[] { typeof(SlotLibrary) })!;
        // The handler must find its recipe even when given a null SlotLibrary.
        method.Invoke(f.Creator, new object?[] { null });
        f.Step();
        // The male name differs only in the pack part: HelmPack1Type1a_Recipe becomes
        // HelmMalePack1Type1a_Recipe.
        Assert.Equal(femaleRecipe.Replace("Pack1", "MalePack1"), f.Avatar.GetWardrobeItemName(slot));
        Assert.Equal(2, f.Avatar.BuildCount);

        f.Creator.SwitchGender(false);
        f.Step();
        method.Invoke(f.Creator, new object?[] { null });
        f.Step();
        Assert.Equal(femaleRecipe, f.Avatar.GetWardrobeItemName(slot));
    }

    [Fact]
    public void A_disabled_creator_neither_edits_the_avatar_nor_follows_it_until_enabled_again()
    {
        var f = new CreatorFixture();
        f.Creator.Enabled = false;
        f.Slider("belly").Value = 0.9f;
        f.Step();
        Assert.Equal(0.5f, f.Dna("belly"));
        Assert.Equal(1, f.Avatar.BuildCount);
        f.Avatar.SetDnaValue("waist", 0.1f);
        f.Avatar.BuildCharacter();
        f.Step();
        // The avatar was rebuilt with waist 0.1, but a disabled creator leaves the slider at its
        // old value.
        Assert.Equal(0.5f, f.Slider("waist").Value);

        f.Creator.Enabled = true;
        // The slider already stands at 0.9 from the disabled time, so a different value makes this
        // a real move.
        f.Slider("belly").Value = 0.95f;
        f.Step();
        Assert.Equal(0.95f, f.Dna("belly"));
        // The build after enabling brings the slider to the avatar's waist; the stale 0.5 must not
        // be written over it.
        Assert.Equal(0.1f, f.Slider("waist").Value);
    }
}
