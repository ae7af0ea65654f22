using Kelo.AvatarLayer.Bodies;

namespace Kelo.AvatarLayer.Tests.Bodies;

/// <summary>Bodies generated once per test run, without touching the user's cache folder.</summary>
static class TestBodies
{
    static readonly Lazy<BodyModel>[] Models = Enum.GetValues<BodyKind>()
        .Select(k => new Lazy<BodyModel>(() => BodyStore.LoadBody(k, null).Model)).ToArray();

    public static BodyModel Get(BodyKind kind) => Models[(int)kind].Value;
}
