using Kelo.Engine.Sequencing;

namespace Kelo.Sequencing;

/// <summary>
/// Registers the avatar track, clip and clip-behaviour kinds with the sequencer so stored sequences can hold
/// them. The ids are written into sequence files: never change one.
/// </summary>
public static class KeloSequenceTypes
{
    /// <summary>Registers every kind; safe to call any number of times.</summary>
    public static void Register()
    {
        SequenceTypes.Register<KeloColorTrack>("kelo.color-track");
        SequenceTypes.Register<KeloColorClip>("kelo.color-clip");
        SequenceTypes.Register<KeloColorBehaviour>("kelo.color-behaviour");
        SequenceTypes.Register<KeloDnaTrack>("kelo.dna-track");
        SequenceTypes.Register<KeloDnaClip>("kelo.dna-clip");
        SequenceTypes.Register<KeloDnaBehaviour>("kelo.dna-behaviour");
        SequenceTypes.Register<KeloRaceTrack>("kelo.race-track");
        SequenceTypes.Register<KeloRaceClip>("kelo.race-clip");
        SequenceTypes.Register<KeloRaceBehaviour>("kelo.race-behaviour");
        SequenceTypes.Register<KeloWardrobeTrack>("kelo.wardrobe-track");
        SequenceTypes.Register<KeloWardrobeClip>("kelo.wardrobe-clip");
        SequenceTypes.Register<KeloWardrobeBehaviour>("kelo.wardrobe-behaviour");
    }
}
