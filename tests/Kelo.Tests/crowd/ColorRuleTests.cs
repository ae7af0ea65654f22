/*
 * Checks how an overlay entry of a crowd set becomes colours on an avatar's overlay, from choosing
 * the rule to tinting a single channel. UpdateVersion settles the rule, ApplyColorRule writes the
 * main colour and the shine mask, and ChannelColor turns the working colour into bytes. Some tests
 * call these directly on a bare overlay, while others dress an avatar through CrowdFixture.Apply.
 * Expected values rest on the fixture's Skin, Hair and Shine constants, and the random test also
 * on the exact sequence of draws, so changing either shifts the results.
 */
using Kelo.AvatarLayer.Assets;
using Kelo.Engine.Core;
using Kelo.Engine.Math;
using static Kelo.Crowd.KeloCrowdRandomSet;
using static Kelo.Tests.Crowd.CrowdFixture;

namespace Kelo.Tests.Crowd;

public class ColorRuleTests
{
    static OverlayInstance NewOverlay(int channels = 3) => new(new OverlayAsset("Cloth", channels));

    /// <summary>
    /// The rows pin the precedence: skin wins when both flags are set, and either flag wins over
    /// the bounds. Without flags, equal bounds of 1 mean Texture and other equal bounds mean Color.
    /// The comparison has a tolerance: 0.2 against 0.200002 still counts as equal, while 0.2
    /// against 0.21 gives Random.
    /// </summary>
    [Theory]
    [InlineData(true, true, 0.2f, 0.2f, OverlayType.Skin)]
    [InlineData(false, true, 0.2f, 0.9f, OverlayType.Hair)]
    [InlineData(false, false, 1f, 1f, OverlayType.Texture)]
    [InlineData(false, false, 0.2f, 0.2f, OverlayType.Color)]
    [InlineData(false, false, 0.2f, 0.200002f, OverlayType.Color)]
    [InlineData(false, false, 0.2f, 0.21f, OverlayType.Random)]
    public void UpdateVersion_derives_the_rule_from_the_older_fields(bool skin, bool hair, float min, float max, OverlayType expected)
    {
        var d = new CrowdOverlayData { useSkinColor = skin, useHairColor = hair, minRGB = new(min, min, min, 1), maxRGB = new(max, max, max, 1) };

        d.UpdateVersion();

        Assert.Equal(expected, d.overlayType);
    }

    /// <summary>
    /// The skin flag would yield Skin if the rule were derived again, so a surviving Color shows
    /// that an explicit rule is left alone.
    /// </summary>
    [Fact]
    public void UpdateVersion_keeps_a_rule_already_set()
    {
        var d = new CrowdOverlayData { overlayType = OverlayType.Color, useSkinColor = true };
        d.UpdateVersion();
        Assert.Equal(OverlayType.Color, d.overlayType);
    }

    /// <summary>
    /// Replays the draws by hand on a second source with the same seed. An added, dropped or
    /// reordered draw shifts the later values, and with them the look of every crowd made from a
    /// known seed.
    /// </summary>
    [Fact]
    public void The_random_rule_draws_s_t_r_g_b_a_in_that_order_after_the_picks()
    {
        var f = new CrowdFixture();
        var d = new CrowdOverlayData { overlayID = "Cloth", minRGB = new(0.1f, 0.2f, 0.3f, 0.4f), maxRGB = new(0.5f, 0.6f, 0.7f, 0.8f) };
        var slots = f.Apply(Set(Element(Slot("Torso", d))), new RandomSource(17));

        var expected = new RandomSource(17);
        // A pick consumes a draw even when there is only one candidate, so both must be replayed
        // before the colour draws line up.
        expected.Range(1); // the slot pick
        expected.Range(1); // the overlay pick
        float s = expected.Range(0.05f, 0.25f), t = expected.Range(0.1f, 0.3f);
        var c = new ColorF(expected.Range(0.1f, 0.5f), expected.Range(0.2f, 0.6f), expected.Range(0.3f, 0.7f), expected.Range(0.4f, 0.8f));
        var overlay = slots[0]!.GetOverlay(0)!;
        // The entry was built without a rule, so this also shows that dressing derives one from
        // the differing bounds.
        Assert.Equal(OverlayType.Random, d.overlayType);
        Assert.Equal(c, overlay.color);
        // The shine mask holds t in its three colour parts and s in its alpha, although s is drawn
        // first.
        Assert.Equal(new ColorF(t, t, t, s), overlay.colorComponentAdditiveMask[2]);
    }

