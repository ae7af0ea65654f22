/*
 * Checks the world's service registry, which holds one instance per type: Get throws when there is
 * none, TryGet returns null, GetOrAdd creates on first use and Set replaces.
 */
using Kelo.Engine.Core;
using Kelo.Engine.Scene;

namespace Kelo.Engine.Tests.Scene;

public class WorldServicesTests
{
    sealed class Saves { }

    [Fact]
    public void A_missing_service_throws_its_typed_exception_and_one_made_on_demand_is_made_once()
    {
        var world = new World();
        var missing = Assert.Throws<MissingServiceException>(() => world.Services.Get<Saves>());
        Assert.Equal(typeof(Saves), missing.ServiceType);
        Assert.Null(world.Services.TryGet<Saves>());

        // Both factories raise the same counter, so a final 1 proves that the second was not run.
        int made = 0;
        var first = world.Services.GetOrAdd(() => { made++; return new Saves(); });
        Assert.Same(first, world.Services.GetOrAdd(() => { made++; return new Saves(); }));
        Assert.Same(first, world.Services.Get<Saves>());
        Assert.Equal(1, made);

        var replaced = new Saves();
        world.Services.Set(replaced);
        Assert.Same(replaced, world.Services.Get<Saves>());
    }
}
