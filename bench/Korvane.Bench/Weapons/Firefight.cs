using System.Numerics;
using Korvane.Bench.Traffic;
using Korvane.Game.Content.City;
using Korvane.Game.Content.Props;
using Korvane.Game.Frontend;
using Korvane.Game.Weapons;
using Korvane.Platform.Hosting;
using Korvane.Platform.Kits.Traffic;
using Korvane.Platform.Mathematics;
using Korvane.Platform.Navigation;
using Korvane.Platform.Objects;
using Korvane.Platform.Physics;
using Korvane.Platform.Scenes;
using Korvane.Platform.Timing;

namespace Korvane.Bench.Weapons;

/// <summary>
/// A firefight in the content city: traffic driving its streets, enemy targets standing and
/// crossing in them, and rings of the game's guns spraying tracers and homing rockets through it
/// all (from the kit's pool, with their impacts, explosions and shells), their triggers held just
/// enough to keep a set number of rounds in flight. With no rounds asked for, the same city stands
/// ready with its guns idle: the baseline.
/// </summary>
internal sealed class Firefight
{
    private readonly List<WeaponLauncher> _guns = new();
    private readonly List<WeaponLauncher> _rocketGuns = new();

    private Firefight(Engine engine, GameObject bullet, GameObject rocket)
    {
        Engine = engine;
        Bullet = bullet;
        Rocket = rocket;
    }

    public Engine Engine { get; }

    public GameObject Bullet { get; }

    public GameObject Rocket { get; }

    public int Bullets { get; set; }

    public int Rockets { get; set; }

    public WeaponRegistry Registry { get; private set; } = null!;

    public Vector3 Focus { get; private set; }

    public List<TargetLog> Targets { get; } = new();

    public int Shots
    {
        get
        {
            int n = 0;
            foreach (WeaponLauncher g in _guns)
            {
                n += g.ShotCount;
            }

            foreach (WeaponLauncher g in _rocketGuns)
            {
                n += g.ShotCount;
            }

            return n;
        }
    }

    /// <summary>Rounds of each kind out of the pool now.</summary>
    public int BulletsInFlight => Registry.Pool.CreatedOf(Bullet) - Registry.Pool.StockOf(Bullet);

    public int RocketsInFlight => Registry.Pool.CreatedOf(Rocket) - Registry.Pool.StockOf(Rocket);

    public int Hits
    {
        get
        {
            int n = 0;
            foreach (TargetLog t in Targets)
            {
                n += t.Hits;
            }

            return n;
        }
    }

    /// <summary>
    /// The city headless (or drawn), 32 cars, 40 targets and the guns, asking for
    /// <paramref name="bullets"/> tracers and <paramref name="rockets"/> rockets in flight.
    /// </summary>
    public static Firefight Make(int bullets, int rockets, bool visuals = false, float fixedDelta = 0.02f)
    {
        CityLayout layout = CityGenerator.Generate(1);
        var build = new CityBuild();
        var scenes = new SceneCatalog().Add("City", scene => CityBuilder.Build(layout, scene, build, new CityBuildOptions { Visuals = visuals }));
        var engine = new Engine(new EngineOptions { Scenes = scenes, Seed = 7, FixedDeltaTime = fixedDelta, RethrowComponentExceptions = true });
        engine.Scenes.Load("City");
        engine.RunFrame(1.0 / 60.0);
        var fight = new Firefight(engine, Arsenal.Round(Economy.CarGuns[0]), Arsenal.Round(Economy.RobotGuns[1]))
        {
            Bullets = bullets,
            Rockets = rockets,
        };
        fight.Populate(build);
        return fight;
    }

    public void Dispose() => Engine.Dispose();

