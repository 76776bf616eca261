using System.Numerics;
using Korvane.Platform.Animation;
using Korvane.Platform.Objects;
using Korvane.Platform.Timing;

namespace Korvane.Platform.Tests.Animation;

/// <summary>Receives animation events and notes the game time of each.</summary>
internal sealed class EventProbe : Component
{
    public List<(string Name, float Time)> Calls = new();
    public List<int> Hits = new();

    public Action? OnStep;

    public void Step()
    {
        Calls.Add(("Step", Time.GameTime));
        OnStep?.Invoke();
    }

    public void Land() => Calls.Add(("Land", Time.GameTime));

    public void Hit(int amount) => Hits.Add(amount);

    public int Count(string name) => Calls.Count(c => c.Name == name);
}

/// <summary>A small model: a root with an arm, a hand under the arm, and a blade that can be shown.</summary>
internal static class Model
{
    public static GameObject Build(string name, AnimatorController controller, out Animator animator, out EventProbe probe)
    {
        var root = new GameObject(name);
        var arm = new GameObject("Arm", root);
        _ = new GameObject("Hand", arm);
        _ = new GameObject("Blade", root);
        probe = root.AddComponent<EventProbe>();
        animator = root.AddComponent<Animator>(a => a.Controller = controller);
        return root;
    }

    public static Transform Arm(this GameObject root) => root.Transform.Find("Arm")!;

    public static Transform Hand(this GameObject root) => root.Transform.Find("Arm/Hand")!;

    /// <summary>A clip that holds the arm at <paramref name="x"/> on the X axis.</summary>
    public static AnimationClip HoldArm(string name, float x, float length = 1f, bool loop = true)
        => new AnimationClip(name, loop) { Length = length }.Position("Arm", Keyframe.At(0f, new Vector3(x, 0f, 0f)));

    /// <summary>A clip that moves the arm from X 0 to X 10 over <paramref name="length"/> seconds.</summary>
    public static AnimationClip SlideArm(string name, float length = 1f, bool loop = false)
        => new AnimationClip(name, loop).Position("Arm", Keyframe.At(0f, Vector3.Zero), Keyframe.At(length, new Vector3(10f, 0f, 0f)));
}
