/*
 * Soaks the populated city for 10,800 fixed frames with a fixed seed, checking its rules as it
 * goes instead of only at the end. Each turn of the loop first moves the robot with Walk, then
 * runs one engine frame, then inspects the result, so the checks see the world as that frame left
 * it. Counts and positions of members are checked every frame, vehicle overlaps every third and
 * walking agents every tenth. Stand measures how long a vehicle has stayed in place, using anchors
 * kept between frames, and Why supplies the details for its failure message. The closing
 * assertions make sure enough members came and went for the run to mean something.
 */
using System.Numerics;
using Korvane.Game.Actors;
using Korvane.Game.Content.City;
using Korvane.Game.Core;
using Korvane.Game.Scenes;
using Korvane.Game.Tests.Content;
using Korvane.Platform.Hosting;
using Korvane.Platform.Kits.Movement;
using Korvane.Platform.Kits.Traffic;
using Korvane.Platform.Navigation;
using Korvane.Platform.Objects;
using Korvane.Platform.Settings;

namespace Korvane.Game.Tests.Actors;

/// <summary>
/// Three minutes of "GamePlay" in free mode (its fullest population) headless, the robot walking a
/// loop of streets round the centre (kept alive): the traffic flows, nobody leaves the ground, and
/// the live counts always match the members alive.
/// </summary>
public sealed class PopulatedCitySoakTests
{
    private const double Frame = 1.0 / 60.0;