    private void Populate(CityBuild build)
    {
        Vector3 focus = build.Nodes[300].Transform.Position;
        Focus = focus;
        Engine.GetSystem<NavigationSystem>().FocusOverride = focus;
        Registry = new GameObject("WeaponRegistry").AddComponent<WeaponRegistry>();

        GameObject[] cars = [TrafficBenchmark.Car(0), TrafficBenchmark.Car(1), TrafficBenchmark.Car(2)];
        var nodes = build.Nodes.Where(n => Vector3.Distance(n.Transform.Position, focus) > 20f && Vector3.Distance(n.Transform.Position, focus) < 150f).ToList();
        var placed = new List<AIVehicle>();
        for (int attempt = 0; placed.Count < 32 && attempt < 5000; attempt++)
        {
            Node node = nodes[GameRandom.Range(0, nodes.Count)];
            if (placed.Any(c => Vector3.Distance(c.Transform.Position, node.Transform.Position) < 6f))
            {
                continue;
            }

            placed.Add(TrafficBenchmark.Place(cars[GameRandom.Range(0, 3)], node));
        }

        // Targets on the streets round the guns: standing, and crossing back and forth.
        for (int i = 0; i < 40; i++)
        {
            Node node = nodes[(i * 7) % nodes.Count];
            Vector3 at = node.Transform.Position + new Vector3(0f, 1f, 0f);
            var target = new GameObject("Target" + i) { Tag = "Enemy" };
            target.Transform.Position = at;
            target.AddComponent<BoxCollider>(b => b.Size = new Vector3(1f, 2f, 1f));
            if (i % 2 == 1)
            {
                target.AddComponent<Rigidbody>(b => b.IsKinematic = true);
                target.AddComponent<Pacer>(p => p.Span = 6f + (i % 5));
            }

            Targets.Add(target.AddComponent<TargetLog>());
        }

        // Two rings of guns over the focus, turning slowly: tracers and rockets along every street.
        for (int i = 0; i < 36; i++)
        {
            _guns.Add(Gun(Bullet, focus, i * 10f, 3f + (i % 4), -1.5f, l =>
            {
                l.FireRate = 0.012f;
                l.NumBullet = 2;
                l.Spread = 3f;
            }));
        }

        for (int i = 0; i < 16; i++)
        {
            _rocketGuns.Add(Gun(Rocket, focus, (i * 22.5f) + 7f, 9f, -4f, l =>
            {
                l.FireRate = 0.05f;
                l.Seeker = true;
            }));
        }

        new GameObject("Triggers").AddComponent<Triggers>(t => t.Fight = this);
    }

    private static WeaponLauncher Gun(GameObject round, Vector3 focus, float yaw, float height, float pitch, Action<WeaponLauncher> set)
    {
        var go = new GameObject("Gun");
        go.Transform.SetPositionAndRotation(focus + new Vector3(0f, height, 0f), Orientation.Euler(pitch, yaw, 0f));
        go.AddComponent<Turner>(t => t.DegreesPerSecond = 9f);
        return go.AddComponent<WeaponLauncher>(l =>
        {
            l.Missile = round;
            l.OnActive = true;
            l.ShowHUD = false;
            l.InfinityAmmo = true;
            l.Muzzle = Arsenal.MuzzleFlash();
            l.MuzzleLifeTime = Arsenal.MuzzleLifeTime;
            l.Shell = Arsenal.Shell();
            l.ShellLifeTime = Arsenal.ShellLifeTime;
            set(l);
        });
    }

    /// <summary>Holds the guns' triggers while fewer rounds than asked for are in flight.</summary>
    internal sealed class Triggers : Component
    {
        public Firefight? Fight;

        protected override void Update()
        {
            Firefight f = Fight!;
            bool bullets = f.BulletsInFlight < f.Bullets;
            foreach (WeaponLauncher g in f._guns)
            {
                g.isPressing = bullets;
            }

            bool rockets = f.RocketsInFlight < f.Rockets;
            foreach (WeaponLauncher g in f._rocketGuns)
            {
                g.isPressing = rockets;
            }
        }
    }

    /// <summary>Turns a gun about the vertical axis.</summary>
    internal sealed class Turner : Component
    {
        public float DegreesPerSecond;

        protected override void Update() => Transform.Rotate(0f, DegreesPerSecond * Time.DeltaTime, 0f, Space.World);
    }

    /// <summary>Walks a kinematic target back and forth across the street.</summary>
    internal sealed class Pacer : Component
    {
        public float Span = 6f;

        private Vector3 _home;
        private float _t;

        protected override void Start() => _home = Transform.Position;

        protected override void FixedUpdate()
        {
            _t += Time.DeltaTime;
            GetComponent<Rigidbody>()!.MovePosition(_home + new Vector3(MathF.Sin(_t * 0.8f) * Span, 0f, 0f));
        }
    }

    /// <summary>A target's hit-point record stand-in: counts what reaches it.</summary>
    internal sealed class TargetLog : Component
    {
        public int Hits;

        public void ApplyDamage(DamagePack pack) => Hits += pack.Damage > 0 ? 1 : 0;
    }
}
