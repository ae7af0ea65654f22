/*
 * Checks that SessionStore writes one session file, replaces it on the next save and copes with
 * damaged content. Each test uses a random temp folder that Dispose deletes if it was made.
 */
using Kelo.Customisation;

namespace Kelo.Tests.Customisation;

public sealed class SessionStoreTests : IDisposable
{
    readonly string _folder = Path.Combine(Path.GetTempPath(), "kelo-session-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void A_session_written_reads_back_whole_and_replaces_the_last_one_without_temporaries()
    {
        var store = new SessionStore(_folder);
        Assert.Null(store.Load());
        // The rotation has length 2 on purpose: divided by its length, (0, 0, 0, 2) becomes (0, 0,
        // 0, 1), the identity expected below.
        var session = new CreatorSession { Code = "AA*|R:Man|", Race = "Man", Orbiting = false, CameraPosition = [1, 2, 3], CameraRotation = [0, 0, 0, 2], WindowWidth = 900, WindowHeight = 700 };
        Assert.True(store.Save(session with { Code = "older" }));
        Assert.True(store.Save(session));

        var back = store.Load()!;
        Assert.Equal("AA*|R:Man|", back.Code);
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), back.Position);
        Assert.Equal(System.Numerics.Quaternion.Identity, back.Rotation);
        Assert.Equal((900, 700), (back.WindowWidth, back.WindowHeight));
        Assert.Equal(new[] { SessionStore.FileName }, Directory.GetFiles(_folder).Select(Path.GetFileName));
    }

    /// <summary>
    /// A null expectation means no session at all: the first text is not valid JSON and the second
    /// is an array, not an object. The third loads, but one number is no position and a rotation of
    /// length zero cannot be normalised, so both read as null.
    /// </summary>
    [Theory]
    [InlineData("{ cut short", null)]
    [InlineData("[1, 2]", null)]
    [InlineData("{\"CameraPosition\": [1], \"CameraRotation\": [0, 0, 0, 0]}", "")]
    public void A_damaged_session_reads_as_none_or_without_its_damaged_parts(string text, string? expected)
    {
        Directory.CreateDirectory(_folder);
        File.WriteAllText(Path.Combine(_folder, SessionStore.FileName), text);
        var back = new SessionStore(_folder).Load();
        if (expected == null) { Assert.Null(back); return; }
        Assert.NotNull(back);
        Assert.Null(back!.Position);
        Assert.Null(back.Rotation);
    }
}
