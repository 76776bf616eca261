using System.Numerics;
using Korvane.Platform.Mathematics;

namespace Korvane.Platform.Animation;

/// <summary>How a keyframe moves on to the next one.</summary>
public enum Easing
{
    Linear,
    EaseIn,
    EaseOut,
    EaseInOut,

    /// <summary>Holds the value until the next key.</summary>
    Step,
}

/// <summary>What a track drives on its part.</summary>
public enum TrackProperty
{
    /// <summary>Local position (X, Y, Z).</summary>
    Position,

    /// <summary>Local rotation as a quaternion (X, Y, Z, W), blended along the shortest arc.</summary>
    Rotation,

    /// <summary>Local rotation as Euler degrees (pitch, yaw, roll), blended per angle so turns past 180° are possible.</summary>
    EulerRotation,

    /// <summary>Local scale (X, Y, Z).</summary>
    Scale,

    /// <summary>The part's active flag (X above 0.5 is active); always stepped.</summary>
    Active,
}

/// <summary>A value at a time; <see cref="Easing"/> shapes the way to the next key.</summary>
public readonly record struct Keyframe(float Time, Vector4 Value, Easing Easing = Easing.Linear)
{
    public static Keyframe At(float time, Vector3 value, Easing easing = Easing.Linear) => new(time, new Vector4(value, 0f), easing);

    public static Keyframe At(float time, Quaternion value, Easing easing = Easing.Linear) => new(time, new Vector4(value.X, value.Y, value.Z, value.W), easing);

    public static Keyframe At(float time, bool active) => new(time, new Vector4(active ? 1f : 0f, 0f, 0f, 0f), Easing.Step);
}

/// <summary>
/// A moment in a clip at which the animated object's components get a message: the public
/// operation named <see cref="Operation"/> is called on every component that has it.
/// </summary>
public readonly record struct AnimationEvent(float Time, string Operation, object? Argument = null);

/// <summary>The keys of one property of one part, the part named by its path below the animated root ("" = the root).</summary>
public sealed class AnimationTrack
{
    private readonly Keyframe[] _keys;

    public AnimationTrack(string path, TrackProperty property, IEnumerable<Keyframe> keys)
    {
        Path = path ?? "";
        Property = property;
        _keys = keys.OrderBy(k => k.Time).ToArray();
        if (_keys.Length == 0)
        {
            throw new ArgumentException("A track needs at least one key.", nameof(keys));
        }
    }

    public string Path { get; }

    public TrackProperty Property { get; }

    public ReadOnlySpan<Keyframe> Keys => _keys;

    public float EndTime => _keys[^1].Time;

    /// <summary>The track's value at <paramref name="time"/> (held before the first key and after the last).</summary>
    public Vector4 Evaluate(float time)
    {
        Keyframe[] keys = _keys;
        if (time <= keys[0].Time || keys.Length == 1)
        {
            return keys[0].Value;
        }

        if (time >= keys[^1].Time)
        {
            return keys[^1].Value;
        }

        // Binary search for the segment [lo, lo + 1] holding the time.
        int lo = 0;
        int hi = keys.Length - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (keys[mid].Time <= time)
            {
                lo = mid;
            }
            else
            {
                hi = mid;
            }
        }

        Keyframe a = keys[lo];
        Keyframe b = keys[hi];
        float span = b.Time - a.Time;
        float u = span <= 0f ? 1f : (time - a.Time) / span;
        Easing easing = Property == TrackProperty.Active ? Easing.Step : a.Easing;
        float w = Ease(easing, u);
        if (Property == TrackProperty.Rotation)
        {
            Quaternion q = Quaternion.Slerp(AnimationMath.ToQuaternion(a.Value), AnimationMath.ToQuaternion(b.Value), w);
            return AnimationMath.ToVector(q);
        }

        return Vector4.Lerp(a.Value, b.Value, w);
    }

    public static float Ease(Easing easing, float u) => easing switch
    {
        Easing.Step => u >= 1f ? 1f : 0f,
        Easing.EaseIn => u * u,
        Easing.EaseOut => 1f - ((1f - u) * (1f - u)),
        Easing.EaseInOut => u * u * (3f - (2f * u)),
        _ => u,
    };
}

/// <summary>
/// Keyframed motion of a model's parts plus timed events. Clips are shared assets: many animators
/// (and every clone) play the same clip, each bound to its own parts.
/// </summary>
public sealed class AnimationClip
{
    private readonly List<AnimationTrack> _tracks = new();
    private AnimationEvent[] _events = [];
    private float? _length;

    public AnimationClip(string name, bool loop = false)
    {
        Name = name;
        Loop = loop;
    }

    public string Name { get; }

    public bool Loop { get; set; }

    /// <summary>Seconds; by default the time of the last key or event.</summary>
    public float Length
    {
        get
        {
            if (_length is { } l)
            {
                return l;
            }

            float end = 0f;
            foreach (var t in _tracks)
            {
                end = MathF.Max(end, t.EndTime);
            }

            foreach (var e in _events)
            {
                end = MathF.Max(end, e.Time);
            }

            return end;
        }

        set => _length = MathF.Max(0f, value);
    }

    public IReadOnlyList<AnimationTrack> Tracks => _tracks;

    /// <summary>Events in time order.</summary>
    public ReadOnlySpan<AnimationEvent> Events => _events;

    public AnimationClip Add(AnimationTrack track)
    {
        _tracks.Add(track);
        return this;
    }

    public AnimationClip Position(string path, params Keyframe[] keys) => Add(new AnimationTrack(path, TrackProperty.Position, keys));

    public AnimationClip Rotation(string path, params Keyframe[] keys) => Add(new AnimationTrack(path, TrackProperty.Rotation, keys));

    public AnimationClip EulerRotation(string path, params Keyframe[] keys) => Add(new AnimationTrack(path, TrackProperty.EulerRotation, keys));

    public AnimationClip Scale(string path, params Keyframe[] keys) => Add(new AnimationTrack(path, TrackProperty.Scale, keys));

    public AnimationClip Active(string path, params Keyframe[] keys) => Add(new AnimationTrack(path, TrackProperty.Active, keys));

    /// <summary>Adds an event calling <paramref name="operation"/> (with an optional argument) at <paramref name="time"/>.</summary>
    public AnimationClip Event(float time, string operation, object? argument = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(operation);
        var events = new AnimationEvent[_events.Length + 1];
        int i = 0;
        int j = 0;
        // Insert in time order; equal times keep the order they were added in.
        while (i < _events.Length && _events[i].Time <= time)
        {
            events[j++] = _events[i++];
        }

        events[j++] = new AnimationEvent(MathF.Max(0f, time), operation, argument);
        while (i < _events.Length)
        {
            events[j++] = _events[i++];
        }

        _events = events;
        return this;
    }

    public override string ToString() => $"AnimationClip({Name}, {Length:0.###} s)";
}

internal static class AnimationMath
{
    public static Quaternion ToQuaternion(Vector4 v) => new(v.X, v.Y, v.Z, v.W);

    public static Vector4 ToVector(Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static Vector4 EulerToVector(Vector4 euler) => ToVector(Orientation.Euler(euler.X, euler.Y, euler.Z));
}
