using System.Diagnostics;
using System.Numerics;
using Korvane.Game.Content.Props;
using Korvane.Game.Frontend;
using Korvane.Game.Weapons;
using Korvane.Platform.Hosting;
using Korvane.Platform.Mathematics;
using Korvane.Platform.Objects;
using Korvane.Platform.Physics;
using Korvane.Platform.Scenes;

namespace Korvane.Bench.Weapons;

/// <summary>
/// About 500 tracers and 50 homing rockets kept in flight through the content city with its traffic
/// and targets, with their hits, impacts, explosions and shells, headless: the median frame of the
/// firefight, the same city with the guns idle (the baseline), the weapons' share of the frame, and
/// the bytes allocated per frame and per shot once warm (after a long fight has grown the pools to
/// their peaks, they were topped up by a quarter and every copy was out at once for a moment).
/// </summary>
public sealed class WeaponFrameBenchmark : IBenchmark
{
    private const int Batch = 60;
    private const int Rounds = 20;

    public string Name => "weapons.frame_ms";

    public void Run(Report report)
    {
        Firefight fight = Firefight.Make(520, 55);
        Firefight idle = Firefight.Make(0, 0);
        try
        {
            // Warm: every pool grows to the peaks of a long fight, every code path is compiled.
            RunFrames(fight.Engine, 3000);
            fight.Registry.Pool.WarmToPeaks(1.25f);
            RunFrames(fight.Engine, 600);
            RunFrames(idle.Engine, 600);

            int created = fight.Registry.Pool.CreatedTotal;
            var fightTimes = new double[Batch * Rounds];
            var idleTimes = new double[Batch * Rounds];
            long bytes = 0;
            int shots = fight.Shots;
            int hits = fight.Hits;
            int allocating = 0;
            long inFlight = 0;
            long rocketsInFlight = 0;
            for (int r = 0; r < Rounds; r++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                for (int i = 0; i < Batch; i++)
                {
                    long frameBytes = GC.GetAllocatedBytesForCurrentThread();
                    long start = Stopwatch.GetTimestamp();
                    fight.Engine.RunFrame(1.0 / 60.0);
                    fightTimes[(r * Batch) + i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                    allocating += GC.GetAllocatedBytesForCurrentThread() > frameBytes ? 1 : 0;
                    inFlight += fight.BulletsInFlight;
                    rocketsInFlight += fight.RocketsInFlight;
                }

                bytes += GC.GetAllocatedBytesForCurrentThread() - before;
                for (int i = 0; i < Batch; i++)
                {
                    long start = Stopwatch.GetTimestamp();
                    idle.Engine.RunFrame(1.0 / 60.0);
                    idleTimes[(r * Batch) + i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                }
            }

            int frames = Batch * Rounds;
            shots = fight.Shots - shots;
            hits = fight.Hits - hits;
            double median = BestBatchMedian(fightTimes);
            double baseline = BestBatchMedian(idleTimes);
            report.Note($"pooled copies made while measured: {fight.Registry.Pool.CreatedTotal - created}; medians of the least disturbed of {Rounds} batches of {Batch} frames (the machine is shared)");
            report.Note($"{inFlight / (double)frames:0} tracers and {rocketsInFlight / (double)frames:0} rockets in flight on average; {shots / (double)frames:0.0} shots and {hits / (double)frames:0.0} target hits a frame");
            report.Figure("weapons.frame_ms.firefight", median, "ms (median frame: city, traffic, targets and the firefight)");
            report.Figure("weapons.frame_ms.idle_baseline", baseline, "ms (median frame: the same city with the guns idle)");
            report.Figure(Name, median - baseline, "ms (the weapons' share of the median frame; goal <= 2)");
            report.Note($"{allocating} of {frames} frames allocated anything at all");
            report.Figure("weapons.alloc_bytes_per_frame", bytes / (double)frames, "B/frame after warm-up (goal 0)");
            report.Figure("weapons.alloc_bytes_per_shot", shots == 0 ? 0 : bytes / (double)shots, "B/shot after warm-up (goal 0)");
        }
        finally
        {
            fight.Dispose();
            idle.Dispose();
        }
    }

    private static void RunFrames(Engine engine, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            engine.RunFrame(1.0 / 60.0);
        }
    }

    private static double BestBatchMedian(double[] values)
    {
        double best = double.MaxValue;
        var batch = new double[Batch];
        for (int r = 0; r < values.Length / Batch; r++)
        {
            Array.Copy(values, r * Batch, batch, 0, Batch);
            Array.Sort(batch);
            best = Math.Min(best, batch[Batch / 2]);
        }

        return best;
    }
}

/// <summary>
/// Tracers at 300 m/s with a physics step of 1/60 s (5 m a step) fired at 0.2 m walls and 0.5 m
/// targets turned to every angle, at distances that land anywhere within a step: the shots that
/// should have hit and did not (goal 0).
/// </summary>
public sealed class TunnellingBenchmark : IBenchmark
{
    public string Name => "weapons.tunnelling";

