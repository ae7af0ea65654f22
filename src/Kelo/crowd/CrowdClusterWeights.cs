using Kelo.Engine.Rendering;

namespace Kelo.Crowd;

/// <summary>
/// The bone weight sums of the clusters of one coarse mesh, by kept bone in the order each bone first came to a
/// cluster. Eight places a cluster in flat lists, so the thousands of clusters of a build make no object each;
/// the rare cluster with more bones spills the rest into a list of its own.
/// </summary>
internal sealed class CrowdClusterWeights
{
    const int Places = 8;
    readonly List<int> _bones = new();
    readonly List<float> _sums = new();
    readonly List<int> _counts = new();
    Dictionary<int, List<(int Bone, float Sum)>>? _spill;

    /// <summary>Adds a cluster with no weight yet; its index is the count before.</summary>
    public void AddCluster()
    {
        for (int i = 0; i < Places; i++)
        {
            _bones.Add(0);
            _sums.Add(0f);
        }
        _counts.Add(0);
    }

    /// <summary>Adds a vertex's weights, normalised, so the sum over a cluster counts its vertices.</summary>
    public void AddVertex(int cluster, BoneWeight4 w, int[] target)
    {
        float total = w.Weight0 + w.Weight1 + w.Weight2 + w.Weight3;
        if (total <= 0f) { Add(cluster, Kept(w.Bone0, target), 1f); return; }
        Add(cluster, Kept(w.Bone0, target), w.Weight0 / total);
        Add(cluster, Kept(w.Bone1, target), w.Weight1 / total);
        Add(cluster, Kept(w.Bone2, target), w.Weight2 / total);
        Add(cluster, Kept(w.Bone3, target), w.Weight3 / total);
    }

    internal static int Kept(int bone, int[] target) => bone >= 0 && bone < target.Length ? target[bone] : 0;

    void Add(int cluster, int bone, float weight)
    {
        if (weight <= 0f) return;
        int n = _counts[cluster], at = cluster * Places;
        for (int i = 0; i < Math.Min(n, Places); i++)
            if (_bones[at + i] == bone) { _sums[at + i] += weight; return; }
        if (n < Places)
        {
            _bones[at + n] = bone;
            _sums[at + n] = weight;
            _counts[cluster] = n + 1;
            return;
        }
        _spill ??= new Dictionary<int, List<(int, float)>>();
        if (!_spill.TryGetValue(cluster, out var more)) _spill[cluster] = more = new List<(int, float)>();
        for (int i = 0; i < more.Count; i++)
            if (more[i].Bone == bone) { more[i] = (bone, more[i].Sum + weight); return; }
        more.Add((bone, weight));
        _counts[cluster] = n + 1;
    }

    /// <summary>How many vertices went into a cluster: the sum of its weights, in the order they came.</summary>
    public float Members(int cluster)
    {
        float members = 0f;
        for (int i = 0; i < Count(cluster); i++) members += Sum(cluster, i);
        return members;
    }

    /// <summary>The four strongest bones of a cluster, renormalised; a tie keeps the bone that came first.</summary>
    public BoneWeight4 Strongest(int cluster)
    {
        int n = Count(cluster);
        if (n == 0) return new BoneWeight4 { Weight0 = 1f };
        // The four largest by a stable insertion: an entry moves ahead only past strictly smaller ones.
        Span<(int Bone, float Sum)> top = stackalloc (int, float)[4];
        int kept = 0;
        for (int i = 0; i < n; i++)
        {
            var e = (Bone(cluster, i), Sum(cluster, i));
            int place = kept;
            while (place > 0 && top[place - 1].Sum < e.Item2) place--;
            if (place >= 4) continue;
            for (int j = Math.Min(kept, 3); j > place; j--) top[j] = top[j - 1];
            top[place] = e;
            kept = Math.Min(kept + 1, 4);
        }
        // Summed in double, as the runtime's sum of floats does.
        double total = 0;
        for (int i = 0; i < kept; i++) total += top[i].Sum;
        float t = (float)total;
        if (t <= 0f) return new BoneWeight4 { Weight0 = 1f };
        var w = new BoneWeight4 { Bone0 = top[0].Bone, Weight0 = top[0].Sum / t };
        if (kept > 1) { w.Bone1 = top[1].Bone; w.Weight1 = top[1].Sum / t; }
        if (kept > 2) { w.Bone2 = top[2].Bone; w.Weight2 = top[2].Sum / t; }
        if (kept > 3) { w.Bone3 = top[3].Bone; w.Weight3 = top[3].Sum / t; }
        return w;
    }

    int Count(int cluster) => _counts[cluster];
    int Bone(int cluster, int i) => i < Places ? _bones[cluster * Places + i] : _spill![cluster][i - Places].Bone;
    float Sum(int cluster, int i) => i < Places ? _sums[cluster * Places + i] : _spill![cluster][i - Places].Sum;
}
