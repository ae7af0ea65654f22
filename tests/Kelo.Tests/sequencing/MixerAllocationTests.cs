/*
 * Guards the per-frame path of the colour and DNA mixers against heap allocations by measuring 100
 * evaluations after a warm-up.
 */
using Kelo.Engine.Math;
using Kelo.Engine.Sequencing;
using Kelo.Sequencing;

namespace Kelo.Tests.Sequencing;

public class MixerAllocationTests
{
    [Fact]
    public void Evaluating_colour_and_DNA_tracks_allocates_nothing()
    {
        var f = new SequencingFixture();
        var sequence = new Sequence { Duration = 10f };
        var color = sequence.AddTrack(new KeloColorTrack { timeStep = 0f });
        color.AddClip(SequencingFixture.ColorClip(0f, 5f, new ColorF(1, 0, 0, 1)));
        color.AddClip(SequencingFixture.ColorClip(2f, 5f, new ColorF(0, 0, 1, 1)));
        var dna = sequence.AddTrack(new KeloDnaTrack());
        // The name the avatar lacks brings the skipping path into the measurement as well.
        dna.AddClip(SequencingFixture.DnaClip(0f, 5f, true, ("headSize", 0.9f), ("belly", 0.2f), ("missing", 1f)));
        f.Director.Sequence = sequence;
        f.Director.SetBinding(color, f.Avatar);
        f.Director.SetBinding(dna, f.Avatar);
        // At 3 s both colour clips overlap, so the measured passes include a cross-fade.
        f.Director.Time = 3f;   // builds the graph and makes the avatar's own skin colour

        // The counter covers the current thread alone, so tests running in parallel do not disturb
        // it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) f.Director.Evaluate();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }
}
