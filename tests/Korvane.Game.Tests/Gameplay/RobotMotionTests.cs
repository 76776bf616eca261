/*
 * Runs the real game scenes in an Engine, frame by frame with chosen frame lengths, and checks
 * where the robot ends up. StartLevel loads the gameplay scene and hands over the engine; the
 * tests then reach the robot through GameManager.instance, so that call has to come first.
 * AssertStanding compares the robot's feet with the ground that GroundUnder finds by a ray from
 * above. The arrow test compares against the interpolated pose, which is what gets drawn, and not
 * against the transform.
 */
using System.Numerics;
using Korvane.Game.Content.City;
using Korvane.Game.Core;
using Korvane.Game.Scenes;
using Korvane.Game.Scenes.Gameplay;
using Korvane.Platform.Hosting;
using Korvane.Platform.Kits.Character;
using Korvane.Platform.Objects;
using Korvane.Platform.Physics;
using Korvane.Platform.Settings;

namespace Korvane.Game.Tests.Gameplay;

/// <summary>
/// The robot in the real city of career level 1: it keeps its footing whatever a frame lasts (the
/// long first frame after a load, a stall of the machine, a fast time scale), and what rides with
/// it is drawn with it.
/// </summary>
public sealed class RobotMotionTests
{
    private const double Frame = 1.0 / 60.0;

    /// <summary>
    /// The last case reaches a long step another way: 1/60 s at ten times the speed is 1/6 s of
    /// game time.
    /// </summary>
    [Theory]
    [InlineData(0.15, 1f)]
    [InlineData(1.0 / 3.0, 1f)]
    [InlineData(1.0, 1f)]
    [InlineData(5.0, 1f)]
    [InlineData(Frame, 10f)]
    public void The_robot_stands_on_the_street_after_the_first_frame_of_the_level(double firstFrame, float timeScale)
    {
        using Engine engine = StartLevel(1);
        engine.Clock.TimeScale = timeScale;

        engine.RunFrame(firstFrame);
        // Three seconds of ordinary frames, so a robot that slipped through the street has time to
        // fall well below it.
        for (int i = 0; i < 180; i++)
        {
            engine.RunFrame(Frame);
        }

        AssertStanding();
    }

    [Theory]
    [InlineData(0.15)]
    [InlineData(1.0)]
    public void Stalls_while_walking_carry_the_robot_neither_through_the_street_nor_into_a_building(double stall)
    {
        using Engine engine = StartLevel(1);
        ThirdPersonController robot = GameManager.instance!.thirdPerson!;
        for (int i = 0; i < 60; i++)
        {
            engine.RunFrame(Frame);
        }

        // Due west across the street, up the kerb and into the building beyond, with a stall after every stride.
        Vector3 waist = robot.Transform.Position + new Vector3(0f, 1.5f, 0f);
        // Cast from 1.5 above the feet so that the ray clears the kerb and measures the distance
        // to the wall itself.
        Assert.True(Physics.Raycast(waist, -Vector3.UnitX, out RaycastHit ahead, 100f), $"no building west of {waist}");
        Assert.Equal(CityBuilder.BuildingsTag, ahead.Collider!.GameObject.Tag);
        // A new transform has no rotation, so with this camera the stick's left is west, the
        // direction of the ray.
        robot.CameraTransform = new GameObject("FacingNorth").Transform;
        robot.MoveOverride = new Vector2(-1f, 0f);
        // The way covered by one pair of frames, a stall and a normal one. The engine caps a long
        // frame at MaximumDeltaTime, so the stall counts only up to that.
        float stride = robot.WalkSpeed * (float)(Frame + Math.Min(stall, engine.Clock.MaximumDeltaTime));
        // Walks 5 units further than the wall is away, so a robot that could pass through it would
        // end up clearly beyond it.
        int strides = (int)MathF.Ceiling((ahead.Distance + 5f) / stride);
        for (int i = 0; i < strides; i++)
        {
            engine.RunFrame(stall);
            engine.RunFrame(Frame);
        }

        robot.MoveOverride = null;
        for (int i = 0; i < 60; i++)
        {
            engine.RunFrame(Frame);
        }

        AssertStanding();
        float reached = waist.X - robot.Transform.Position.X;
        // The robot's centre stops one radius short of the wall. Up to 0.1 more is allowed as a
        // gap, but nothing on the near side, which would mean it is inside the wall.
        Assert.InRange(reached, ahead.Distance - robot.Radius - 0.1f, ahead.Distance - robot.Radius);
    }

