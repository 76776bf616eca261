/*
 * Pins down when and in what order the engine's event channel delivers. Publish only queues an
 * event; each frame hands out the queue after Update and before the sequences, so anything
 * published during or after that delivery waits for the next frame. Chatter publishes from several
 * frame phases and logs sending and receiving in one list, which makes the order visible. The
 * other tests subscribe small handlers, publish, run frames and compare what was heard.
 */
using System.Collections;
using Korvane.Platform.Hosting;
using Korvane.Platform.Objects;
using Korvane.Platform.Scenes;

namespace Korvane.Platform.Tests.Events;

internal readonly record struct Ping(string From, int Number);

internal readonly record struct Pong(GameObject Source);

/// <summary>Publishes from every frame phase and writes the phases and what it receives into one log.</summary>
internal sealed class Chatter : Component
{
    public List<string> Log = new();
    /// <summary>
    /// Goes up in Update, so a fixed step, which runs earlier in the frame, still publishes the
    /// number of the frame before.
    /// </summary>
    public int Frame;

    public void OnPing(Ping e) => Log.Add($"got {e.From}{e.Number}");

    protected override void OnEnable()
    {
        Korvane.Platform.Hosting.Engine.Current.Events.Subscribe<Ping>(OnPing);
        StartSequence(Sequence());
    }

    /// <summary>
    /// The engine may already be gone when the component is disabled, hence CurrentOrNull. The
    /// method passed is the one given to Subscribe, so both delegates compare equal.
    /// </summary>
    protected override void OnDisable() => Korvane.Platform.Hosting.Engine.CurrentOrNull?.Events.Unsubscribe<Ping>(OnPing);

    protected override void FixedUpdate() => Publish("fixed");

    protected override void Update()
    {
        Frame++;
        Publish("update");
        Publish("update");
    }

    protected override void LateUpdate() => Publish("late");

    private void Publish(string from)
    {
        // Logged before publishing, so this entry marks the sending and the later "got" entry the
        // delivery.
        Log.Add("publish " + from);
        Korvane.Platform.Hosting.Engine.Current.Events.Publish(new Ping(from, Frame));
    }

    private IEnumerator Sequence()
    {
        while (true)
        {
            // Yields before it logs, so the first step of the sequence writes nothing and each
            // later one writes a line.
            yield return null;
            Log.Add("sequence");
        }
    }
}

public sealed class EventChannelTests
{
    [Fact]
    public void Events_from_the_fixed_steps_and_the_update_are_delivered_in_publish_order_before_the_sequences()
    {
        using var engine = TestEngine.Create();
        var chatter = new GameObject("chatter").AddComponent<Chatter>();
        // Too short for a fixed step. It brings Frame to 1 and leaves one "late" event queued, as
        // LateUpdate runs after the delivery.
        engine.RunFrame(0.001);
        chatter.Log.Clear();

        // 0.02 s: one fixed step this frame.
        engine.RunFrame(0.02);

        // "late1" is left over from the first frame and so leads the queue. "fixed1" was sent
        // before Update raised the number to 2. The "late" event published last has no "got"
        // entry, because it waits for the next frame.
        Assert.Equal(
            new[]
            {
                "publish fixed", "publish update", "publish update",
                "got late1", "got fixed1", "got update2", "got update2",
                "sequence", "publish late",
            },
            chatter.Log);
    }

    [Fact]
    public void Order_holds_across_types_and_subscribers_hear_in_the_order_they_subscribed()
    {
        using var engine = TestEngine.Create();
        var log = new List<string>();
        engine.Events.Subscribe<Ping>(e => log.Add("first " + e.From));
        engine.Events.Subscribe<Pong>(e => log.Add("pong " + e.Source.Name));
        engine.Events.Subscribe<Ping>(e => log.Add("second " + e.From));

        engine.Events.Publish(new Ping("a", 0));
        engine.Events.Publish(new Pong(new GameObject("b")));
        engine.Events.Publish(new Ping("c", 0));
        // Counts events, not handler calls: these three events make five log entries.
        Assert.Equal(3, engine.Events.PendingCount);
        engine.Frames(1);

        Assert.Equal(new[] { "first a", "second a", "pong b", "first c", "second c" }, log);
        Assert.Equal(0, engine.Events.PendingCount);
    }

