/*
 * Checks that SendMessage finds methods by name and passes value types to them without boxing or
 * mixing up nested sends. HitReceiver adds up what it gets, so a lost, repeated or altered
 * delivery shows in its totals. The allocation tests first send or prepare the messages, then
 * compare the thread's allocated bytes around the deliveries alone.
 */
using Korvane.Platform.Objects;

namespace Korvane.Platform.Tests.Objects;

public class ValueMessageTests
{
    [Fact]
    public void A_value_message_reaches_receivers_of_its_type_of_another_number_kind_and_without_a_parameter()
    {
        using var engine = TestEngine.Create();
        var go = new GameObject("target");
        var hit = go.AddComponent<HitReceiver>();
        go.SendMessage("Take", new Hit(7, 2));
        go.SendMessage("Take", new Hit(5, 1));
        // The int 3 arrives at a float parameter as 3f, and the 4 sent to Ping is dropped because
        // that method takes nothing.
        go.SendMessage("Scale", 3);
        go.SendMessage("Ping", 4);
        // A name without a receiver must pass silently and leave the totals alone.
        go.SendMessage("NobodyHasThis", new Hit(1, 1));

        // Damage is 7 + 5 and the hits are 2 + 1.
        Assert.Equal(12, hit.Damage);
        Assert.Equal(3, hit.Hits);
        Assert.Equal(3f, hit.Scaled);
        Assert.Equal(1, hit.Pings);
    }

    [Fact]
    public void A_nested_value_message_does_not_disturb_the_one_being_delivered()
    {
        using var engine = TestEngine.Create();
        var go = new GameObject("target");
        var first = go.AddComponent<HitReceiver>(r => r.Forward = true);
        var second = go.AddComponent<HitReceiver>();

        go.SendMessage("Take", new Hit(10, 1));

        // The first receiver passes on half; the second then gets its own 10 and the forwarded 5.
        Assert.Equal(15, first.Damage);
        // The first receiver's forward reaches both while its own message is still under way, so
        // the second gets 5 and then 10. If the nested send overwrote the outer value, it would
        // end at 10.
        Assert.Equal(15, second.Damage);
    }

    [Fact]
    public void A_value_message_allocates_nothing_once_its_receiver_is_known()
    {
        using var engine = TestEngine.Create();
        var go = new GameObject("target");
        var hit = go.AddComponent<HitReceiver>();
        // These rounds pay for finding the receiver's methods, so the measured loop contains
        // delivery only. They also count in the total: 100 + 1000 = 1100.
        for (int i = 0; i < 100; i++)
        {
            go.SendMessage("Take", new Hit(1, 1));
            go.SendMessage("Ping", i);
        }

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++)
        {
            go.SendMessage("Take", new Hit(1, 1));
            go.SendMessage("Ping", i);
        }

        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
        Assert.Equal(1100, hit.Damage);
    }

    [Fact]
    public void A_message_prepared_for_a_scene_costs_nothing_at_its_first_delivery_to_any_of_its_classes()
    {
        using var engine = TestEngine.Create();
        var hidden = new GameObject("hidden");
        hidden.AddComponent<PreparedReceiver>();
        // Hidden while the scene is prepared, so preparation has to cover inactive objects as well
        // as the active child.
        hidden.SetActive(false);
        var parent = new GameObject("parent");
        var child = new GameObject("child", parent);
        child.AddComponent<OtherPreparedReceiver>();

        // The first typed delivery of a value type in the process costs a little once, whatever the class.
        var warm = new GameObject("warm");
        warm.AddComponent<HitReceiver>();
        warm.SendMessage("Take", new Hit(1, 1));
        Messaging.PrepareMessageInScene<Hit>(parent.Scene!, "Take");
        // Activated before the first reading, so the cost of enabling is not measured.
        hidden.SetActive(true);
        long before = GC.GetAllocatedBytesForCurrentThread();
        hidden.SendMessage("Take", new Hit(3, 1));
        child.SendMessage("Take", new Hit(4, 1));
        // The answer is kept in a local and asserted later, so the measured stretch holds no
        // assertion.
        bool accepts = Messaging.Accepts(typeof(OtherPreparedReceiver), "Take", typeof(Hit));
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.True(accepts);
        Assert.Equal(3, hidden.GetComponent<PreparedReceiver>()!.Damage);
        Assert.Equal(4, child.GetComponent<OtherPreparedReceiver>()!.Damage);
    }

    /// <summary>
    /// A value type, so boxing it on the way to a receiver would show up as allocated bytes.
    /// </summary>
    internal readonly record struct Hit(int Damage, int Count);

    internal sealed class HitReceiver : Component
    {
        public bool Forward;
        public int Damage;
        public int Hits;
        public float Scaled;
        public int Pings;

        public void Take(Hit hit)
        {
            Damage += hit.Damage;
            Hits += hit.Count;
            // The strict limit ends the chain: 10 is forwarded as 5, and 5 is not forwarded again.
            // The forwarded hit carries a count of 0, so Hits is not raised twice.
            if (Forward && hit.Damage > 5)
            {
                GameObject.SendMessage("Take", new Hit(hit.Damage / 2, 0));
            }
        }

        public void Scale(float factor) => Scaled += factor;

        public void Ping() => Pings++;
    }

    // Classes no other test sends to, so their first delivery here is really the first.
    internal sealed class PreparedReceiver : Component
    {
        public int Damage;

        public void Take(Hit hit) => Damage += hit.Damage;
    }

    internal sealed class OtherPreparedReceiver : Component
    {
        public int Damage;

        public void Take(Hit hit) => Damage += hit.Damage;
    }
}
