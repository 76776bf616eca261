/*
 * Queues events of one value type in an array and hands them, oldest first, to the subscribed
 * handlers. Enqueue appends at the tail, and DeliverNext takes one event from the head and calls
 * the handlers in subscription order. Delivered slots are reclaimed only by DropDelivered or
 * Clear, so the array keeps growing until one of them runs. The non-generic base lets a channel
 * drive queues of different event types alike.
 */
using System.Runtime.CompilerServices;

namespace Korvane.Platform.Events;

/// <summary>The channel's view of one event type's queue.</summary>
internal abstract class EventQueue
{
    /// <summary>Hands the oldest queued event to the subscribers.</summary>
    public abstract void DeliverNext(EventChannel channel);

    /// <summary>Forgets the events handed out, keeping the ones queued after them.</summary>
    public abstract void DropDelivered();

    public abstract void Clear();
}

/// <summary>The queued events and the subscribers of one event type.</summary>
internal sealed class EventQueue<T> : EventQueue
    where T : struct
{
    private T[] _items = new T[8];
    /// <summary>
    /// Slots from _head up to _count wait for delivery; those below _head were handed out.
    /// </summary>
    private int _head;
    private int _count;

    // Replaced, never changed in place: a delivery walks the array it read while subscriptions change.
    private Subscription[] _subscriptions = [];

    public int SubscriberCount => _subscriptions.Length;

    public void Enqueue(in T e)
    {
        if (_count == _items.Length)
        {
            Array.Resize(ref _items, _items.Length * 2);
        }

        _items[_count++] = e;
    }

    /// <summary>
    /// A handler equal to one already present is ignored, and the earlier entry keeps its own
    /// firstDelivery.
    /// </summary>
    public void Subscribe(Action<T> handler, int firstDelivery)
    {
        foreach (Subscription s in _subscriptions)
        {
            if (s.Handler.Equals(handler))
            {
                return;
            }
        }

        var grown = new Subscription[_subscriptions.Length + 1];
        _subscriptions.CopyTo(grown, 0);
        grown[^1] = new Subscription(handler, firstDelivery);
        _subscriptions = grown;
    }

    public bool Unsubscribe(Action<T> handler)
    {
        Subscription[] current = _subscriptions;
        for (int i = 0; i < current.Length; i++)
        {
            if (current[i].Handler.Equals(handler))
            {
                // A delivery under way may still hold the old array; the flag makes it skip this
                // handler.
                current[i].Removed = true;
                var shrunk = new Subscription[current.Length - 1];
                Array.Copy(current, 0, shrunk, 0, i);
                Array.Copy(current, i + 1, shrunk, i, current.Length - i - 1);
                _subscriptions = shrunk;
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// The caller must make sure an event is waiting, as nothing here compares _head with _count.
    /// </summary>
    public override void DeliverNext(EventChannel channel)
    {
        T e = _items[_head];
        if (RuntimeHelpers.IsReferenceOrContainsReferences<T>())
        {
            // A delivered event must not keep the objects it names alive.
            _items[_head] = default;
        }

        // Advanced before any handler runs, so a handler that clears the queue leaves _head at 0,
        // and an exception that escapes does not cause the event to be delivered again.
        _head++;
        Subscription[] subscriptions = _subscriptions;
        int serial = channel.DeliverySerial;
        for (int i = 0; i < subscriptions.Length; i++)
        {
            Subscription s = subscriptions[i];
            // A subscription with FirstDelivery 6 is passed over while the serial is 5 and called
            // from 6 on.
            if (s.Removed || s.FirstDelivery > serial)
            {
                continue;
            }

            try
            {
                s.Handler(e);
            }
            catch (Exception ex) when (!channel.RethrowsFailures)
            {
                channel.ReportFailure(s.Handler, typeof(T), ex);
            }
        }
    }

    public override void DropDelivered()
    {
        if (_head == 0)
        {
            return;
        }

        // With _head 3 and _count 5, the two waiting events move to slots 0 and 1, and slots 2 to
        // 4 are cleared if T holds references.
        int remaining = _count - _head;
        Array.Copy(_items, _head, _items, 0, remaining);
        if (RuntimeHelpers.IsReferenceOrContainsReferences<T>())
        {
            Array.Clear(_items, remaining, _count - remaining);
        }

        _count = remaining;
        _head = 0;
    }

    public override void Clear()
    {
        if (RuntimeHelpers.IsReferenceOrContainsReferences<T>())
        {
            Array.Clear(_items, 0, _count);
        }

        _count = 0;
        _head = 0;
    }

    private sealed class Subscription(Action<T> handler, int firstDelivery)
    {
        public Action<T> Handler { get; } = handler;

        public int FirstDelivery { get; } = firstDelivery;

        public bool Removed { get; set; }
    }
}