    [Fact]
    public void Changes_made_by_handlers_during_a_delivery_take_effect_from_the_next_delivery()
    {
        using var engine = TestEngine.Create();
        var log = new List<string>();
        void Late(Ping e) => log.Add("late " + e.From);
        void Leaver(Ping e) => log.Add("leaver " + e.From);
        void Host(Ping e)
        {
            log.Add("host " + e.From);
            // Acts on "a" alone; republishing on "echo" as well would queue a new event at every
            // delivery.
            if (e.From == "a")
            {
                engine.Events.Subscribe<Ping>(Late);
                engine.Events.Unsubscribe<Ping>(Leaver);
                engine.Events.Publish(new Ping("echo", 0));
            }
        }

        engine.Events.Subscribe<Ping>(Host);
        engine.Events.Subscribe<Ping>(Host);
        engine.Events.Subscribe<Ping>(Leaver);
        engine.Events.Publish(new Ping("a", 0));
        // Belongs to the same delivery as "a". Late was subscribed while "a" was handled and still
        // does not hear "b", so a new subscription counts from the next delivery, while a removal
        // works at once.
        engine.Events.Publish(new Ping("b", 0));
        engine.Frames(1);

        // Subscribed twice, heard once; the leaver misses "a" too, as it left before its turn.
        Assert.Equal(new[] { "host a", "host b" }, log);
        // The echo published by the handler is still waiting.
        Assert.Equal(1, engine.Events.PendingCount);

        log.Clear();
        engine.Frames(1);
        Assert.Equal(new[] { "host echo", "late echo" }, log);
    }

    [Fact]
    public void A_failing_handler_is_reported_like_a_component_step_and_the_others_still_hear()
    {
        // Built directly to turn rethrowing off; the engine from TestEngine.Create lets a
        // handler's exception out of RunFrame, as the next test relies on.
        using var engine = new Engine(new EngineOptions { RethrowComponentExceptions = false });
        var chatter = new GameObject("chatter").AddComponent<Chatter>();
        var heard = new List<string>();
        // Subscribed before the handler that records, so that one is reached only if the channel
        // carries on after the exception.
        engine.Events.Subscribe<Pong>(_ => throw new InvalidOperationException("boom"));
        engine.Events.Subscribe<Pong>(e => heard.Add(e.Source.Name));

        engine.Events.Publish(new Pong(chatter.GameObject));
        engine.Frames(1);

        Assert.Equal(new[] { "chatter" }, heard);
        Assert.Equal(1, engine.ComponentErrorCount);
        // Chatter's update events were queued behind the failing one in the same frame and must
        // still arrive.
        Assert.Contains("got update1", chatter.Log);
    }

    [Fact]
    public void When_failures_are_rethrown_the_events_after_the_failing_one_wait_for_the_next_delivery()
    {
        using var engine = TestEngine.Create();
        var heard = new List<string>();
        engine.Events.Subscribe<Ping>(e =>
        {
            heard.Add(e.From);
            if (e.From == "bad")
            {
                throw new InvalidOperationException("boom");
            }
        });
        engine.Events.Publish(new Ping("bad", 0));
        engine.Events.Publish(new Ping("next", 0));

        Assert.Throws<InvalidOperationException>(() => engine.RunFrame(TestEngine.Frame));
        // The failing event has left the queue although its handler threw. It is not delivered
        // again, so the last assertion hears "bad" once.
        Assert.Equal(1, engine.Events.PendingCount);
        engine.Frames(1);

        Assert.Equal(new[] { "bad", "next" }, heard);
    }

    [Fact]
    public void Queued_events_do_not_cross_a_scene_switch()
    {
        var scenes = new SceneCatalog().Add("next", _ => Build());
        using var engine = TestEngine.Create(scenes);
        var heard = new List<string>();
        engine.Events.Subscribe<Ping>(e => heard.Add(e.From));
        new GameObject("chatter").AddComponent<Chatter>();
        engine.Frames(1);
        heard.Clear();

        // Its after-frame update publishes once more, after this frame's delivery and before the switch.
        engine.Scenes.Load("next");
        engine.Frames(1);
        // The event sent by LateUpdate is dropped by the switch, not delivered in the new scene.
        Assert.Equal(0, engine.Events.PendingCount);
        heard.Clear();

        // The subscription was made on the engine before the switch and still works after it: the
        // queue is emptied, the subscriber stays.
        engine.Events.Publish(new Ping("new scene", 0));
        engine.Frames(1);
        Assert.Equal(new[] { "new scene" }, heard);

        static IEnumerable<float> Build()
        {
            yield break;
        }
    }

    [Fact]
    public void Publishing_and_delivering_allocate_nothing_once_warm()
    {
        using var engine = TestEngine.Create();
        var source = new GameObject("source");
        int heard = 0;
        engine.Events.Subscribe<Pong>(_ => heard++);
        void Frame()
        {
            for (int i = 0; i < 100; i++)
            {
                engine.Events.Publish(new Pong(source));
            }

            engine.RunFrame(TestEngine.Frame);
        }

        // Warms up with the same load as the measured frames, so that the queue has already grown
        // to 100 events. It also counts in the total: 21 frames × 100 = 2100.
        Frame();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 0; f < 20; f++)
        {
            Frame();
        }

        // Pong is a struct, so boxing even one event would show up here.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(2100, heard);
    }
}