    [Fact]
    public void The_mission_arrow_rides_above_the_robot_where_it_is_drawn_at_144_frames_a_second()
    {
        using Engine engine = StartLevel(1);
        ThirdPersonController robot = GameManager.instance!.thirdPerson!;
        Transform pivot = GameObject.Find("MissionArrowPivot")!.Transform;
        float height = pivot.GameObject.GetComponent<ObjectivePointer>()!.height;
        robot.MoveOverride = new Vector2(0f, 1f);
        int between = 0;
        for (int i = 0; i < 144; i++)
        {
            engine.RunFrame(1.0 / 144);
            Physics.GetInterpolatedPose(robot.Transform, out Vector3 drawn, out _);
            Assert.Equal(drawn + new Vector3(0f, height, 0f), pivot.Position, new Vector3Near(1e-4f));
            // Counts the frames where the drawn pose and the transform differ; without them the
            // check above would hold even for an arrow tied to the transform.
            between += Vector3.Distance(drawn, robot.Transform.Position) > 0.01f ? 1 : 0;
        }

        // Most frames fall between two steps, where the drawn robot is not where its transform is.
        Assert.True(between > 72, $"only {between} of 144 frames drew the robot between steps");
    }

    /// <summary>
    /// Loads through the real scene catalog with settings held in memory. Exceptions in components
    /// are rethrown, so they fail the test. The caller owns the engine and disposes it.
    /// </summary>
    private static Engine StartLevel(int level)
    {
        var settings = SettingsStore.InMemory();
        settings.SetInt("CurrentLevel", level);
        var engine = new Engine(new EngineOptions { Scenes = GameScenes.CreateCatalog(), Settings = settings, RethrowComponentExceptions = true });
        engine.Scenes.Load(GamePlayScene.Name);
        // Gives the load at most 600 frames; the assertion after the loop reports one that never
        // finishes.
        for (int i = 0; i < 600 && engine.Scenes.Active.Name != GamePlayScene.Name; i++)
        {
            engine.RunFrame(Frame);
        }

        Assert.Equal(GamePlayScene.Name, engine.Scenes.Active.Name);
        return engine;
    }

    private static void AssertStanding()
    {
        ThirdPersonController robot = GameManager.instance!.thirdPerson!;
        Vector3 feet = robot.Transform.Position;
        float ground = GroundUnder(feet);
        Assert.True(MathF.Abs(feet.Y - ground) < 0.05f, $"the robot's feet are at {feet}, the ground under them at {ground:0.###}");
        Assert.True(robot.IsGrounded, $"the robot at {feet} is not grounded");
    }

    /// <summary>The top of whatever solid lies under a point, the robot itself left out.</summary>
    private static float GroundUnder(Vector3 point)
    {
        // Holds at most 16 hits; further solids under the point would be left out.
        var hits = new RaycastHit[16];
        int count = Physics.RaycastNonAlloc(new Vector3(point.X, 200f, point.Z), -Vector3.UnitY, hits, 400f, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore);
        // Stays at minus infinity when nothing is hit, which makes the height check in
        // AssertStanding fail instead of passing on a made-up ground.
        float top = float.NegativeInfinity;
        Transform robot = GameManager.instance!.robotPlayer!.Transform;
        for (int i = 0; i < count; i++)
        {
            // The ray starts above the robot and meets its colliders too; counting them would put
            // the ground at its head.
            if (!hits[i].Collider!.Transform.IsChildOf(robot))
            {
                top = MathF.Max(top, hits[i].Point.Y);
            }
        }

        return top;
    }

    private sealed class Vector3Near(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 x, Vector3 y) => Vector3.Distance(x, y) <= tolerance;

        /// <summary>
        /// Vectors within the tolerance count as equal and so must share a hash code; a constant is
        /// the simple way to guarantee that.
        /// </summary>
        public int GetHashCode(Vector3 obj) => 0;
    }
}
