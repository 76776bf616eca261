using System.Linq.Expressions;
using System.Reflection;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Korvane.Platform.Physics;

/// <summary>
/// The one piece of Jitter's body state that has no public setter and that a reused body must
/// clear: how long it has been still (Jitter puts a body to sleep once that passes its
/// deactivation time). Reached through a setter compiled once, so a reuse costs a call and
/// allocates nothing; if a Jitter version renames the field, reused bodies simply keep the time.
/// </summary>
internal static class JitterInternals
{
    private static readonly Action<JRigidBody>? ResetSleepTime = MakeReset();

    public static void ForgetStillTime(JRigidBody body) => ResetSleepTime?.Invoke(body);

    private static Action<JRigidBody>? MakeReset()
    {
        FieldInfo? field = typeof(JRigidBody).GetField("InternalSleepTime", BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
        if (field is null || field.FieldType != typeof(float))
        {
            return null;
        }

        ParameterExpression body = Expression.Parameter(typeof(JRigidBody), "body");
        return Expression.Lambda<Action<JRigidBody>>(Expression.Assign(Expression.Field(body, field), Expression.Constant(0f)), body).Compile();
    }
}
