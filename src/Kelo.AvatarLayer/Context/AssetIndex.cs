using Kelo.AvatarLayer.Assets;
using Kelo.AvatarLayer.Skeletons;

namespace Kelo.AvatarLayer.Context;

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
/// <para>
/// Each world has an index of its own (<see cref="AvatarServices.Index"/>). An index may stand on a read-only
/// <see cref="Shared"/> index (the app's default content, built once per process): look-ups try this index first
/// and then the shared one, so what a scene adds at run time stays in its world, and an entry added here hides a
/// shared one of the same kind and name. <see cref="Freeze"/> makes an index read-only, which is what lets many
/// worlds share it.
/// </para>
/// Adding an entry drops the cached recipe tables, which are rebuilt on the next query. Every call takes one
/// lock: a scene may be built on a worker thread while the world's frame reads the index.
/// </summary>
public sealed class AssetIndex
{
    readonly Lock _gate = new();
    readonly Dictionary<AssetKind, KindTable> _kinds = new();
    Dictionary<string, Dictionary<string, List<TextRecipe>>>? _recipesByRace;
    AssetIndex? _shared;
    volatile bool _frozen;

    /// <summary>Whether the index is read-only (see <see cref="Freeze"/>).</summary>
    public bool IsFrozen => _frozen;

    /// <summary>
    /// The read-only index under this one, or null. Setting it (to a frozen index, or null) changes what every
    /// later look-up finds; entries of this index are kept.
    /// </summary>
    public AssetIndex? Shared
    {
        get { lock (_gate) return _shared; }
        set
        {
            if (value != null && !value.IsFrozen) throw new ArgumentException("Only a frozen index can be shared under another.", nameof(value));
            if (value == this) throw new ArgumentException("An index cannot stand on itself.", nameof(value));
            if (_frozen) throw new NotSupportedException("The index is frozen.");
            lock (_gate)
            {
                _shared = value;
                _recipesByRace = null;
            }
        }
    }

    /// <summary>Makes the index read-only for good: adding to it throws from then on. Returns the index.</summary>
    public AssetIndex Freeze()
    {
        lock (_gate)
        {
            RecipeTables();
            _frozen = true;
        }
        return this;
    }

    /// <summary>Adds (or replaces) an asset under a kind and name; <paramref name="skipBundleCheck"/> is kept for callers that pass it and changes nothing.</summary>
    public void AddAsset(AssetKind kind, string name, string path, object asset, bool skipBundleCheck = false)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(asset);
        if (_frozen) throw new NotSupportedException($"The index is frozen (shared by every world); add '{name}' to a world's own index instead.");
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
    public T? Get<T>(AssetKind kind, int nameHash) where T : class => GetEntry(kind, nameHash)?.Asset as T;

    /// <summary>The entry of a kind by name, or null.</summary>
    public AssetEntry? GetEntry(AssetKind kind, string name)
    {
        AssetIndex? shared;
        lock (_gate)
        {
            if (_kinds.TryGetValue(kind, out var t) && t.ByName.TryGetValue(name, out var e)) return e;
            shared = _shared;
        }
        return shared?.GetEntry(kind, name);
    }

    AssetEntry? GetEntry(AssetKind kind, int nameHash)
    {
        AssetIndex? shared;
        lock (_gate)
        {
            if (_kinds.TryGetValue(kind, out var t) && t.ByHash.TryGetValue(nameHash, out var e)) return e;
            shared = _shared;
        }
        return shared?.GetEntry(kind, nameHash);
    }

    /// <summary>Whether an asset of a kind has this name.</summary>
    public bool Has(AssetKind kind, string name) => GetEntry(kind, name) != null;

    /// <summary>Whether an asset of a kind has this name hash.</summary>
    public bool Has(AssetKind kind, int nameHash) => GetEntry(kind, nameHash) != null;

    /// <summary>
    /// Every asset of a kind as a new list: the shared index's first (less those this index hides), then this
    /// index's, each in the order they were added.
    /// </summary>
    public List<T> GetAll<T>(AssetKind kind) where T : class
    {
        var list = new List<T>();
        lock (_gate)
        {
            _kinds.TryGetValue(kind, out var own);
            if (_shared != null)
                foreach (var e in _shared.Entries(kind))
                    if (e.Asset is T a && (own == null || !own.ByName.ContainsKey(e.Name))) list.Add(a);
            if (own != null)
                foreach (var e in own.Ordered)
                    if (e.Asset is T a) list.Add(a);
        }
        return list;
    }

    // A frozen index's entries never change, so the overlay can walk them without its lock.
    List<AssetEntry> Entries(AssetKind kind)
    {
        lock (_gate) return _kinds.TryGetValue(kind, out var t) ? t.Ordered : new List<AssetEntry>();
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

    /// <summary>Recomputes every table of this index from its entries (hashes and the recipe tables).</summary>
    public void Rebuild()
    {
        lock (_gate)
        {
            if (_frozen) return;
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
