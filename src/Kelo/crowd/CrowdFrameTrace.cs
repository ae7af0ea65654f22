using System.Globalization;
using System.Text;

namespace Kelo.Crowd;

/// <summary>
/// A frame-by-frame record of a crowd's making, for finding what a long frame spent its time on: the frame's
/// length and drawing, the collections and their pause, and what the frame thread did (members made light or
/// whole, pictures landed, atlas rows uploaded, batch meshes rebuilt). A window hands one to its world's services
/// and ends every frame with <see cref="EndFrame"/>; the crowd's parts count into it while a generation runs. Its
/// records are made once, so a frame it records allocates nothing; frames past <see cref="Capacity"/> are only
/// counted.
/// </summary>
public sealed class CrowdFrameTrace
{
    /// <summary>The most frames one generation records.</summary>
    public const int Capacity = 2048;

    /// <summary>One frame of a generation.</summary>
    public struct Frame
    {
        /// <summary>The frame from one step to the next, the engine side and the drawing, in milliseconds.</summary>
        public float FrameMs, EngineMs, DrawMs;
        /// <summary>The making of members on the frame thread, in milliseconds.</summary>
        public float MakingMs;
        /// <summary>Collections during the frame (any generation; the oldest reached in <see cref="GcGeneration"/>) and their pause in milliseconds.</summary>
        public int Collections, GcGeneration;
        /// <summary>The collections' pause in milliseconds.</summary>
        public float GcPauseMs;
        /// <summary>Members made light, made whole, light members given their avatars.</summary>
        public int MadeLight, MadeWhole, MadeWanted;
        /// <summary>Bytes allocated during the frame by the frame thread and by every thread.</summary>
        public long FrameThreadBytes, AllBytes;
        /// <summary>Milliseconds of the drawing spent on the pictures (their upload included).</summary>
        public float PictureDrawMs, PictureUploadMs;
        /// <summary>Coarse geometries the frame thread made or waited for, and the milliseconds it took.</summary>
        public int CoarseMisses;
        /// <summary>Milliseconds of the <see cref="CoarseMisses"/>.</summary>
        public float CoarseMissMs;
        /// <summary>Pictures that landed in the atlas, texel rows of the atlas sent to the graphics card, batch meshes refilled.</summary>
        public int PicturesLanded, AtlasRows, BatchesRebuilt;
    }

    readonly Frame[] _frames = new Frame[Capacity];
    Frame _current;
    int _count, _dropped;
    bool _recording, _finished;
    int _gc0, _gc1, _gc2;
    TimeSpan _pause;
    CrowdCoarseCache? _cache;
    int _misses;
    long _threadBytes, _allBytes;
    double _bakeMs, _planMs;
    double _missMs;

    /// <summary>Whether a generation is being recorded.</summary>
    public bool Recording => _recording;

    /// <summary>The frames recorded of the last or current generation.</summary>
    public ReadOnlySpan<Frame> Frames => _frames.AsSpan(0, _count);