    public void Run(Report report)
    {
        using var engine = new Engine(new EngineOptions { Scenes = new SceneCatalog(), FixedDeltaTime = 1f / 60f, RethrowComponentExceptions = true });
        engine.RunFrame(1.0 / 60.0);
        new GameObject("WeaponRegistry").AddComponent<WeaponRegistry>();
        var stats = new GunSpec("test", 0f, Damage: 0.5f, Range: 0.6f) { ProjectileSpeed = 300f };
        GameObject round = Arsenal.Round(stats);
        round.GetComponent<MoverBullet>()!.Speed = 300f;
        round.GetComponent<MoverBullet>()!.SpeedMax = 300f;
        round.GetComponent<MoverBullet>()!.Lifetime = 1;

        var walls = new List<Firefight.TargetLog>();
        var guns = new List<WeaponLauncher>();
        int index = 0;
        for (int yaw = 0; yaw < 360; yaw += 10)
        {
            for (int tilt = -60; tilt <= 60; tilt += 30)
            {
                for (int kind = 0; kind < 2; kind++)
                {
                    // Every shot on a lane of its own, its target at a distance that falls anywhere in a step.
                    Vector3 origin = new((index % 40) * 30f, 0f, (index / 40) * 30f);
                    Quaternion aim = Orientation.Euler(0f, yaw, 0f);
                    float distance = 20f + ((index * 1.37f) % 5f);
                    var target = new GameObject("Target" + index);
                    target.Transform.SetPositionAndRotation(origin + Vector3.Transform(new Vector3(0f, 0f, distance), aim), Orientation.Euler(tilt, yaw + (index * 11 % 90) - 45f, index * 7 % 40));
                    target.AddComponent<BoxCollider>(b => b.Size = kind == 0 ? new Vector3(2f, 2f, 0.2f) : new Vector3(0.5f, 0.5f, 0.5f));
                    walls.Add(target.AddComponent<Firefight.TargetLog>());
                    var gun = new GameObject("Gun" + index);
                    gun.Transform.SetPositionAndRotation(origin, aim);
                    guns.Add(gun.AddComponent<WeaponLauncher>(l =>
                    {
                        l.Missile = round;
                        l.OnActive = true;
                        l.ShowHUD = false;
                        l.Spread = 0f;
                        l.InfinityAmmo = true;
                    }));
                    index++;
                }
            }
        }

        for (int i = 0; i < 30; i++)
        {
            engine.RunFrame(1.0 / 60.0);
        }

        foreach (WeaponLauncher gun in guns)
        {
            gun.Shoot();
        }

        for (int i = 0; i < 60; i++)
        {
            engine.RunFrame(1.0 / 60.0);
        }

        int missed = walls.Count(w => w.Hits != 1);
        report.Note($"{walls.Count} shots at {walls.Count / 2} walls of 0.2 m and {walls.Count / 2} targets of 0.5 m, 5 m a step");
        report.Figure(Name, missed, "missed (goal 0)");
    }
}
