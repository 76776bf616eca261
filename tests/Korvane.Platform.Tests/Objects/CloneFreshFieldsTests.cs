/*
 * Checks that fields marked NonCloned begin in a clone at their initializers' values, whatever the
 * template holds by then, while ordinary fields are copied.
 */
using System.Numerics;
using Korvane.Platform.Objects;

namespace Korvane.Platform.Tests.Objects;

/// <summary>Runtime state a component keeps out of its clones, with initializers that are not the type's default.</summary>
internal sealed class Registered : Component
{
    [NonCloned]
    public int Slot = -1;

    [NonCloned]
    public bool Dirty = true;

    [NonCloned]
    public List<int> Seen = new();

    public int Configured;
}

public sealed class CloneFreshFieldsTests
{
    [Fact]
    public void A_clone_starts_its_non_cloned_fields_as_a_new_component_does_and_gets_lists_of_its_own()
    {
        using var engine = TestEngine.Create();
        GameObject template = GameObject.NewTemplate("Agent");
        Registered original = template.AddComponent<Registered>(r => r.Configured = 7);
        // Moves each marked field away from its initializer, so a copied value would show up in
        // the clones.
        original.Slot = 3;
        original.Dirty = false;
        original.Seen.Add(1);

        Registered a = template.Clone(Vector3.Zero, Quaternion.Identity).GetComponent<Registered>()!;
        Registered b = template.Clone(Vector3.Zero, Quaternion.Identity).GetComponent<Registered>()!;

        // -1 and true come from the initializers; zeroed fields would read 0 and false. Configured
        // is unmarked and keeps its 7.
        Assert.Equal((-1, true, 7), (a.Slot, a.Dirty, a.Configured));
        Assert.Empty(a.Seen);
        Assert.NotSame(a.Seen, b.Seen);
        Assert.NotSame(original.Seen, a.Seen);
    }
}
