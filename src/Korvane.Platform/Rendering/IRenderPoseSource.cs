using System.Numerics;
using Korvane.Platform.Objects;

namespace Korvane.Platform.Rendering;

/// <summary>
/// Supplies the pose to draw an object at when it differs from its transform: physics bodies are
/// drawn between their last two fixed steps so motion stays smooth at any frame rate.
/// </summary>
public interface IRenderPoseSource
{
    bool TryGetInterpolatedPose(Transform transform, out Vector3 position, out Quaternion rotation);
}
