using Korvane.Platform.Hosting;

namespace Korvane.Platform.Events;

/// <summary>
/// The engine's event channel: components publish typed events (structs) and every subscriber of
/// that type receives them in one known phase of the frame, so the publisher and its listeners
/// never have to know each other or call each other both ways.
/// </summary>
/// <remarks>
/// <para><b>When.</b> Once a frame, right after the frame update and before timed sequences and
/// scheduled calls (see <see cref="Engine"/>'s frame order). What happens in the fixed steps (hits,
/// triggers) and in the frame update is therefore handled in the same frame, and what the handlers
/// start (a sequence, an animation trigger, a label's text) runs and shows in that frame too. Events
/// published later in the frame (by sequences, scheduled calls, animation events, the after-frame
/// update or destruction steps) are delivered at the next frame's delivery.</para>
/// <para><b>Order.</b> Events are delivered in the order they were published, across all types;
/// each one goes to its type's subscribers in the order they subscribed.</para>
/// <para><b>During a delivery.</b> An event published by a handler waits for the next delivery, so a
/// chain of reactions moves one step a frame and can never loop within one. A subscriber added
/// during a delivery gets events from the next delivery on; one removed during a delivery gets
/// nothing more, not even the rest of this delivery.</para>
/// <para><b>Failures.</b> A handler that throws is reported like a failing component step (logged,
/// counted in <see cref="Engine.ComponentErrorCount"/>, rethrown when the engine rethrows component
/// exceptions); the other subscribers still get the event.</para>
/// <para><b>Scenes.</b> Events never cross a scene switch: those still queued when a switch completes
/// are dropped with the objects they speak of. Subscriptions stay; components subscribe in
/// <c>OnEnable</c> and unsubscribe in <c>OnDisable</c>.</para>
/// <para>Subscribing a handler that is already subscribed does nothing. Publishing allocates nothing
/// once each type's buffer has grown to the busiest frame seen. The channel is single-threaded like
/// its engine.</para>
/// </remarks>
public sealed class EventChannel
{
    private readonly Engine _engine;
    private readonly Dictionary<Type, EventQueue> _queues = new();
    private readonly List<EventQueue> _queueList = new();

    // Which type's queue holds each pending event, in publish order.
    private EventQueue[] _order = new EventQueue[32];
    private int _orderCount;
    private int _orderHead;

    internal EventChannel(Engine engine) => _engine = engine;

    /// <summary>Events published and not yet delivered.</summary>
    public int PendingCount => _orderCount - _orderHead;

    /// <summary>True while handlers are being called.</summary>
    public bool IsDelivering { get; private set; }

    // Numbers the deliveries; a subscription joins at the one after the number current when it was made.
    internal int DeliverySerial { get; private set; }

    /// <summary>Queues <paramref name="e"/> for the next delivery.</summary>
    public void Publish<T>(in T e)
        where T : struct
    {
        EventQueue<T> queue = QueueOf<T>();
        queue.Enqueue(e);
        if (_orderCount == _order.Length)
        {
            Array.Resize(ref _order, _order.Length * 2);
        }

        _order[_orderCount++] = queue;
    }

    /// <summary>Calls <paramref name="handler"/> with every event of type <typeparamref name="T"/> from the next delivery on.</summary>
    public void Subscribe<T>(Action<T> handler)
        where T : struct
    {
        ArgumentNullException.ThrowIfNull(handler);
        QueueOf<T>().Subscribe(handler, DeliverySerial + 1);
    }

    /// <summary>Stops calling <paramref name="handler"/>, at once; false when it was not subscribed.</summary>
    public bool Unsubscribe<T>(Action<T> handler)
        where T : struct
        => handler is not null && _queues.TryGetValue(typeof(T), out EventQueue? queue) && ((EventQueue<T>)queue).Unsubscribe(handler);

    /// <summary>How many handlers receive events of type <typeparamref name="T"/>.</summary>
    public int SubscriberCount<T>()
        where T : struct
        => _queues.TryGetValue(typeof(T), out EventQueue? queue) ? ((EventQueue<T>)queue).SubscriberCount : 0;

    /// <summary>Delivers every event queued before this call; the engine calls it once a frame.</summary>
    internal void Deliver()
    {
        if (_orderCount == 0 || IsDelivering)
        {
            return;
        }

        IsDelivering = true;
        DeliverySerial++;
        int end = _orderCount;
        try
        {
            while (_orderHead < end)
            {
                EventQueue queue = _order[_orderHead];
                _order[_orderHead++] = null!;
                queue.DeliverNext(this);
            }
        }
        finally
        {
            IsDelivering = false;

            // What handlers published (or what a rethrown failure left) moves to the front for next time.
            int remaining = _orderCount - _orderHead;
            Array.Copy(_order, _orderHead, _order, 0, remaining);
            Array.Clear(_order, remaining, _orderCount - remaining);
            _orderCount = remaining;
            _orderHead = 0;
            for (int i = 0; i < _queueList.Count; i++)
            {
                _queueList[i].DropDelivered();
            }
        }
    }

    /// <summary>Drops every queued event (a scene switch completed).</summary>
    internal void Clear()
    {
        Array.Clear(_order, 0, _orderCount);
        _orderCount = 0;
        _orderHead = 0;
        for (int i = 0; i < _queueList.Count; i++)
        {
            _queueList[i].Clear();
        }
    }

    internal void ReportFailure(Delegate handler, Type eventType, Exception e) => _engine.ReportHandlerException(handler, "event " + eventType.Name, e);

    internal bool RethrowsFailures => _engine.RethrowComponentExceptions;

    private EventQueue<T> QueueOf<T>()
        where T : struct
    {
        if (_queues.TryGetValue(typeof(T), out EventQueue? existing))
        {
            return (EventQueue<T>)existing;
        }

        var queue = new EventQueue<T>();
        _queues.Add(typeof(T), queue);
        _queueList.Add(queue);
        return queue;
    }
}
