/*
 * Checks the loading notice and the frame report of a bench run. The notice keeps its label and
 * last share between calls, so the order of the Update calls within a test is part of what is
 * tested. Each call passes the number of loads running and the share done, with optional flags for
 * avatars still waiting and a scene still being prepared.
 */
namespace Kelo.App.Tests;

public class LoadingAndBenchReportTests
{
    [Fact]
    public void The_notice_shows_while_loads_run_and_remakes_its_label_only_when_the_percent_changes()
    {
        var notice = new LoadingNotice();
        notice.Update((0, 1f));
        Assert.False(notice.Visible);

        notice.Update((2, 0.404f));
        Assert.True(notice.Visible);
        Assert.Equal("Making the bodies\u2026 40%", notice.Label);
        var label = notice.Label;
        // The percent is rounded down: 0.404 and 0.409 both give 40, where rounding to the nearest
        // would turn the second into 41. Assert.Same asks for the very same string object, which
        // shows that no new label was made.
        notice.Update((2, 0.409f));
        Assert.Same(label, notice.Label);
        notice.Update((1, 0.97f));
        Assert.Equal("Making the bodies\u2026 97%", notice.Label);
        notice.Update((0, 1f));
        Assert.False(notice.Visible);
    }

    [Fact]
    public void Avatars_waiting_show_the_notice_before_the_first_load_starts_and_after_the_last_ends()
    {
        var notice = new LoadingNotice();
        // With no load running the share passed is 1, yet the label must say 0%, because nothing
        // has been made so far.
        notice.Update((0, 1f), avatarsWaiting: true);
        Assert.True(notice.Visible);
        Assert.Equal("Making the bodies\u2026 0%", notice.Label);

        notice.Update((1, 0.62f), avatarsWaiting: true);
        // Done, but the avatars build only in the next step: the bar stays at the share last seen, not 100%.
        notice.Update((0, 1f), avatarsWaiting: true);
        Assert.True(notice.Visible);
        Assert.Equal("Making the bodies\u2026 62%", notice.Label);
        notice.Update((0, 1f), avatarsWaiting: false);
        Assert.False(notice.Visible);
    }

    [Fact]
    public void Readying_the_scene_alone_shows_the_notice_at_the_last_share_and_gives_way_to_bodies_being_made()
    {
        var notice = new LoadingNotice();
        notice.Update((1, 0.5f), avatarsWaiting: true, preparing: true);
        Assert.Equal("Making the bodies\u2026 50%", notice.Label);
        // The bodies are made and the avatars built, but the scene's shaders are not ready yet.
        notice.Update((0, 1f), avatarsWaiting: false, preparing: true);
        Assert.True(notice.Visible);
        Assert.Equal(LoadingNotice.PreparingLabel, notice.Label);
        // The idle share of 1 is not taken over, so the bar stays at 0.5 while the scene is
        // prepared.
        Assert.Equal(0.5f, notice.Share);
        // A body asked for meanwhile takes the label back, even at the percent it showed before.
        notice.Update((1, 0.5f), avatarsWaiting: true, preparing: true);
        // The percent is again 50, so comparing percents alone would leave the preparing label in
        // place.
        Assert.Equal("Making the bodies\u2026 50%", notice.Label);
        notice.Update((0, 1f), avatarsWaiting: false, preparing: false);
        Assert.False(notice.Visible);
    }

    [Fact]
    public void A_windowed_bench_report_gives_triangles_and_draw_calls_beside_the_times()
    {
        // With no warm-up all three frames count. Their triangles arrive as 1000, 3000, 2000, so
        // the median of 2000 is found only after sorting; the draw calls 4, 8, 6 give 6 in the
        // same way.
        var times = new FrameTimes { WarmUp = 0 };
        times.Add(10, 2, 1000, 4);
        times.Add(12, 3, 3000, 8);
        times.Add(11, 2, 2000, 6);
        string windowed = times.Report("crowd", headless: false, gpuSkinning: false);
        Assert.Contains("drawn per frame: median 2000 triangles in 6 draw calls (at most 3000 in 8)", windowed);
        // The same counts were recorded, but a headless report leaves this part out.
        Assert.DoesNotContain("drawn per frame", times.Report("crowd", headless: true, gpuSkinning: false));
    }
}