    [Fact]
    public void Three_minutes_of_the_populated_city_round_a_moving_player_stay_sound()
    {
        var settings = SettingsStore.InMemory();
        settings.SetInt("CurrentLevel", 1);
        settings.SetInt("FreeMode", 1);
        using var engine = new Engine(new EngineOptions { Scenes = GameScenes.CreateCatalog(), Settings = settings, Seed = 11, RethrowComponentExceptions = true });
        engine.Scenes.Load(GamePlayScene.Name);
        engine.RunFrame(Frame);
        GameManager game = GameManager.instance!;
        game.DeactiveMissionDialog();
        // Health this large keeps enemy blows from ending the game during the run; gameOver is
        // checked after the loop.
        game.thirdPerson!.MaxHealth = 1e9f;
        game.thirdPerson.CurrentHealth = 1e9f;
        AIContoller ai = AIContoller.manager!;
        NavGrid grid = engine.GetSystem<NavigationSystem>().Grid!;
        Vector3[] loop = Loop();
        var anchors = new Dictionary<Component, (Vector3 At, double Since)>();
        // A set, so a member present for thousands of frames still counts once towards the total.
        var seen = new HashSet<PopulationMember>();
        int removed = 0;
        int chases = 0;
        double longestStand = 0;
        const int Frames = 60 * 180;
        for (int frame = 1; frame <= Frames; frame++)
        {
            Walk(game, loop, frame);
            engine.RunFrame(Frame);
            // Simulated time, not wall time: frame 600 is 10 s, however long the machine took.
            double now = frame * Frame;

            foreach (PopulationKind kind in Kinds)
            {
                IReadOnlyList<PopulationMember> members = ai.Members(kind);
                Assert.True(ai.CountOf(kind) >= 0, $"the {kind} count is {ai.CountOf(kind)}");
                // The list and the separate counter must agree after every frame, so a missed or
                // doubled count fails on the frame where it happens.
                Assert.Equal(members.Count, ai.CountOf(kind));
                foreach (PopulationMember m in members)
                {
                    Assert.True(m.IsCounted && m.GameObject.ActiveInHierarchy, $"a counted {kind} is not in the world");
                    Finite(m.Transform.Position, kind.ToString());
                    seen.Add(m);
                }
            }

            // Vehicles that drive (not wrecked, not off hunting the player) keep moving and keep apart.
            var driving = new List<AIVehicle>();
            foreach (PopulationMember m in ai.Members(PopulationKind.Vehicle).Concat(ai.Members(PopulationKind.EnemyVehicle)))
            {
                AIVehicle? v = m.GetComponent<AIVehicle>();
                bool hunting = m.GetComponent<EnemyVehicleChase>() is { IsChasing: true };
                // Adds one per hunting car per frame, so two cars hunting for one second add 120.
                // It is a measure of time, not a number of chases.
                chases += hunting ? 1 : 0;
                // Wrecked, disabled and hunting vehicles may stand still or touch others, so they
                // are left out of both the standing and the overlap checks.
                if (v is { IsActiveAndEnabled: true, IsCrashed: false } && !hunting)
                {
                    driving.Add(v);
                    longestStand = Math.Max(longestStand, Stand(anchors, v, now));
                }
                else
                {
                    anchors.Remove(m);
                }
            }

            // Patrols follow splines and are not in the population lists, so they are looked up in
            // the scene and held to the same standing limit.
            foreach (SplineMover patrol in engine.Scenes.FindComponents<SplineMover>())
            {
                Finite(patrol.Transform.Position, "a patrol");
                longestStand = Math.Max(longestStand, Stand(anchors, patrol, now));
            }

            if (frame % 3 == 0)
            {
                for (int i = 0; i < driving.Count; i++)
                {
                    // Starting at i + 1 compares each pair once and never a vehicle with itself.
                    for (int j = i + 1; j < driving.Count; j++)
                    {
                        // The limit is a squared distance: 100 means 10 m between centres. Only
                        // pairs nearer than that go on to the footprint test.
                        if (Vector3.DistanceSquared(driving[i].Transform.Position, driving[j].Transform.Position) < 100f)
                        {
                            Assert.False(Footprints.Overlap(driving[i], driving[j]), $"two vehicles inside each other at {driving[i].Transform.Position} and {driving[j].Transform.Position}");
                        }
                    }
                }
            }

            if (frame % 10 == 0)
            {
                foreach (NavAgent agent in engine.Scenes.FindComponents<NavAgent>())
                {
                    if (!agent.IsActiveAndEnabled)
                    {
                        continue;
                    }

                    Vector3 p = agent.Transform.Position;
                    Finite(p, agent.Name);
                    int cell = grid.CellAt(p);
                    // The sign is tested first, so a negative cell is never used to look up an
                    // area.
                    Assert.True(cell >= 0 && grid.AreaAt(cell) != NavArea.NotWalkable, $"{agent.Name} stands off the walkable ground at {p}");
                    // The centimetre of slack absorbs rounding between the agent's height and the
                    // grid's.
                    Assert.True(p.Y >= grid.HeightAt(cell) - 0.01f, $"{agent.Name} is under the ground at {p}");
                }
            }

            // Worked out afresh each frame, not added up, so a member that is counted again drops
            // out. Only the value from the last frame is used.
            removed = seen.Count(m => !m.IsCounted);
        }

        Assert.False(game.gameOver);
        // Without these lower bounds an empty city would pass every check in the loop.
        Assert.True(seen.Count > 60, $"only {seen.Count} members in three minutes");
        Assert.True(removed > 20, "members were cleared behind the player");
        Console.WriteLine($"soak: {seen.Count} members spawned, {removed} gone; longest stand of a driving vehicle {longestStand:0.0} s; chase frames {chases}; at the end {ai.currentHumans} people, {ai.currentHumanEnemies} soldiers, {ai.currentVehicles} cars, {ai.currentVehiclesEnemies} enemy cars");
    }

    private static readonly PopulationKind[] Kinds = [PopulationKind.Pedestrian, PopulationKind.EnemyHuman, PopulationKind.Vehicle, PopulationKind.EnemyVehicle];

    /// <summary>
    /// Returns the seconds since the vehicle was last more than 1 m from its anchor, and fails
    /// above 10. Distance is taken from the anchor, not from the previous frame, so slow progress
    /// counts: anchored at 20 s and 0.9 m away at 25 s gives 5, while 1.1 m away sets a new anchor
    /// and gives 0.
    /// </summary>
    private static double Stand(Dictionary<Component, (Vector3 At, double Since)> anchors, Component vehicle, double now)
    {
        Vector3 p = vehicle.Transform.Position;
        if (!anchors.TryGetValue(vehicle, out var anchor) || Vector3.Distance(p, anchor.At) > 1f)
        {
            anchors[vehicle] = (p, now);
            return 0;
        }

        double stood = now - anchor.Since;
        Assert.True(stood <= 10.0, $"{vehicle.Name} has stood at {p} for {stood:0.0} s ({Why(vehicle)})");
        return stood;
    }