    /// <summary>Starts a generation's record, dropping the last one.</summary>
    public void Begin(CrowdCoarseCache? cache = null)
    {
        _cache = cache;
        (_misses, _missMs) = cache != null ? (cache.Misses, cache.MissMs) : (0, 0);
        _count = _dropped = 0;
        _bakeMs = _planMs = 0;
        _current = default;
        _recording = true;
        _finished = false;
        (_gc0, _gc1, _gc2, _pause) = (GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2), GC.GetTotalPauseDuration());
        (_threadBytes, _allBytes) = (GC.GetAllocatedBytesForCurrentThread(), GC.GetTotalAllocatedBytes());
    }

    /// <summary>Ends the record with the frame under way; <see cref="EndFrame"/> then reports it.</summary>
    public void Finish()
    {
        if (_recording) _finished = true;
    }

    /// <summary>Members made this frame.</summary>
    public void CountMade(bool light) { if (light) _current.MadeLight++; else _current.MadeWhole++; }

    /// <summary>A light member given its avatar this frame.</summary>
    public void CountWanted() => _current.MadeWanted++;

    /// <summary>Milliseconds of this frame spent making members.</summary>
    public void AddMaking(double ms) => _current.MakingMs += (float)ms;

    /// <summary>A picture that landed this frame, and how long its bake took on its worker.</summary>
    public void CountPicture(double bakeMs = 0)
    {
        _current.PicturesLanded++;
        _bakeMs += bakeMs;
    }

    /// <summary>Milliseconds the planners' workers spent on the generation's plans, all together.</summary>
    public void AddPlanning(double ms) => _planMs += ms;

    /// <summary>Atlas rows sent to the graphics card this frame.</summary>
    public void CountAtlasRows(int rows) => _current.AtlasRows += rows;

    /// <summary>Milliseconds of this frame's drawing spent on the pictures.</summary>
    public void AddPictureDraw(double ms) => _current.PictureDrawMs += (float)ms;

    /// <summary>Milliseconds of this frame's drawing spent sending the atlas to the graphics card.</summary>
    public void AddPictureUpload(double ms) => _current.PictureUploadMs += (float)ms;

    /// <summary>A batch mesh refilled this frame.</summary>
    public void CountBatch() => _current.BatchesRebuilt++;

    /// <summary>
    /// Closes the frame with its times; returns the report of the generation when this was its last frame, else
    /// null.
    /// </summary>
    public string? EndFrame(double frameMs, double engineMs)
    {
        if (!_recording) return null;
        int g0 = GC.CollectionCount(0), g1 = GC.CollectionCount(1), g2 = GC.CollectionCount(2);
        var pause = GC.GetTotalPauseDuration();
        _current.FrameMs = (float)frameMs;
        _current.EngineMs = (float)engineMs;
        _current.DrawMs = (float)(frameMs - engineMs);
        _current.Collections = g0 - _gc0;
        _current.GcGeneration = g2 > _gc2 ? 2 : g1 > _gc1 ? 1 : 0;
        _current.GcPauseMs = (float)(pause - _pause).TotalMilliseconds;
        (_gc0, _gc1, _gc2, _pause) = (g0, g1, g2, pause);
        long threadBytes = GC.GetAllocatedBytesForCurrentThread(), allBytes = GC.GetTotalAllocatedBytes();
        _current.FrameThreadBytes = threadBytes - _threadBytes;
        _current.AllBytes = allBytes - _allBytes;
        (_threadBytes, _allBytes) = (threadBytes, allBytes);
        if (_cache != null)
        {
            int misses = _cache.Misses;
            double missMs = _cache.MissMs;
            _current.CoarseMisses = misses - _misses;
            _current.CoarseMissMs = (float)(missMs - _missMs);
            (_misses, _missMs) = (misses, missMs);
        }
        if (_count < Capacity) _frames[_count++] = _current;
        else _dropped++;
        _current = default;
        if (!_finished) return null;
        _recording = _finished = false;
        return Report(33.0);
    }

    /// <summary>
    /// The record in a few lines: totals, then the frames longer than <paramref name="longMs"/> (the 40 longest
    /// of them; the five longest when none is), with what each did.
    /// </summary>
    public string Report(double longMs)
    {
        var s = new StringBuilder();
        var frames = Frames;
        int collections = 0, over = 0;
        double pause = 0, longest = 0, threadMb = 0, allMb = 0;
        foreach (ref readonly var f in frames)
        {
            collections += f.Collections;
            pause += f.GcPauseMs;
            longest = Math.Max(longest, f.FrameMs);
            if (f.FrameMs > longMs) over++;
            threadMb += f.FrameThreadBytes / 1e6;
            allMb += f.AllBytes / 1e6;
        }
        s.Append(CultureInfo.InvariantCulture, $"Crowd trace: {frames.Length} frames{(_dropped > 0 ? $" (+{_dropped} not kept)" : "")}, {collections} collections pausing {pause:0} ms, {over} frames over {longMs:0} ms, longest {longest:0} ms; {allMb:0} MB allocated, {threadMb:0} MB of it on the frame thread; {_cache?.Count ?? 0} coarse geometries; workers' time: planning {_planMs:0} ms, picture bakes {_bakeMs:0} ms.");
        // The long frames, at most the 40 longest of them; the five longest when none is long.
        var shown = new List<int>();
        for (int i = 0; i < frames.Length; i++)
            if (over == 0 || frames[i].FrameMs > longMs) shown.Add(i);
        int most = over == 0 ? 5 : 40;
        if (shown.Count > most)
        {
            var copy = frames.ToArray();
            shown.Sort((a, b) => copy[b].FrameMs.CompareTo(copy[a].FrameMs));
            shown.RemoveRange(most, shown.Count - most);
            shown.Sort();
        }
        foreach (int i in shown)
        {
            var f = frames[i];
            s.Append(CultureInfo.InvariantCulture,
                $"\n  frame {i}: {f.FrameMs:0.0} ms (engine {f.EngineMs:0.0}, making {f.MakingMs:0.0}, draw {f.DrawMs:0.0}, pictures' {f.PictureDrawMs:0.0}, upload {f.PictureUploadMs:0.0}); gc {f.Collections}x gen{f.GcGeneration} {f.GcPauseMs:0.0} ms; alloc {f.FrameThreadBytes / 1e6:0.0}/{f.AllBytes / 1e6:0.0} MB; made {f.MadeLight} light {f.MadeWhole} whole {f.MadeWanted} wanted; coarse misses {f.CoarseMisses} {f.CoarseMissMs:0.0} ms; pictures {f.PicturesLanded}, atlas rows {f.AtlasRows}, batches {f.BatchesRebuilt}");
        }
        return s.ToString();
    }
}
