using Kelo.Avatar;
using Kelo.Engine.Math;

namespace Kelo.Tests.Avatar;

/// <summary>Shared fixtures: the elf of the worked example and the losses the compressed text is allowed.</summary>
internal static class AvatarSamples
{
    public const string ElfText =
        "AA*\nR:ElfFemale\nW:ShortHair_Recipe,LinenTunic_Recipe,\nC:Skin,3=0,FFCC9980;\n" +
        "C:Hair,3=0,FF402010;2,FFFFFFFF,1A0000;\nD:headSize=1388;belly=9C4;height=2710;waist=FFFFFC18;\n";

    /// <summary>The elf built the way the avatar component fills a definition: from float colours and DNA.</summary>
    public static AvatarDefinition Elf()
    {
        var white = ColorF.White;
        var clear = ColorF.Clear;
        var skin = new SharedColorValues("Skin",
            [Bytes(204, 153, 128, 255), white, white], [clear, clear, clear]);
        var hair = new SharedColorValues("Hair",
            [Bytes(64, 32, 16, 255), white, white], [clear, clear, Bytes(26, 0, 0, 0)]);
        var eyes = new SharedColorValues("Eyes", [white, white], [clear, clear]);

        var definition = new AvatarDefinition
        {
            RaceName = "ElfFemale",
            Wardrobe = ["ShortHair_Recipe", "LinenTunic_Recipe"],
        };
        definition.SetColors([skin, hair, eyes]);
        definition.SetDNA(["headSize", "belly", "height", "waist"], [0.5f, 0.25f, 1.0f, -0.1f]);
        return definition;
    }

    static ColorF Bytes(byte r, byte g, byte b, byte a) => ColorConvert.ToColorF(new Color32(r, g, b, a));

    /// <summary>
    /// What a definition becomes after writing and reading the compressed text: an absent race reads as "",
    /// absent colours as empty, an empty DNA array as absent; shared colours without channel records, unnamed
    /// colours, and empty recipe and DNA names are dropped. Item bodies are trimmed, so the race loses outer
    /// white space, and the first name of an item (first recipe, every colour name, first DNA name) loses its
    /// leading white space.
    /// </summary>
    public static AvatarDefinition AfterTextRoundTrip(AvatarDefinition d)
    {
        var result = new AvatarDefinition { RaceName = (d.RaceName ?? "").Trim() };
        if (d.Wardrobe is { } wardrobe)
            result.Wardrobe = wardrobe.Select((r, i) => i == 0 ? r?.TrimStart() : r).Where(r => !string.IsNullOrEmpty(r)).ToArray();
        result.Colors = (d.Colors ?? [])
            .Select(c => { var copy = new SharedColorDef(c.name?.TrimStart() ?? "", c.count); copy.SetChannels(c.channels?.ToArray() ?? []); return copy; })
            .Where(c => c.name!.Length > 0 && c.channels!.Length > 0)
            .ToArray();
        if (d.Dna is { Length: > 0 } dna)
            result.Dna = dna.Select((e, i) => i == 0 ? new DnaDef(e.Name?.TrimStart()!, e.val) : e).Where(e => !string.IsNullOrEmpty(e.Name)).ToArray();
        return result;
    }
}
