/*
 * Covers how a crowd set dresses a character, what that costs in memory and how the set is stored
 * as JSON. Apply walks the slot elements in order, tests condition and requirement, picks a
 * candidate and fills the place with the element's own index, or leaves it null. Later elements
 * depend on earlier ones through requirements and shared overlay lists, so the order of the
 * elements in a test's set is part of what it checks. Set, Element, Slot and Overlay come from
 * CrowdFixture and keep the sets short.
 */
using Kelo.Crowd;
using Kelo.Engine.Core;
using static Kelo.Crowd.KeloCrowdRandomSet;
using static Kelo.Tests.Crowd.CrowdFixture;

namespace Kelo.Tests.Crowd;

public class ApplyTests
{
    [Fact]
    public void Requirements_match_only_names_chosen_by_earlier_elements()
    {
        // Element 0 asks for "Later" before anything is chosen and stays empty. Element 1 places
        // that slot with its overlay "Fur", which then satisfies element 2 by slot name and
        // element 3 by overlay name. "Trim" is never chosen, so element 4 stays empty.
        var f = new CrowdFixture();
        var set = Set(
            new CrowdSlotElement { requirement = "Later", possibleSlots = new[] { Slot("A") } },
            Element(Slot("Later", Overlay("Fur"))),
            new CrowdSlotElement { requirement = "Later", possibleSlots = new[] { Slot("Hair") } },
            new CrowdSlotElement { requirement = "Fur", possibleSlots = new[] { Slot("Hat") } },
            new CrowdSlotElement { requirement = "Trim", possibleSlots = new[] { Slot("B") } });

        var slots = f.Apply(set);

        Assert.Equal(new string?[] { null, "Later", "Hair", "Hat", null }, slots.Select(s => s?.slotName));
    }

    /// <summary>
    /// Keywords compare by exact case, so "noHelmets" does not block "!NoHelmets". A lone "!"
    /// inverts the test for the empty keyword: it passes unless the set contains "". An empty
    /// condition passes whatever the keywords are.
    /// </summary>
    [Theory]
    [InlineData("Helmets", new string[0], false)]
    [InlineData("Helmets", new[] { "Helmets" }, true)]
    [InlineData("!NoHelmets", new[] { "NoHelmets" }, false)]
    [InlineData("!NoHelmets", new string[0], true)]
    [InlineData("!NoHelmets", new[] { "noHelmets" }, true)]
    [InlineData("!", new string[0], true)]
    [InlineData("!", new[] { "" }, false)]
    [InlineData("", new[] { "Anything" }, true)]
    public void Conditions_test_the_keyword_set_and_a_leading_bang_inverts(string condition, string[] keywords, bool placed)
    {
        var f = new CrowdFixture();
        var set = Set(new CrowdSlotElement { condition = condition, possibleSlots = new[] { Slot("Hat") } });

        var slots = f.Apply(set, null, keywords);

        Assert.Equal(placed, slots[0] != null);
    }

    [Fact]
    public void Skipped_elements_leave_empty_places_and_the_list_keeps_the_sets_length()
    {
        var f = new CrowdFixture();
        // Starts from a list of nine places to show that Apply sizes the result by the set's five
        // elements and not by what was there before.
        f.Data.recipe.slotDataList = new AvatarLayer.Assets.SlotInstance?[9];
        var torso = Slot("Torso", Overlay("Cloth"));
        // Three overlay elements that yield nothing: no candidates, an empty ID, and a new record
        // with no fields set. They must add no entry, which leaves "Cloth" alone in the list.
        torso.overlayElements = torso.overlayElements.Concat(new[]
        {
            new CrowdOverlayElement { possibleOverlays = Array.Empty<CrowdOverlayData>() },
            new CrowdOverlayElement { possibleOverlays = new[] { Overlay("") } },
            new CrowdOverlayElement(),
        }).ToArray();
        var set = Set(
            new CrowdSlotElement(),                                 // a new record: every field absent
            Element(),                                              // no candidates
            Element(Slot("")),                                      // "nothing" chosen
            new CrowdSlotElement { condition = "Missing", possibleSlots = new[] { Slot("Hat") } },
            Element(torso));

        var slots = f.Apply(set);

        Assert.Equal(5, slots.Length);
        // Skipped elements leave null and are not removed, so a place's index stays its element's
        // index. overlayListSource relies on that.
        Assert.Equal(new string?[] { null, null, null, null, "Torso" }, slots.Select(s => s?.slotName));
        Assert.Equal(new[] { "Cloth" }, slots[4]!.OverlayList.Select(o => o.Name));
    }

