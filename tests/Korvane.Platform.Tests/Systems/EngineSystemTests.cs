/*
 * Checks that a system added to the engine in the middle of a phase joins from the next phase on,
 * while the systems already there are still visited once each. Adding plants an Early from inside
 * its own BeginFrame, and the tallies kept by Counting show which phases each system saw.
 */
using Korvane.Platform.Hosting;

namespace Korvane.Platform.Tests.Systems;

public class EngineSystemTests
{
    [Fact]
    public void A_system_added_during_a_phase_joins_from_the_next_phase_and_shifts_nobody()
    {
        using var engine = TestEngine.Create();
        var first = new First { SortOrder = 10 };
        var adder = new Adding { SortOrder = 20 };
        var last = new Last { SortOrder = 30 };
        engine.AddSystem(first);
        engine.AddSystem(adder);
        engine.AddSystem(last);

        engine.Frames(1);
        Assert.Equal((1, 1), (first.Begins, last.Begins));
        // Early arrived during frame 1's BeginFrame, so it misses that phase (0) but takes part in
        // the same frame's Draw (1). Its first BeginFrame comes with frame 2.
        Assert.Equal(0, adder.Added!.Begins);
        Assert.Equal(1, adder.Added.Draws);

        engine.Frames(1);
        Assert.Equal((2, 2, 1), (first.Begins, last.Begins, adder.Added.Begins));
    }

    private class Counting : EngineSystem
    {
        public int SortOrder { get; init; }

        public int Begins { get; private set; }

        public int Draws { get; private set; }

        public override int Order => SortOrder;

        protected internal override void BeginFrame() => Begins++;

        protected internal override void Draw() => Draws++;
    }

    private sealed class Adding : Counting
    {
        public Early? Added { get; private set; }

        protected internal override void BeginFrame()
        {
            base.BeginFrame();
            // BeginFrame runs again in frame 2; without this check a second Early would replace
            // the one whose counts the test reads.
            if (Added is null)
            {
                // Sorted before everyone: inserting it must not make the walk visit a system twice.
                Added = new Early();
                Engine.AddSystem(Added);
            }
        }
    }

    private sealed class First : Counting
    {
    }

    private sealed class Last : Counting
    {
    }

    private sealed class Early : Counting
    {
        public override int Order => 0;
    }
}
