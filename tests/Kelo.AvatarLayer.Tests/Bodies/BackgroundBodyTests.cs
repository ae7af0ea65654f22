/*
 * Follows body making from the avatar's side down to its helpers. One test steps a world frame by
 * frame until a body made in the background lets the queued avatar build. The others drive a
 * BodyLoad directly, through success and failure, and check how job progress is merged and in
 * which order levels are generated.
 */
using System.Diagnostics;
using Kelo.AvatarLayer.Bodies;
using Kelo.AvatarLayer.Building;
using Kelo.AvatarLayer.Components;
using Kelo.AvatarLayer.Context;
using Kelo.Engine.Scene;

namespace Kelo.AvatarLayer.Tests.Bodies;

public class BackgroundBodyTests
{
    [Fact]
    public void An_avatar_waits_queued_and_unseen_for_its_body_then_builds_in_the_build_stage()
    {
        // The loading settings are in place before the avatar is added, so its very first frame
        // already follows them.
        var world = new World();
        var services = AvatarServices.Of(world);
        services.MakeBodiesInBackground = true;
        services.StartLoadsFromFrame = 1;
        var avatar = world.CreateObject("Avatar").AddComponent<AvatarComponent>();
        avatar.RacePreset = "HumanMaleDCS";
        int created = 0;
        avatar.CharacterCreated.AddListener(_ => created++);

        // The first frame never builds (the loads start from the second), whether or not the body is made yet.
        world.Step(1f / 60f);
        Assert.False(avatar.IsCreated);
        Assert.True(avatar.IsBuildQueued);
        Assert.Equal(0, avatar.RendererCount);
        Assert.Equal(1, AvatarBuildSystem.For(world).WaitingCount);

        var clock = Stopwatch.StartNew();
        while (!avatar.IsCreated && clock.Elapsed < TimeSpan.FromMinutes(2))
        {
            // The build may land on any step, so each one checks that an uncreated avatar shows no
            // renderers. The two-minute cap turns a hang into a failed assert below.
            world.Step(1f / 60f);
            if (!avatar.IsCreated) Assert.Equal(0, avatar.RendererCount);
        }
        Assert.True(avatar.IsCreated);
        Assert.Equal(1, created);
        Assert.Equal(0, AvatarBuildSystem.For(world).WaitingCount);
        Assert.False(avatar.IsBuildQueued);
        Assert.True(BodyLibrary.RequestBody(BodyKind.HumanMale).IsDone);
        Assert.True(avatar.RendererCount >= 3); // skin, hair, eyes and what the default wardrobe wears
    }

    [Fact]
    public void A_load_runs_once_inline_when_nobody_started_it_and_rethrows_a_failure()
    {
        int runs = 0;
        var load = new BodyLoad<string>("test", report => { runs++; report(0.5f); return "made"; });
        Assert.False(load.IsStarted);
        Assert.Equal(0f, load.Progress);
        // Nobody called Start, so Wait does the work itself. The later Start and Wait must reuse
        // that result, which is why runs stays at 1.
        Assert.Equal("made", load.Wait());
        load.Start();
        Assert.Equal("made", load.Wait());
        Assert.Equal((1, true, 1f), (runs, load.IsDone, load.Progress));

        var failing = new BodyLoad<string>("bad", _ => throw new InvalidDataException("broken"));
        failing.Start();
        // Assert.Throws wants the exact type, so a failure wrapped in an AggregateException would
        // not pass.
        Assert.Throws<InvalidDataException>(() => failing.Wait());
        Assert.True(failing.IsFaulted);
        Assert.False(failing.IsDone);
    }

    [Theory]
    // job, share -> total sent (weights 1 and 3); a lower report never takes the total back.
    [InlineData(new[] { 0, 1 }, new[] { 1f, 1f }, new[] { 0.25f, 1f })]
    [InlineData(new[] { 1, 1, 0 }, new[] { 0.5f, 0.25f, 1f }, new[] { 0.375f, 0.625f })]
    [InlineData(new[] { 0, 0 }, new[] { 2f, -1f }, new[] { 0.25f })]
    public void Job_progress_adds_weighted_shares_and_only_ever_rises(int[] jobs, float[] shares, float[] expected)
    {
        var sent = new List<float>();
        var progress = new JobProgress(sent.Add, 2, j => j == 0 ? 1f : 3f);
        // In the second row job 1 at 0.5 gives 1.5 of 4, or 0.375; its lower 0.25 sends nothing;
        // job 0 then adds 1, giving 0.625. In the third row a share of 2 counts as 1.
        for (int i = 0; i < jobs.Length; i++) progress.Report(jobs[i], shares[i]);
        Assert.Equal(expected, sent);
    }

    [Fact]
    public void Generation_hands_out_the_first_needed_level_first()
    {
        Assert.Equal(new[] { 2, 0, 1, 3 }, BodyGenerator.LevelOrder(2));
        Assert.Equal(new[] { 0, 1, 2, 3 }, BodyGenerator.LevelOrder(0));
        // A level past the end is taken as the last one, 3.
        Assert.Equal(new[] { 3, 0, 1, 2 }, BodyGenerator.LevelOrder(9));
    }
}
