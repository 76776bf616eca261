using System.Numerics;
using Korvane.Platform.Animation;

namespace Korvane.Game.Content;

/// <summary>
/// Authors a clip as a sequence of whole poses: each key gives the Euler angles (pitch, yaw, roll,
/// degrees) of the joints it names, and every other joint of the model goes back to rest. So every
/// clip drives the same joints, and a state change never leaves a limb in another clip's pose.
/// Angles: a negative pitch swings a hanging limb forward; a positive roll swings it to the right.
/// </summary>
public sealed class PoseClip
{
    private readonly string _name;
    private readonly bool _loop;
    private readonly string[] _joints;
    private readonly List<(float Time, Dictionary<string, Vector3> Angles, Dictionary<string, Vector3> Positions)> _keys = new();
    private readonly Dictionary<string, Vector3> _restPositions = new(StringComparer.Ordinal);
    private readonly List<string> _scaled = new();
    private readonly List<(float Time, string Operation)> _events = new();
    private readonly List<AnimationTrack> _extra = new();
    private Easing _easing = Easing.EaseInOut;

    public PoseClip(string name, bool loop, IEnumerable<string> joints)
    {
        _name = name;
        _loop = loop;
        _joints = joints.ToArray();
    }

    /// <summary>Joints whose position is also keyed, with their rest positions.</summary>
    public PoseClip Moves(string joint, Vector3 rest)
    {
        _restPositions[joint] = rest;
        return this;
    }

    /// <summary>Joints whose scale is also keyed (rest 1; set in a key with the name followed by "^").</summary>
    public PoseClip Scales(string joint)
    {
        _scaled.Add(joint);
        return this;
    }

    public PoseClip Ease(Easing easing)
    {
        _easing = easing;
        return this;
    }

    /// <summary>A pose at <paramref name="time"/>: joint angles, and offsets from rest for moving joints (names ending in "@").</summary>
    public PoseClip Key(float time, params (string Joint, Vector3 Value)[] values)
    {
        var angles = new Dictionary<string, Vector3>(StringComparer.Ordinal);
        var positions = new Dictionary<string, Vector3>(StringComparer.Ordinal);
        foreach (var (joint, value) in values)
        {
            if (joint.EndsWith('@'))
            {
                positions[joint[..^1]] = value;
            }
            else if (joint.EndsWith('^'))
            {
                positions[joint] = value;
            }
            else
            {
                angles[joint] = value;
            }
        }

        _keys.Add((time, angles, positions));
        return this;
    }

    /// <summary>The same pose as an earlier key, again at <paramref name="time"/> (closing a loop).</summary>
    public PoseClip Repeat(float time, int keyIndex)
    {
        var k = _keys[keyIndex];
        _keys.Add((time, k.Angles, k.Positions));
        return this;
    }

    public PoseClip Event(float time, string operation)
    {
        _events.Add((time, operation));
        return this;
    }

    public PoseClip Track(AnimationTrack track)
    {
        _extra.Add(track);
        return this;
    }

    public AnimationClip Build() => Build(_name, 1f, reverse: false);

    /// <summary>The clip played backwards and retimed to <paramref name="length"/> seconds (events are not carried over).</summary>
    public AnimationClip BuildReversed(string name, float length)
    {
        float total = _keys.Count > 0 ? _keys[^1].Time : 0f;
        return Build(name, total > 0f ? length / total : 1f, reverse: true);
    }

    private AnimationClip Build(string name, float timeScale, bool reverse)
    {
        float total = _keys.Count > 0 ? _keys[^1].Time : 0f;
        float T(float t) => (reverse ? total - t : t) * timeScale;
        var clip = new AnimationClip(name, _loop);
        foreach (string joint in _joints)
        {
            var keys = new Keyframe[_keys.Count];
            for (int i = 0; i < _keys.Count; i++)
            {
                Vector3 a = _keys[i].Angles.TryGetValue(joint, out var v) ? v : Vector3.Zero;
                keys[i] = new Keyframe(T(_keys[i].Time), new Vector4(a, 0f), _easing);
            }

            clip.EulerRotation(joint, keys);
        }

        foreach (var (joint, rest) in _restPositions)
        {
            var keys = new Keyframe[_keys.Count];
            for (int i = 0; i < _keys.Count; i++)
            {
                Vector3 o = _keys[i].Positions.TryGetValue(joint, out var v) ? v : Vector3.Zero;
                keys[i] = new Keyframe(T(_keys[i].Time), new Vector4(rest + o, 0f), _easing);
            }

            clip.Position(joint, keys);
        }

        foreach (string joint in _scaled)
        {
            var keys = new Keyframe[_keys.Count];
            for (int i = 0; i < _keys.Count; i++)
            {
                Vector3 sc = _keys[i].Positions.TryGetValue(joint + "^", out var v) ? v : Vector3.One;
                keys[i] = new Keyframe(T(_keys[i].Time), new Vector4(sc, 0f), _easing);
            }

            clip.Scale(joint, keys);
        }

        if (!reverse)
        {
            foreach (var t in _extra)
            {
                clip.Add(t);
            }

            foreach (var (time, op) in _events)
            {
                clip.Event(time, op);
            }
        }

        if (_keys.Count > 0)
        {
            clip.Length = MathF.Max(clip.Length, total * timeScale);
        }

        return clip;
    }

    /// <summary>Shorthand for a joint's angles in a key.</summary>
    public static (string, Vector3) J(string joint, float pitch, float yaw = 0f, float roll = 0f) => (joint, new Vector3(pitch, yaw, roll));

    /// <summary>The path with left and right swapped: each segment ending in L or R gets the other letter.</summary>
    public static string MirrorPath(string path)
    {
        string[] parts = path.Split('/');
        for (int i = 0; i < parts.Length; i++)
        {
            string p = parts[i];
            if (p.Length > 1 && (p[^1] == 'L' || p[^1] == 'R') && char.IsLower(p[^2]))
            {
                parts[i] = p[..^1] + (p[^1] == 'L' ? 'R' : 'L');
            }
        }

        return string.Join('/', parts);
    }

    /// <summary>Shorthand for a scaled joint's scale in a key.</summary>
    public static (string, Vector3) S(string joint, float scale) => (joint + "^", new Vector3(scale));

    /// <summary>Shorthand for a moving joint's offset from rest in a key.</summary>
    public static (string, Vector3) Off(string joint, float x, float y, float z) => (joint + "@", new Vector3(x, y, z));
}
