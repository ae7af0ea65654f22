using System.Globalization;
using System.Numerics;
using System.Text;
using Kelo.AvatarLayer.Components;
using Kelo.AvatarLayer.Dna;
using Kelo.AvatarLayer.Samples;
using Kelo.Engine.Core;
using Kelo.Engine.Scene;
using Kelo.Engine.UI;

namespace Kelo.Customisation;

/// <summary>
/// The face or the body DNA panel: one editor row per DNA value of the avatar whose name falls in the panel's
/// category, sorted by name in the user's culture. The category is every lower-cased DNA name that contains one
/// of <see cref="Markers"/> (or, with <see cref="InvertMarkers"/>, that contains none), so a face panel with
/// markers and a body panel with the same markers inverted share every value between them exactly once.
/// <para>
/// Rows are rebuilt from scratch on every <see cref="Initialize"/> (each time the panel is shown), so they show
/// the DNA of that moment; the old rows are destroyed at the end of the frame. A DNA name found in two DNA sets
/// gets two rows, one per set. The rows' layout is the content area's (a list); <see cref="InitialPos"/> and
/// <see cref="YSpacing"/> are kept for scenes that set them but not read.
/// </para>
/// </summary>
public sealed class DNAPanel : Behaviour, IDnaPanel
{
    /// <summary>Name fragments, in lower case, that define the panel's category.</summary>
    public List<string> Markers = new();
    /// <summary>Template of one DNA editor row (carries a <see cref="AvatarLayer.Samples.DnaEditor"/>).</summary>
    public SceneObject? DnaEditor;
    /// <summary>Not read by the panel.</summary>
    public Vector3 InitialPos;
    /// <summary>Not read by the panel.</summary>
    public float YSpacing;
    /// <summary>When true the category is every DNA name that matches no marker.</summary>
    public bool InvertMarkers;
    /// <summary>The rows this panel created, in creation order.</summary>
    public List<SceneObject> CreatedObjects = new();
    /// <summary>The parent of the rows.</summary>
    public RectLayout? ContentArea;

    /// <summary>
    /// Destroys the previous rows and makes one row per DNA value of the panel's category, in name order, each
    /// bound to its DNA set and index and showing the value of this moment. A null avatar only clears the rows.
    /// </summary>
    public void Initialize(AvatarComponent Avatar)
    {
        foreach (var o in CreatedObjects)
            if (!o.IsDestroyed && !o.IsPendingDestroy && o.World != null) o.World.Destroy(o);
        CreatedObjects.Clear();
        if (Avatar == null) return;

        var holders = new List<DNAHolder>();
        foreach (var set in Avatar.DnaSets)
        {
            var names = set.Names;
            for (int j = 0; j < names.Count; j++)
                if (IsThisCategory(names[j].ToLowerInvariant())) holders.Add(new DNAHolder(names[j], set.GetValue(j), j, set));
        }
        holders.Sort();

        if (DnaEditor == null || World == null) return;
        bool warned = false;
        foreach (var holder in holders)
        {
            var row = World.Instantiate(DnaEditor);
            if (ContentArea != null) row.Transform.SetParent(ContentArea.Transform, worldPositionStays: true);
            row.Transform.LocalScale = Vector3.One;
            var editor = row.GetComponentInChildren<AvatarLayer.Samples.DnaEditor>(includeInactive: true);
            if (editor != null) editor.Initialize(LabelOf(holder.name), holder.index, holder.dnaBase, Avatar, holder.value);
            else if (!warned)
            {
                Log.Warning($"DNA panel '{SceneObject.Name}': the row template has no DNA editor.");
                warned = true;
            }
            row.SetActive(true);
            CreatedObjects.Add(row);
        }
    }

    /// <summary>
    /// A DNA name as a label: the first character upper-cased and a space before every later upper-case
    /// character ("headSize" gives "Head Size").
    /// </summary>
    public static string LabelOf(string dnaName)
    {
        if (string.IsNullOrEmpty(dnaName)) return "";
        var sb = new StringBuilder(dnaName.Length + 4);
        sb.Append(char.ToUpper(dnaName[0], CultureInfo.InvariantCulture));
        for (int i = 1; i < dnaName.Length; i++)
        {
            if (char.IsUpper(dnaName[i])) sb.Append(' ');
            sb.Append(dnaName[i]);
        }
        return sb.ToString();
    }

    // Names arrive lower-cased; markers match as ordinal substrings. No markers match nothing.
    bool IsThisCategory(string name)
    {
        bool match = false;
        foreach (var marker in Markers)
        {
            if (name.Contains(marker, StringComparison.Ordinal))
            {
                match = true;
                break;
            }
        }
        return InvertMarkers ? !match : match;
    }

    /// <summary>One DNA value found for the panel: its name, value, index and DNA set; ordered by name.</summary>
#pragma warning disable IDE1006 // the holder's fields keep the panel's camelCase names
    public sealed class DNAHolder : IComparable<DNAHolder>
    {
        /// <summary>The DNA value's name as its set gives it.</summary>
        public string name;
        /// <summary>The value when the panel was built.</summary>
        public float value;
        /// <summary>Position of the value in its set's name and value lists.</summary>
        public int index;
        /// <summary>The DNA set that holds the value.</summary>
        public DnaSet dnaBase;

        /// <summary>Creates a holder.</summary>
        public DNAHolder(string Name, float Value, int Index, DnaSet DNABase)
        {
            name = Name;
            value = Value;
            index = Index;
            dnaBase = DNABase;
        }

        /// <summary>
        /// Compares names with the current culture's rules (not ordinal), so the rows read alphabetically. The
        /// apps run with invariant globalization, where the culture comparison falls back to ordinal and would put
        /// every capital before "a"; comparing without case first keeps the order alphabetical there, and with
        /// cultures loaded it gives the same order as the culture's own comparison.
        /// </summary>
        public int CompareTo(DNAHolder? other)
        {
            if (other == null) return 1;
            var culture = CultureInfo.CurrentCulture;
            int byLetters = string.Compare(name, other.name, culture, CompareOptions.IgnoreCase);
            return byLetters != 0 ? byLetters : string.Compare(name, other.name, culture, CompareOptions.None);
        }
    }
#pragma warning restore IDE1006
}
