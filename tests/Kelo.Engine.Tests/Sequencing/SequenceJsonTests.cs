/*
 * Checks that a Sequence written by SequenceJson and read back keeps its tracks, clips and
 * behaviours with their concrete types and field values. The nested types supply the shapes under
 * test: a clip with a typed template, a clip whose field is declared as the ClipBehaviour base,
 * and a track with a setting of its own. The static constructor gives them ids in SequenceTypes
 * before a test body runs, because writing a kind without an id throws. That registry is shared
 * static state, and the last test relies on what the constructor put there.
 */
using System.Text.Json;
using Kelo.Engine.Core;
using Kelo.Engine.Math;
using Kelo.Engine.Sequencing;
using Kelo.Engine.Tweens;

namespace Kelo.Engine.Tests.Sequencing;

public class SequenceJsonTests
{
    /// <summary>A behaviour with public fields of the kinds stored data uses.</summary>
    public sealed class StoredBehaviour : ClipBehaviour
    {
        public string sharedColorName = "";
        public ColorF color = ColorF.White;
        public List<string> names = new();
        public bool isAdded; // runtime flag, stored like any field
    }

    public sealed class StoredClip : TemplateClip<StoredBehaviour>
    {
        public override ClipCapabilities Capabilities => ClipCapabilities.Blending;
    }

    /// <summary>A clip whose property is typed by the base, so the behaviour kind must travel in the text.</summary>
    public sealed class AnyBehaviourClip : Clip
    {
        public ClipBehaviour? template;
        public override ClipBehaviour CreateBehaviour() => template!.Clone();
    }

    public sealed class StoredTrack : Track
    {
        /// <summary>
        /// The round trip stores 0.5 here, so a reader that lost the field would show the default
        /// 0.2 and fail.
        /// </summary>
        public float timeStep = 0.2f;
        public override Type AcceptedClipType => typeof(StoredClip);
    }

    /// <summary>
    /// Runs once, before the first test instance is created, although xUnit builds a new instance
    /// for each test.
    /// </summary>
    static SequenceJsonTests()
    {
        SequenceTypes.Register<StoredTrack>("test.storedTrack");
        SequenceTypes.Register<StoredClip>("test.storedClip");
        SequenceTypes.Register<AnyBehaviourClip>("test.anyClip");
        SequenceTypes.Register<StoredBehaviour>("test.storedBehaviour");
    }

    [Fact]
    public void A_sequence_round_trips_with_its_track_clip_and_behaviour_kinds_and_their_fields()
    {
        var sequence = new Sequence { Name = "cut", Duration = 20f };
        var mix = sequence.AddTrack(new StoredTrack { Name = "skin", timeStep = 0.5f });
        var clip = new StoredClip { DisplayName = "red", Start = 1f, Duration = 3f, EaseInDuration = 0.5f, EaseOutCurve = EaseType.EaseInOutSine };
        clip.Template.sharedColorName = "Skin";
        clip.Template.color = new ColorF(1f, 0f, 0.25f, 1f);
        clip.Template.names.Add("Chest");
        // This untouched clip takes index 0, so the filled clip has to come back at index 1 and
        // the order of clips is tested too.
        mix.Clips.Add(new StoredClip());
        mix.AddClip(clip);
        var plain = sequence.AddTrack(new Track { Name = "plain" });
        // The field is typed by the base class, so reading it back as StoredBehaviour proves that
        // the concrete kind was written.
        plain.Clips.Add(new AnyBehaviourClip { Start = 4f, template = new StoredBehaviour { sharedColorName = "Hair" } });

        string json = SequenceJson.Serialize(sequence);
        var back = SequenceJson.Deserialize(json);

        Assert.Equal(("cut", 20f, 2), (back.Name, back.Duration, back.Tracks.Count));
        var backMix = Assert.IsType<StoredTrack>(back.Tracks[0]);
        Assert.Equal(("skin", 0.5f), (backMix.Name, backMix.timeStep));
        var backClip = Assert.IsType<StoredClip>(backMix.Clips[1]);
        Assert.Equal(("red", 1f, 3f, 0.5f, EaseType.EaseInOutSine), (backClip.DisplayName, backClip.Start, backClip.Duration, backClip.EaseInDuration, backClip.EaseOutCurve));
        Assert.Equal(("Skin", new ColorF(1f, 0f, 0.25f, 1f)), (backClip.Template.sharedColorName, backClip.Template.color));
        Assert.Equal(new[] { "Chest" }, backClip.Template.names);
        Assert.IsType<Track>(back.Tracks[1]);
        var any = Assert.IsType<AnyBehaviourClip>(back.Tracks[1].Clips[0]);
        Assert.Equal("Hair", Assert.IsType<StoredBehaviour>(any.template).sharedColorName);
        Assert.DoesNotContain("DisplayColor", json);
        // The quotes are part of the search, so only a whole name or string "End" matches, not a
        // longer name that contains those letters.
        Assert.DoesNotContain("\"End\"", json);
        // Writing the copy again must give the same text, which also catches written fields that
        // the asserts above don't compare.
        Assert.Equal(json, SequenceJson.Serialize(back));
    }

    /// <summary>
    /// Must stay out of the static constructor, or the write below would no longer throw. Its
    /// behaviour kind is registered, so the clip kind alone causes the failure.
    /// </summary>
    sealed class UnregisteredClip : TemplateClip<StoredBehaviour> { }

    [Fact]
    public void Unregistered_kinds_fail_to_write_and_unknown_ids_fail_to_read()
    {
        var sequence = new Sequence();
        sequence.AddTrack(new Track()).Clips.Add(new UnregisteredClip());
        Assert.Throws<NotSupportedException>(() => SequenceJson.Serialize(sequence));

        const string text = """{ "Tracks": [ { "Clips": [ { "$type": "no.such.clip", "Start": 1 } ] } ] }""";
        // ThrowsAny also accepts types derived from JsonException, while the Throws above demands
        // exactly NotSupportedException.
        Assert.ThrowsAny<JsonException>(() => SequenceJson.Deserialize(text));
    }

    [Fact]
    public void Registering_an_id_or_a_type_twice_for_different_things_throws_but_repeating_a_pair_is_harmless()
    {
        // The static constructor already registered this very pair, so the line passes only if a
        // repeat is accepted. The next two calls each change one half of it: another type for the
        // same id, then another id for the same type.
        SequenceTypes.Register<StoredClip>("test.storedClip");
        Assert.Throws<EngineUsageException>(() => SequenceTypes.Register<FadeClip>("test.storedClip"));
        Assert.Throws<EngineUsageException>(() => SequenceTypes.Register<StoredClip>("test.other"));
        Assert.Throws<EngineUsageException>(() => SequenceTypes.Register<Sequence>("test.sequence"));
    }
}
