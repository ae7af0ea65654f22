using System.Text.Json.Serialization;
using Kelo.AvatarLayer.Assets;
using Kelo.AvatarLayer.Components;
using Kelo.Engine.Core;
using Kelo.Engine.Math;
using Kelo.Engine.Sequencing;

namespace Kelo.Sequencing;

/// <summary>A track of wardrobe clips bound to an avatar component; it has no mixer of its own, each active clip acts itself.</summary>
public sealed class KeloWardrobeTrack : Track
{
    /// <inheritdoc />
    public override ColorF DisplayColor => new(0.2f, 0.0f, 0.2f, 1f);

    /// <inheritdoc />
    public override Type AcceptedClipType => typeof(KeloWardrobeClip);

    /// <inheritdoc />
    public override Type? BindingType => typeof(AvatarComponent);
}

/// <summary>A clip that changes the wardrobe once per graph, when it first becomes active. Wardrobe clips do not blend.</summary>
public sealed class KeloWardrobeClip : Clip
{
    /// <summary>The stored record every graph gets a copy of; made with its defaults.</summary>
    public KeloWardrobeBehaviour template = new();

    /// <summary>A copy of <see cref="template"/> for one graph, not yet applied.</summary>
    public override ClipBehaviour CreateBehaviour() => (template ?? new KeloWardrobeBehaviour()).Clone();
}

/// <summary>What a wardrobe clip does. The numbers are stored in sequences and never change.</summary>
public enum WardrobeOptions
{
    /// <summary>Put the clip's recipes on.</summary>
    AddRecipes = 0,
    /// <summary>Empty the named wardrobe slots.</summary>
    ClearSlots = 1,
    /// <summary>Empty every wardrobe slot.</summary>
    ClearAllSlots = 2,
}

/// <summary>
/// The per-clip record of a wardrobe clip. On the first frame of its clip with an avatar bound it marks itself
/// done (<see cref="isAdded"/>), then adds recipes or clears slots, and builds the avatar if asked. Each graph
/// gets a fresh copy, so a replay after a graph rebuild applies the change again; scrubbing within one graph
/// does not. Without <see cref="rebuildImmediately"/> the change waits for the next build anyone starts, so
/// several clips can gather their changes into one build.
/// </summary>
public sealed class KeloWardrobeBehaviour : ClipBehaviour
{
    /// <summary>The hint a clip editor shows for <see cref="rebuildImmediately"/>.</summary>
    public const string RebuildTooltip = "Whether to rebuild the kelo avatar immediately on setting/clearing or instead accummulate the changes.";

    /// <summary>What the clip does.</summary>
    public WardrobeOptions wardrobeOption = WardrobeOptions.AddRecipes;

    /// <summary>Recipes to put on for <see cref="WardrobeOptions.AddRecipes"/>, in order (a later one for the same slot wins). Stored by name.</summary>
    [JsonConverter(typeof(WardrobeRecipeListConverter))]
    public List<WardrobeRecipe>? recipesToAdd = new();

    /// <summary>Wardrobe slot names to empty for <see cref="WardrobeOptions.ClearSlots"/>.</summary>
    public List<string>? slotsToClear = new();

    /// <summary>Build the avatar right after the change (else the change waits for another build).</summary>
    public bool rebuildImmediately = true;

    /// <summary>Set once the change has been applied in this graph; never stored.</summary>
    [JsonIgnore]
    public bool isAdded;

    /// <summary>A copy for a new graph: not yet applied, with lists of its own.</summary>
    public override ClipBehaviour Clone()
    {
        var copy = (KeloWardrobeBehaviour)base.Clone();
        copy.isAdded = false;
        copy.recipesToAdd = recipesToAdd == null ? null : new List<WardrobeRecipe>(recipesToAdd);
        copy.slotsToClear = slotsToClear == null ? null : new List<string>(slotsToClear);
        return copy;
    }

    /// <inheritdoc />
    public override void ProcessFrame(in ClipFrame frame, object? binding)
    {
        if (binding is not AvatarComponent avatar || isAdded) return;
        isAdded = true;

        switch (wardrobeOption)
        {
            case WardrobeOptions.AddRecipes:
                if (recipesToAdd == null)
                {
                    if (Log.IsDebugBuild) Log.Warning("Wardrobe recipes not set!");
                    break;
                }
                foreach (var recipe in recipesToAdd)
                    if (recipe != null) avatar.SetSlot(recipe);
                break;
            case WardrobeOptions.ClearSlots:
                if (slotsToClear != null)
                    foreach (var slot in slotsToClear)
                        if (!string.IsNullOrEmpty(slot)) avatar.ClearSlot(slot);
                break;
            case WardrobeOptions.ClearAllSlots:
                avatar.ClearSlots();
                break;
        }

        if (rebuildImmediately) avatar.BuildCharacter(restoreDna: true);
    }
}
