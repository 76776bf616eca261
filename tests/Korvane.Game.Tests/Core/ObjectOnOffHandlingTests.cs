/*
 * Checks that the ambience switch hides active walkers, remembers them in ObjectsFound and later
 * restores just those. One engine runs the whole sequence: off, on, destroy a walker, off, on.
 */
using System.Numerics;
using Korvane.Game.Core;
using Korvane.Platform.Hosting;
using Korvane.Platform.Kits.Walking;
using Korvane.Platform.Objects;

namespace Korvane.Game.Tests.Core;

public sealed class ObjectOnOffHandlingTests
{
    [Fact]
    public void Switching_off_hides_the_active_walkers_and_switching_on_brings_back_those_it_hid()
    {
        using var engine = new Engine(new EngineOptions { RethrowComponentExceptions = true });
        var clowns = new GameObject("Clowns");
        Object_on_off_handling handling = new GameObject("Ambience").AddComponent<Object_on_off_handling>(h => h.Clowns = clowns);
        // The AICharacterControl component is what makes these objects walkers for the switch.
        GameObject Walker(string name)
        {
            var w = new GameObject(name);
            w.Transform.Position = new Vector3(0f, 0f, 0f);
            w.AddComponent<AICharacterControl>();
            return w;
        }

        GameObject a = Walker("A");
        GameObject b = Walker("B");
        GameObject resting = Walker("Resting");
        // Put to rest before the first switch-off, so it must neither be listed nor be woken
        // later.
        resting.SetActive(false);
        engine.RunFrame(1.0 / 60.0);

        // Despite the method's name, false switches off and true switches on.
        handling.ObjectOff(false);
        Assert.False(a.ActiveSelf);
        Assert.False(b.ActiveSelf);
        Assert.False(clowns.ActiveSelf);
        // The comparison is ordered, so A must come before B.
        Assert.Equal([a, b], handling.ObjectsFound);

        // Switching on brings back those it hid, not one that was off before; the next switch-off finds only the walkers left.
        handling.ObjectOff(true);
        Assert.True(a.ActiveSelf && b.ActiveSelf && clowns.ActiveSelf);
        Assert.False(resting.ActiveSelf);
        a.Destroy();
        // The frame lets the destruction take effect before walkers are searched for again.
        engine.RunFrame(1.0 / 60.0);
        handling.ObjectOff(false);
        Assert.Equal([b], handling.ObjectsFound);
        handling.ObjectOff(true);
        Assert.True(b.ActiveSelf);
    }
}