    /// <summary>
    /// Describes a stuck vehicle by its driver's state and what lies within 12 m, or by its
    /// patrol's holding state. With neither component the text is empty.
    /// </summary>
    private static string Why(Component vehicle)
    {
        if (vehicle.GetComponent<AIVehicle>() is { } v)
        {
            // Colliders are mapped to the object that owns their rigidbody, so Distinct lists a
            // body with several colliders once.
            string near = string.Join("; ", Korvane.Platform.Physics.Physics.OverlapSphere(p(v), 12f).Select(c => c.AttachedRigidbody?.GameObject ?? c.GameObject).Distinct()
                .Select(o => o.GetComponent<AIVehicle>() is { } w ? $"{o.Name}@{o.Transform.Position} fwd {o.Transform.Forward} v {w.Speed:0.0} blocked {w.BlockedSeconds:0.0} crashed {w.IsCrashed} en {w.Enabled} chase {o.GetComponent<EnemyVehicleChase>()?.IsChasing}" : o.Name + (o.GetComponent<NavAgent>() is null ? "" : "(agent)")));
            return $"fwd {v.Transform.Forward}, speed {v.Speed:0.0}, blocked {v.BlockedSeconds:0.0} s, at a junction {v.IsWaitingAtJunction}, gave up {v.GiveUps}, reversing {v.IsReversing}, near: {near}";
        }

        return vehicle.GetComponent<PatrolDriving>() is { } patrol ? $"patrol holding {patrol.IsHolding}" : "";

        static Vector3 p(Component c) => c.Transform.Position;
    }

    /// <summary>
    /// Catches NaN and infinity by name, because a NaN compares false and could slip through the
    /// distance checks.
    /// </summary>
    private static void Finite(Vector3 p, string what)
        => Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z), $"{what} is at {p}");

    /// <summary>The robot along the pavements round the centre at 7 m/s.</summary>
    private static void Walk(GameManager game, Vector3[] loop, int frame)
    {
        float total = 0f;
        for (int i = 1; i < loop.Length; i++)
        {
            total += Vector3.Distance(loop[i - 1], loop[i]);
        }

        // The place follows from the frame number alone, so it cannot drift: frame 600 is 10 s, or
        // 70 m along the loop, wrapped round at its full length.
        float d = (float)(frame * Frame * 7.0) % total;
        for (int i = 1; i < loop.Length; i++)
        {
            float leg = Vector3.Distance(loop[i - 1], loop[i]);
            if (d <= leg)
            {
                Transform robot = game.robotPlayer!.Transform;
                Vector3 at = Vector3.Lerp(loop[i - 1], loop[i], d / leg);
                // Only X and Z are set; the robot keeps the height it already has.
                robot.Position = new Vector3(at.X, robot.Position.Y, at.Z);
                return;
            }

            // Takes off the finished leg so that d is measured from the next corner: 130 m with a
            // first leg of 100 m leaves 30 m on the second.
            d -= leg;
        }
    }

    /// <summary>
    /// Finds the roads nearest to 130 m on each side of the centre and steps 9 m inwards from each,
    /// so a road at x -128 gives a path at x -119. The first corner is repeated at the end because
    /// Walk only joins neighbouring points.
    /// </summary>
    private static Vector3[] Loop()
    {
        CityLayout layout = CityGenerator.Generate(GamePlayScene.CitySeed);
        float Near(List<float> roads, float to) => roads.MinBy(r => MathF.Abs(r - to));
        float x0 = Near(layout.RoadsAlongZ, -130f) + 9f;
        float x1 = Near(layout.RoadsAlongZ, 130f) - 9f;
        float z0 = Near(layout.RoadsAlongX, -130f) + 9f;
        float z1 = Near(layout.RoadsAlongX, 130f) - 9f;
        return [new(x0, 0f, z0), new(x1, 0f, z0), new(x1, 0f, z1), new(x0, 0f, z1), new(x0, 0f, z0)];
    }
}