    /// <summary>
    /// Gloves are element 1, so the one valid source is 0. The cases are a negative index, the
    /// element itself, and Boots at 2, which exists in the set but has not been placed yet.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(1)]
    [InlineData(2)]
    public void An_invalid_overlay_source_logs_its_error_and_the_slot_gets_its_own_list(int source)
    {
        var f = new CrowdFixture();
        var gloves = Slot("Gloves", Overlay("Trim"));
        gloves.useSharedOverlayList = true;
        gloves.overlayListSource = source;
        var set = Set(Element(Slot("Torso", Overlay("Cloth"))), Element(gloves), Element(Slot("Boots")));

        using var log = Log.Capture();
        var slots = f.Apply(set);

        Assert.Equal(new[] { "Kelo Crowd: Invalid overlayListSource for Gloves" }, log.Texts(LogLevel.Error));
        Assert.NotSame(slots[0]!.OverlayList, slots[1]!.OverlayList);
        Assert.Equal(new[] { "Trim" }, slots[1]!.OverlayList.Select(o => o.Name));
        // The error does not stop the run: the element after the faulty one is still placed.
        Assert.Equal("Boots", slots[2]?.slotName);
    }

    [Fact]
    public void A_shared_overlay_list_is_the_sources_list_and_an_empty_source_gives_an_own_list_quietly()
    {
        var f = new CrowdFixture();
        CrowdSlotData Sharing(string id, int source)
        {
            var s = Slot(id, Overlay("Trim"));
            s.useSharedOverlayList = true;
            s.overlayListSource = source;
            return s;
        }
        // Gloves (element 2) point at Torso (0) and append "Trim" to its list, so Torso itself
        // ends up with "Cloth" and "Trim". Boots (3) point at element 1, a valid index whose place
        // is empty, so they get a list of their own and no error is logged.
        var set = Set(Element(Slot("Torso", Overlay("Cloth"))), Element(Slot("")), Element(Sharing("Gloves", 0)), Element(Sharing("Boots", 1)));

        using var log = Log.Capture();
        var slots = f.Apply(set);

        Assert.Empty(log.Texts(LogLevel.Error));
        Assert.Same(slots[0]!.OverlayList, slots[2]!.OverlayList);
        Assert.Equal(new[] { "Cloth", "Trim" }, slots[0]!.OverlayList.Select(o => o.Name));
        Assert.Equal(new[] { "Trim" }, slots[3]!.OverlayList.Select(o => o.Name));
    }

    [Fact]
    public void Uniform_picks_count_an_entry_listed_twice_twice()
    {
        var f = new CrowdFixture();
        // Four candidates with equal chances: A is listed twice and expects 2/4 = 0.5, while B and
        // the empty choice expect 0.25 each. The bounds of 0.04 either way are about five standard
        // deviations at 4000 runs.
        var set = Set(Element(Slot("A"), Slot("A"), Slot("B"), Slot("")));
        var random = new RandomSource(99);
        var counts = new Dictionary<string, int> { ["A"] = 0, ["B"] = 0, [""] = 0 };
        const int runs = 4000;

        // The one random source runs on through the loop; a new one with the same seed each time
        // would repeat the first pick. An empty choice leaves null, which is counted under "".
        for (int i = 0; i < runs; i++) counts[f.Apply(set, random)[0]?.slotName ?? ""]++;

        Assert.InRange(counts["A"] / (double)runs, 0.46, 0.54);
        Assert.InRange(counts["B"] / (double)runs, 0.21, 0.29);
        Assert.InRange(counts[""] / (double)runs, 0.21, 0.29);
    }