    [Fact]
    public void Fixed_rules_set_the_main_colour_and_skin_puts_the_shine_on_channel_two()
    {
        var random = new RandomSource(3);
        var min = new ColorF(0.3f, 0.4f, 0.5f, 0.6f);
        // Applies one rule to a fresh overlay and returns its main colour with the additive mask
        // of its last channel, which is index 2 for three channels and index 1 for two. It also
        // checks that the colour returned by ApplyColorRule is the one stored on the overlay.
        ColorF[] Rule(OverlayType type, int channels = 3)
        {
            var o = NewOverlay(channels);
            var c = ApplyColorRule(o, new CrowdOverlayData { overlayType = type, minRGB = min, hairColorMultiplier = 2f }, Skin, Hair, Shine, random);
            Assert.Equal(c, o.color);
            return new[] { o.color, o.colorComponentAdditiveMask[^1] };
        }

        Assert.Equal(new[] { ColorF.White, ColorF.Clear }, Rule(OverlayType.Texture));
        Assert.Equal(new[] { min, ColorF.Clear }, Rule(OverlayType.Color));
        Assert.Equal(new[] { Skin, Shine }, Rule(OverlayType.Skin));
        // With two channels there is no index 2 to take the shine, so the skin colour is set and
        // the masks stay clear.
        Assert.Equal(new[] { Skin, ColorF.Clear }, Rule(OverlayType.Skin, channels: 2));
        // The multiplier scales only red, green and blue: (0.4, 0.2, 0.1) times 2 is (0.8, 0.4,
        // 0.2), while alpha comes out as 1 rather than the hair's 0.3 or its double.
        Assert.Equal(new[] { new ColorF(0.8f, 0.4f, 0.2f, 1f), ColorF.Clear }, Rule(OverlayType.Hair));
        Assert.Equal(ColorF.Clear, Rule(OverlayType.Random, channels: 2)[1]);
    }

    [Fact]
    public void An_unknown_rule_logs_its_value_and_works_as_color()
    {
        var o = NewOverlay();
        var min = new ColorF(0.3f, 0.4f, 0.5f, 1f);
        using var log = Log.Capture();

        ApplyColorRule(o, new CrowdOverlayData { overlayType = (OverlayType)9, minRGB = min }, Skin, Hair, Shine, new RandomSource(1));

        Assert.Equal(new[] { "Unknown RandomSet overlayType: 9" }, log.Texts(LogLevel.Error));
        Assert.Equal(min, o.color);
    }

    /// <summary>
    /// Red turns into a cyan whose vector has length one: 255 / √2 is about 180 in both green and
    /// blue. Black and middle grey have no hue to turn and give the even grey of that length, 255 /
    /// √3 or about 147, while white stays white.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, 0, 180, 180)]
    [InlineData(0f, 0f, 0f, 147, 147, 147)]
    [InlineData(0.5f, 0.5f, 0.5f, 147, 147, 147)]
    [InlineData(1f, 1f, 1f, 255, 255, 255)]
    [InlineData(232 / 255f, 22 / 255f, 39 / 255f, 19, 186, 173)]   // green lands on 186.5 exactly: to the even 186
    [InlineData(133 / 255f, 86 / 255f, 99 / 255f, 120, 166, 153)]  // green lands on 165.5 exactly: to the even 166
    public void The_inverse_channel_colour_is_the_opposite_hue_at_the_same_strength(float r, float g, float b, byte er, byte eg, byte eb)
    {
        // Only the alpha of minRGB enters the result, so its black does not darken the colour and
        // its 1 keeps the alpha at 255.
        var d = new CrowdOverlayData { colorChannelUse = ChannelUse.InverseColor, minRGB = new(0, 0, 0, 1) };

        var c = ChannelColor(new ColorF(r, g, b, 1f), d);

        Assert.Equal(new Color32(er, eg, eb, 255), c);
    }

    [Fact]
    public void A_plain_channel_colour_rounds_halves_to_even_and_clamps()
    {
        var d = new CrowdOverlayData { colorChannelUse = ChannelUse.Color, minRGB = new(0, 0, 0, 1) };
        Assert.Equal(new Color32(128, 0, 255, 255), ChannelColor(new ColorF(0.5f, -0.2f, 1.7f, 1f), d));
    }

    /// <summary>
    /// The working alpha depends on the rule: Color takes it from minRGB, so 0.5 is multiplied by
    /// itself, Texture and Hair use 1, and Skin uses the skin colour's own.
    /// </summary>
    [Theory]
    [InlineData(OverlayType.Color, 64)]    // 0.5 * 0.5 = 0.25 -> 63.75
    [InlineData(OverlayType.Texture, 128)] // 0.5 -> 127.5, to the even neighbour
    [InlineData(OverlayType.Hair, 128)]
    [InlineData(OverlayType.Skin, 102)]    // skin alpha 0.8 * 0.5 = 0.4 -> 102
    public void The_channel_alpha_is_the_working_alpha_times_the_lower_bounds_alpha(OverlayType type, byte alpha)
    {
        var f = new CrowdFixture();
        var d = new CrowdOverlayData
        {
            overlayID = "Cloth", overlayType = type, minRGB = new(0.2f, 0.3f, 0.4f, 0.5f), hairColorMultiplier = 1f,
            colorChannelUse = ChannelUse.Color, colorChannel = 1,
        };

        var overlay = f.Apply(Set(Element(Slot("Torso", d))))[0]!.GetOverlay(0)!;

        Assert.Equal(alpha, overlay.colorData.channelMask[1].ToColor32().A);
    }
}
