/*
 * Covers how DNA panels choose, label, order and refresh their rows, and how a moved slider
 * reaches the avatar. Most tests open a panel through the customizer's toggle, which fills it, and
 * then read the rows from CreatedObjects; the last one calls Initialize directly. The sort and
 * label tests need no avatar at all.
 */
using Kelo.AvatarLayer.Samples;
using Kelo.Customisation;

namespace Kelo.Tests.Customisation;

public class DnaPanelTests
{
    [Fact]
    public void Face_and_inverted_body_panels_list_every_dna_value_exactly_once_in_name_order()
    {
        var f = new CustomizerFixture();
        f.Customizer.ShowHideFaceDNA();
        var face = CustomizerFixture.Rows(f.Face);
        f.Customizer.ShowHideBodyDNA();
        var body = CustomizerFixture.Rows(f.Body);

        // The expected rows come from the avatar's own sets: one for each name, with its position
        // in the set as index.
        var all = f.Avatar.DnaSets.SelectMany(s => s.Names.Select((n, i) => (Label: DNAPanel.LabelOf(n), Set: s.TypeName, Index: i))).ToList();
        // Panel rows are ordered by label, so both sides are sorted by set and index first. Equal
        // sequences then show that no value is missing, doubled or listed in both panels.
        Assert.Equal(all.OrderBy(r => r.Set).ThenBy(r => r.Index), face.Concat(body).OrderBy(r => r.Set).ThenBy(r => r.Index));
        // Undoes the label format before matching: "Nose Size" becomes "nosesize", which contains
        // "nose".
        Assert.All(face, r => Assert.Contains(CustomizerFixture.FaceMarkers, m => r.Label.Replace(" ", "").ToLowerInvariant().Contains(m)));
        Assert.Equal(face.Select(r => r.Label).Order(StringComparer.CurrentCulture), face.Select(r => r.Label));
        // noseSize is in both DNA sets, so it has two rows; tailLength matches no marker and is a body row.
        Assert.Equal(2, face.Count(r => r.Label == "Nose Size"));
        Assert.Contains(body, r => r.Label == "Tail Length" && r.Set == "Extra");
    }

    [Fact]
    public void Showing_a_panel_again_leaves_one_row_per_value_and_shows_the_values_of_that_moment()
    {
        var f = new CustomizerFixture();
        f.Customizer.ShowHideFaceDNA();
        int rows = f.Face.CreatedObjects.Count;
        var first = f.Face.CreatedObjects.ToArray();
        // Changed while the panel is open. The next two toggles hide it and show it again, and the
        // new row must carry 0.9.
        f.Avatar.SetDnaValue("headSize", 0.9f);
        f.Customizer.ShowHideFaceDNA();
        f.Customizer.ShowHideFaceDNA();
        // Old rows are destroyed only when the frame ends. Without this step they would still
        // count as children of the content area.
        f.Step();
        Assert.All(first, o => Assert.True(o.IsDestroyed));
        Assert.Equal(rows, f.Face.CreatedObjects.Count);
        Assert.Equal(rows, f.Face.ContentArea!.Transform.ChildCount);
        var head = f.Face.CreatedObjects.Select(o => o.GetComponent<DnaEditor>()!).Single(e => e.Label!.Text == "Head Size");
        Assert.Equal(0.9f, head.Slider!.Value);
        Assert.All(f.Face.CreatedObjects, o => Assert.True(o.ActiveSelf));
    }

    [Fact]
    public void Moving_a_row_writes_its_own_set_at_its_index_and_asks_for_a_dna_only_update()
    {
        var f = new CustomizerFixture();
        f.Customizer.ShowHideFaceDNA();
        // Single holds because only noseSize of "Extra" matches a face marker; tailLength goes to
        // the body panel.
        var extraNose = f.Face.CreatedObjects.Select(o => o.GetComponent<DnaEditor>()!).Single(e => e.DnaSet!.TypeName == "Extra");
        int builds = f.Avatar.BuildCount;
        var bodyRenderer = f.Avatar.Renderers.First();
        extraNose.Slider!.Value = 0.95f;
        Assert.True(f.Avatar.IsBuildQueued);
        f.Step();
        Assert.Equal(builds + 1, f.Avatar.BuildCount);
        // One more build ran, yet the renderer is the same object, which shows that the mesh was
        // not rebuilt for a DNA change.
        Assert.Same(bodyRenderer, f.Avatar.Renderers.First());
        Assert.Equal(0.95f, extraNose.DnaSet!.GetValue(0));
        // The humanoid set has a noseSize too. It stays at 0.5, so the write went by set and
        // index, not by name.
        Assert.Equal(0.5f, f.Avatar.DnaSets[0].GetValue(f.Avatar.DnaSets[0].IndexOf("noseSize")));
    }

    [Fact]
    public void Holders_sort_alphabetically_whatever_the_case_of_the_first_letter()
    {
        // Under invariant globalization the culture comparison is ordinal, which puts every capital before "a".
        var set = new Kelo.AvatarLayer.Dna.DynamicDna("Mixed", new[] { "Zeta", "alpha", "Mid", "beta", "midriff" });
        var holders = set.Names.Select((n, i) => new DNAPanel.DNAHolder(n, 0f, i, set)).ToList();
        holders.Sort();
        Assert.Equal(new[] { "alpha", "beta", "Mid", "midriff", "Zeta" }, holders.Select(h => h.name));
    }

    /// <summary>
    /// The first letter is raised and a space goes before each later capital: lowCheekPosition
    /// gives "Low Cheek Position". A single letter must work as well.
    /// </summary>
    [Theory]
    [InlineData("headSize", "Head Size")]
    [InlineData("noseCurve", "Nose Curve")]
    [InlineData("lowCheekPosition", "Low Cheek Position")]
    [InlineData("belly", "Belly")]
    [InlineData("x", "X")]
    public void A_dna_name_becomes_its_label(string name, string label) => Assert.Equal(label, DNAPanel.LabelOf(name));

    /// <summary>
    /// 48 is the number of values in the avatar's sets together, the two of "Extra" included, so it
    /// changes when a set gains or loses a name.
    /// </summary>
    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 48)]
    public void No_markers_match_nothing_so_inverted_they_match_everything(bool invert, int rows)
    {
        var f = new CustomizerFixture();
        // Empties only this panel's list; the shared FaceMarkers array was copied into it and
        // stays whole.
        f.Face.Markers.Clear();
        f.Face.InvertMarkers = invert;
        f.Face.Initialize(f.Avatar);
        Assert.Equal(rows, f.Face.CreatedObjects.Count);
    }
}
