using Kelo.Avatars.Assets;
using Kelo.Avatars.Skeletons;

namespace Kelo.Avatars.Context;

/// <summary>The kinds of asset the index keeps apart.</summary>
public enum AssetKind
{
    /// <summary><see cref="Races.RaceData"/>.</summary>
    Race,
    /// <summary><see cref="SlotAsset"/>.</summary>
    SlotAsset,
    /// <summary><see cref="OverlayAsset"/>.</summary>
    OverlayAsset,
    /// <summary><see cref="Dna.DnaAsset"/>.</summary>
    DnaAsset,
    /// <summary><see cref="AnimatorControllerAsset"/>.</summary>
    AnimatorController,
    /// <summary><see cref="WardrobeRecipe"/>.</summary>
    WardrobeRecipe,
    /// <summary><see cref="WardrobeCollection"/>.</summary>
    WardrobeCollection,
    /// <summary>Other recipes added at run time (<see cref="TextRecipe"/>).</summary>
    TextRecipe,
    /// <summary><see cref="SharedColorTable"/>.</summary>
    SharedColorTable,
}

/// <summary>One entry of the index.</summary>
public sealed record AssetEntry(AssetKind Kind, string Name, int NameHash, string Path, object Asset);

/// <summary>
/// Every avatar asset by kind and name (and name hash), plus the recipe tables by race and wardrobe slot.
/// There is one process-wide <see cref="Instance"/>, which the default content fills; tests and tools may make
/// their own. Adding an entry drops the cached recipe tables, which are rebuilt on the next query.
/// Every call takes one lock: scenes built on different threads (a crowd registering its garments while another
/// scene looks up races) share the process-wide index, and a torn dictionary would corrupt it for good.
/// </summary>
public sealed class AssetIndex
{
    readonly Lock _gate = new();
    readonly Dictionary<AssetKind, KindTable> _kinds = new();
    Dictionary<string, Dictionary<string, List<TextRecipe>>>? _recipesByRace;

    /// <summary>The process-wide index.</summary>
    public static AssetIndex Instance { get; } = new();

    /// <summary>Adds (or replaces) an asset under a kind and name; <paramref name="skipBundleCheck"/> is kept for callers that pass it and changes nothing.</summary>
    public void AddAsset(AssetKind kind, string name, string path, object asset, bool skipBundleCheck = false)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(asset);
        var entry = new AssetEntry(kind, name, BoneHash.Of(name), path ?? "", asset);
        lock (_gate)
        {
            var table = Table(kind);
            if (table.ByName.TryGetValue(name, out var old)) table.Ordered.Remove(old);
            table.ByName[name] = entry;
            table.ByHash[entry.NameHash] = entry;
            table.Ordered.Add(entry);
            _recipesByRace = null;
        }
    }

    /// <summary>The asset of a kind by name, or null.</summary>
    public T? Get<T>(AssetKind kind, string name) where T : class => GetEntry(kind, name)?.Asset as T;

    /// <summary>The asset of a kind by name hash, or null.</summary>
    public T? Get<T>(AssetKind kind, int nameHash) where T : class
    {
        lock (_gate) return _kinds.TryGetValue(kind, out var t) && t.ByHash.TryGetValue(nameHash, out var e) ? e.Asset as T : null;
    }

    /// <summary>The entry of a kind by name, or null.</summary>
    public AssetEntry? GetEntry(AssetKind kind, string name)
    {
        lock (_gate) return _kinds.TryGetValue(kind, out var t) && t.ByName.TryGetValue(name, out var e) ? e : null;
    }

    /// <summary>Whether an asset of a kind has this name.</summary>
    public bool Has(AssetKind kind, string name)
    {
        lock (_gate) return _kinds.TryGetValue(kind, out var t) && t.ByName.ContainsKey(name);
    }

    /// <summary>Whether an asset of a kind has this name hash.</summary>
    public bool Has(AssetKind kind, int nameHash)
    {
        lock (_gate) return _kinds.TryGetValue(kind, out var t) && t.ByHash.ContainsKey(nameHash);
    }

    /// <summary>Every asset of a kind, in the order they were added, as a new list.</summary>
    public List<T> GetAll<T>(AssetKind kind) where T : class
    {
        var list = new List<T>();
        lock (_gate)
            if (_kinds.TryGetValue(kind, out var t))
                foreach (var e in t.Ordered)
                    if (e.Asset is T a) list.Add(a);
        return list;
    }

    /// <summary>The wardrobe recipes (and, under "WardrobeCollection", the collections) a race may wear, by wardrobe slot.</summary>
    public Dictionary<string, List<TextRecipe>> GetRecipes(string raceName)
    {
        lock (_gate)
            return RecipeTables().TryGetValue(raceName, out var bySlot)
                ? bySlot.ToDictionary(kv => kv.Key, kv => kv.Value.ToList())
                : new Dictionary<string, List<TextRecipe>>();
    }

    /// <summary>The recipes a race may wear in one wardrobe slot, in the order they were added (a new list).</summary>
    public List<TextRecipe> GetRecipesForRaceSlot(string raceName, string slot)
    {
        lock (_gate)
            return RecipeTables().TryGetValue(raceName, out var bySlot) && bySlot.TryGetValue(slot, out var list) ? list.ToList() : new List<TextRecipe>();
    }

    /// <summary>The names of the recipes a race may wear in one wardrobe slot.</summary>
    public List<string> GetRecipeNamesForRaceSlot(string raceName, string slot) =>
        GetRecipesForRaceSlot(raceName, slot).Select(r => r.name).ToList();

    /// <summary>Recomputes every table from the entries (hashes and the recipe tables).</summary>
    public void Rebuild()
    {
        lock (_gate)
        {
            foreach (var t in _kinds.Values)
            {
                t.ByHash.Clear();
                foreach (var e in t.Ordered) t.ByHash[e.NameHash] = e;
            }
            _recipesByRace = null;
            RecipeTables();
        }
    }

    // Callers hold the lock (the lock is re-entrant, so the GetAll calls inside are fine).
    Dictionary<string, Dictionary<string, List<TextRecipe>>> RecipeTables()
    {
        if (_recipesByRace != null) return _recipesByRace;
        var result = new Dictionary<string, Dictionary<string, List<TextRecipe>>>(StringComparer.Ordinal);
        var races = GetAll<Races.RaceData>(AssetKind.Race);
        void AddFor(TextRecipe r, string slot)
        {
            foreach (var race in races)
            {
                if (!r.IsCompatibleWith(race.raceName)) continue;
                if (!result.TryGetValue(race.raceName, out var bySlot)) result[race.raceName] = bySlot = new(StringComparer.Ordinal);
                if (!bySlot.TryGetValue(slot, out var list)) bySlot[slot] = list = new List<TextRecipe>();
                list.Add(r);
            }
        }
        foreach (var r in GetAll<WardrobeRecipe>(AssetKind.WardrobeRecipe)) AddFor(r, r.wardrobeSlot);
        foreach (var c in GetAll<WardrobeCollection>(AssetKind.WardrobeCollection)) AddFor(c, WardrobeCollection.SlotName);
        return _recipesByRace = result;
    }

    KindTable Table(AssetKind kind)
    {
        if (!_kinds.TryGetValue(kind, out var t)) _kinds[kind] = t = new KindTable();
        return t;
    }

    sealed class KindTable
    {
        public readonly Dictionary<string, AssetEntry> ByName = new(StringComparer.Ordinal);
        public readonly Dictionary<int, AssetEntry> ByHash = new();
        public readonly List<AssetEntry> Ordered = new();
    }
}