    [Fact]
    public void The_same_seed_dresses_the_same_way()
    {
        var f = new CrowdFixture();
        var set = Set(Element(Slot("A"), Slot("B"), Slot("Hat")), Element(Slot("Torso", Overlay("Cloth", OverlayType.Random)), Slot("Boots")));
        // Raises the colour's upper bound to 1 in every channel, so the overlay's random colour
        // can vary with the seed as well as the slots.
        set.slotElements[1].possibleSlots[0].overlayElements[0].possibleOverlays[0].maxRGB = new(1, 1, 1, 1);

        // Joins slot names and first overlay colours into one string. An empty place or a slot
        // without overlays adds no colour.
        string Dress(int seed) => string.Join(",", f.Apply(set, new RandomSource(seed)).Select(s => s?.slotName + (s?.GetOverlay(0)?.color.ToString() ?? "")));

        Assert.Equal(Dress(5), Dress(5));
        // Six seeds must give at least two outfits; otherwise an Apply that ignored its random
        // source would pass the check above.
        Assert.True(Enumerable.Range(0, 6).Select(Dress).Distinct().Count() > 1);
    }
}

/// <summary>
/// Measures one Apply call in which every element is turned away for a different reason: an empty
/// choice, an unmet requirement and no candidates. The set, keywords and random source are built
/// before the measurement, so the new slot array is the one allocation expected.
/// </summary>
public class ApplyAllocationTests
{
    [Fact]
    public void Apply_allocates_nothing_beyond_the_new_slot_list_when_it_places_nothing()
    {
        var f = new CrowdFixture();
        var set = Set(
            new CrowdSlotElement { condition = "!NoHelmets", possibleSlots = new[] { Slot("") } },
            new CrowdSlotElement { requirement = "Missing", possibleSlots = new[] { Slot("Hat") } },
            Element());
        var random = new RandomSource(1);
        var keywords = new HashSet<string>(StringComparer.Ordinal) { "Other" };
        // The first call may allocate for one-time work such as compilation or growing buffers,
        // which must not fall between the two readings.
        KeloCrowdRandomSet.Apply(f.Data, set, Skin, Hair, Shine, keywords, f.Slots, f.Overlays, random); // warm-up

        // The counter belongs to this thread, so tests running in parallel on other threads do not
        // add to it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        KeloCrowdRandomSet.Apply(f.Data, set, Skin, Hair, Shine, keywords, f.Slots, f.Overlays, random);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // An array of three references: its header, its length and three pointers (64-bit runtime).
        Assert.Equal(24 + 3 * 8, allocated);
    }
}

/// <summary>
/// Sends a set through JSON and back, with an element condition, a shared list source and an
/// overlay whose enums, colours and flag are set to distinct values.
/// </summary>
public class CrowdSetJsonTests
{
    [Fact]
    public void A_set_round_trips_through_json_with_its_rules_and_colours()
    {
        var d = new KeloCrowdRandomSet.CrowdOverlayData
        {
            overlayID = "Cloth", overlayType = OverlayType.Hair, colorChannelUse = ChannelUse.InverseColor, colorChannel = 2,
            minRGB = new(0.1f, 0.2f, 0.3f, 0.4f), maxRGB = new(1, 1, 1, 1), hairColorMultiplier = 1.5f, useSkinColor = true,
        };
        var element = Element(Slot("Torso", d));
        element.condition = "!NoHelmets";
        var slot = element.possibleSlots[0];
        slot.useSharedOverlayList = true;
        slot.overlayListSource = 3;
        var set = new KeloCrowdRandomSet { data = Set(element) };

        var back = KeloCrowdRandomSet.FromJson(set.ToJson());

        // Equal text shows that reading and writing agree, but a field missing from the JSON would
        // be missing on both sides. The checks on single fields below catch that.
        Assert.Equal(set.ToJson(), back.ToJson());
        var o = back.data.slotElements[0].possibleSlots[0].overlayElements[0].possibleOverlays[0];
        Assert.Equal((OverlayType.Hair, ChannelUse.InverseColor, 2, 1.5f), (o.overlayType, o.colorChannelUse, o.colorChannel, o.hairColorMultiplier));
        Assert.Equal(new Kelo.Engine.Math.ColorF(0.1f, 0.2f, 0.3f, 0.4f), o.minRGB);
        Assert.Equal((true, 3, "!NoHelmets"), (back.data.slotElements[0].possibleSlots[0].useSharedOverlayList, back.data.slotElements[0].possibleSlots[0].overlayListSource, back.data.slotElements[0].condition));
    }
}
