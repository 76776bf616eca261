using System.Linq.Expressions;
using System.Reflection;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Dynamics;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Korvane.Platform.Physics;

/// <summary>
/// The pieces of Jitter's state that have no public way in and that the game needs to reach: how
/// long a body has been still (Jitter puts a body to sleep once that passes its deactivation time),
/// which a reused body must clear; and the room of the tables Jitter grows as contacts come, which
/// a world that must not allocate in play makes while it loads. Each is reached through code
/// compiled or looked up once; if a Jitter version renames a field, that piece is simply skipped
/// (a reused body keeps its time, a table grows as Jitter grows it).
/// </summary>
internal static class JitterInternals
{
    private const BindingFlags Fields = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    private static readonly Action<JRigidBody>? ResetSleepTime = MakeReset();
    private static readonly Func<JRigidBody, HashSet<Arbiter>>? Contacts = MakeGetter<JRigidBody, HashSet<Arbiter>>("InternalContacts");
    private static readonly Func<JRigidBody, List<JRigidBody>>? Connections = MakeGetter<JRigidBody, List<JRigidBody>>("InternalConnections");
    private static readonly Func<Island, HashSet<JRigidBody>>? IslandBodies = MakeGetter<Island, HashSet<JRigidBody>>("InternalBodies");

    public static void ForgetStillTime(JRigidBody body) => ResetSleepTime?.Invoke(body);

    /// <summary>
    /// Room in a body's own lists for <paramref name="contacts"/> touching pairs, and in its island for
    /// <paramref name="islandBodies"/> bodies: Jitter makes them empty and grows them the first time
    /// a body touches that many.
    /// </summary>
    public static void ReserveContacts(JRigidBody body, int contacts, int islandBodies)
    {
        Contacts?.Invoke(body).EnsureCapacity(contacts);
        Connections?.Invoke(body).EnsureCapacity(contacts);
        if (body.Island is { } island)
        {
            IslandBodies?.Invoke(island).EnsureCapacity(islandBodies);
        }
    }

    /// <summary>
    /// Room in a new world for <paramref name="pairs"/> touching pairs and <paramref name="islands"/>
    /// islands of <paramref name="bodiesPerIsland"/> bodies: its table of pairs (kept in shards that each start empty), its step's
    /// working lists and stacks, and its pools of pair records and islands, which Jitter fills only
    /// as pairs and islands first come. Made once, while the scene that owns the world loads.
    /// </summary>
    public static void ReserveWorld(World world, int pairs, int islands, int bodiesPerIsland)
    {
        foreach (FieldInfo field in typeof(World).GetFields(Fields | BindingFlags.DeclaredOnly))
        {
            object? value = field.GetValue(world);
            switch (value)
            {
                case Stack<Arbiter> pool when field.Name == "arbiterPool":
                    pool.EnsureCapacity(pairs);
                    while (pool.Count < pairs)
                    {
                        pool.Push(new Arbiter());
                    }

                    break;
                case Stack<Island> pool when field.Name == "islandPool":
                    pool.EnsureCapacity(islands);
                    while (pool.Count < islands)
                    {
                        var island = new Island();
                        IslandBodies?.Invoke(island).EnsureCapacity(bodiesPerIsland);
                        pool.Push(island);
                    }

                    break;
                case not null when field.Name == "arbiters":
                    ReserveShards(value, pairs);
                    break;
                case not null when IsGrowable(value.GetType()):
                    // Lists, stacks, queues, sets and tables of the step: room for a pair each.
                    value.GetType().GetMethod(nameof(List<int>.EnsureCapacity), [typeof(int)])?.Invoke(value, [pairs]);
                    break;
                case not null when value.GetType().IsGenericType && value.GetType().Name.StartsWith("SlimBag", StringComparison.Ordinal):
                    ReserveBag(value, pairs);
                    break;
            }
        }
    }

    private static bool IsGrowable(Type type)
    {
        if (!type.IsGenericType)
        {
            return false;
        }

        Type definition = type.GetGenericTypeDefinition();
        return definition == typeof(List<>) || definition == typeof(Stack<>) || definition == typeof(Queue<>)
            || definition == typeof(HashSet<>) || definition == typeof(Dictionary<,>);
    }

    private static void ReserveShards(object sharded, int pairs)
    {
        if (sharded.GetType().GetField("dictionaries", Fields)?.GetValue(sharded) is not Array shards || shards.Length == 0)
        {
            return;
        }

        int each = (pairs / shards.Length) + 1;
        foreach (object? shard in shards)
        {
            shard?.GetType().GetMethod(nameof(Dictionary<int, int>.EnsureCapacity), [typeof(int)])?.Invoke(shard, [each]);
        }
    }

    // Jitter's own bag: an array and a count. An empty one takes a larger array.
    private static void ReserveBag(object bag, int size)
    {
        Type type = bag.GetType();
        FieldInfo? array = type.GetField("array", Fields);
        FieldInfo? counter = type.GetField("counter", Fields);
        if (array?.GetValue(bag) is Array items && counter?.GetValue(bag) is 0 && items.Length < size)
        {
            array.SetValue(bag, Array.CreateInstance(items.GetType().GetElementType()!, size));
        }
    }

    private static Action<JRigidBody>? MakeReset()
    {
        FieldInfo? field = typeof(JRigidBody).GetField("InternalSleepTime", Fields);
        if (field is null || field.FieldType != typeof(float))
        {
            return null;
        }

        ParameterExpression body = Expression.Parameter(typeof(JRigidBody), "body");
        return Expression.Lambda<Action<JRigidBody>>(Expression.Assign(Expression.Field(body, field), Expression.Constant(0f)), body).Compile();
    }

    private static Func<TOwner, TField>? MakeGetter<TOwner, TField>(string name)
        where TField : class
    {
        FieldInfo? field = typeof(TOwner).GetField(name, Fields);
        if (field is null || field.FieldType != typeof(TField))
        {
            return null;
        }

        ParameterExpression owner = Expression.Parameter(typeof(TOwner), "owner");
        return Expression.Lambda<Func<TOwner, TField>>(Expression.Field(owner, field), owner).Compile();
    }
}
