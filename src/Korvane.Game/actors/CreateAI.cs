using System.Numerics;
using Korvane.Game.Core;
using Korvane.Platform.Kits.Traffic;
using Korvane.Platform.Mathematics;
using Korvane.Platform.Navigation;
using Korvane.Platform.Objects;
using Korvane.Platform.Physics;
using Korvane.Platform.Rendering;
using Korvane.Platform.Timing;
using TrafficVehicle = Korvane.Platform.Kits.Traffic.AIVehicle;

namespace Korvane.Game.Actors;

/// <summary>
/// The population spawner: tops pedestrians, enemy humans, enemy vehicles and civilian vehicles up
/// to the controller's maxima around its own position, one spawn attempt per population every
/// <see cref="InstantiateTime"/> seconds. People are placed on the walkable point nearest a random
/// point within 200 units; vehicles at path nodes — enemies 20 to 30 units away, civilians 50 to
/// 250 — on the lane of the node, headed along it. The enemy populations switch on 5 s after its
/// first frame; in a career level every enemy human is an objective enemy, and the level brings in
/// as many as its record asks for. Members come from the shared pools of their templates.
/// </summary>
public sealed class CreateAI : Component
{
    public const float HumanSpawnRadius = 200f;
    public const float PedestrianClearance = 25f;
    public const float EnemyVehicleReach = 30f;
    public const float EnemyVehicleNearest = 20f;
    public const float CivilianVehicleReach = 3000f;
    public const float CivilianVehicleNearest = 50f;
    public const float VehicleFarthest = 250f;
    public const float EnemiesAfter = 5f;

    /// <summary>Nearer than this, a vehicle is not spawned where the player can see it appear.</summary>
    public const float PopInDistance = 150f;

    public int nodeMask = Physics.AllLayers;
    public float InstantiateTime = 2f;
    public float vehicleTimer;
    public float humanTimer;
    public float enemyHumanTimer;
    public float vehicleTimerEnemy;
    public bool createVehicles = true;
    public bool createVehiclesEnemies;
    public bool createHumans = true;
    public bool createHumanEnemies;

    [NonCloned]
    public AIContoller? AICScript;

    /// <summary>The vehicle created last.</summary>
    [NonCloned]
    public GameObject? AiVehicleCreated;

    /// <summary>The template chosen for the current vehicle spawn.</summary>
    [NonCloned]
    public GameObject? AIVehicle;

    /// <summary>Clearance radius around a node for a vehicle spawn.</summary>
    public float offsetDistance = 25f;

    /// <summary>Lane chosen on a two-way node (1 or 2).</summary>
    public int randomWay;

    /// <summary>
    /// People are placed up to 200 units away but cleared beyond their clear distance (150; an
    /// unseen pedestrian, a non-objective enemy): when set, a spot beyond it is drawn again (a few
    /// times) instead of spawning someone who would be removed on the next frame.
    /// </summary>
    public bool keepEnemiesInReach = true;

    /// <summary>Draws of a spot a spawn of people may take when <see cref="keepEnemiesInReach"/>.</summary>
    public int enemySpotDraws = 4;

    [NonCloned]
    private Collider[] _found = null!;

    [NonCloned]
    private Collider[] _nodes = null!;

    public void EnableEnemy()
    {
        createHumanEnemies = true;
        createVehiclesEnemies = true;
    }

    protected override void Awake()
    {
        AICScript = AIContoller.manager;
        _found = new Collider[256];
        _nodes = new Collider[1024];
    }

    protected override void Start() => Schedule(nameof(EnableEnemy), EnemiesAfter);

    protected override void Update()
    {
        AIContoller? ai = AICScript.Exists() ? AICScript : AICScript = AIContoller.manager;
        if (ai is null)
        {
            return;
        }

        float t = Time.DeltaTime;
        if (createHumans && ai.humansTemplates.Length > 0 && Countdown(ref humanTimer, t))
        {
            SpawnHuman(ai, ai.humansTemplates, PopulationKind.Pedestrian);
            humanTimer = InstantiateTime;
        }

        if (createHumanEnemies && ai.humansEnemyTemplates.Length > 0 && Countdown(ref enemyHumanTimer, t))
        {
            SpawnHuman(ai, ai.humansEnemyTemplates, PopulationKind.EnemyHuman);
            enemyHumanTimer = InstantiateTime;
        }

        if (createVehiclesEnemies)
        {
            // The tutorial level keeps its streets empty once the enemies are on.
            if (StoredSettingsManager.GetCurrentLevel() == 0 && InCareer)
            {
                return;
            }

            if (Countdown(ref vehicleTimerEnemy, t))
            {
                SpawnAtNodes(ai, enemy: true);
            }
        }

        if (createVehicles && Countdown(ref vehicleTimer, t))
        {
            SpawnAtNodes(ai, enemy: false);
        }
    }

    private static bool InCareer => CityRun.InCareer;

    /// <summary>True when the countdown is at 0; otherwise it moves towards 0 and this population waits.</summary>
    private static bool Countdown(ref float timer, float t)
    {
        if (timer <= 0f)
        {
            timer = 0f;
            return true;
        }

        timer = MathF.Max(0f, timer - t);
        return false;
    }

    private void SpawnHuman(AIContoller ai, GameObject[] templates, PopulationKind kind)
    {
        bool enemy = kind == PopulationKind.EnemyHuman;
        bool career = enemy && InCareer;
        if (!HasRoom(ai, kind, career))
        {
            return;
        }

        GameObject template = templates[GameRandom.Range(0, templates.Length)];
        if (template is null || !FindSpot(ai, template, !career, out NavHit hit))
        {
            return;
        }

        if (!enemy && HumanOrVehicleNear(hit.Position))
        {
            return;
        }

        GameObject member = ObjectPool.Shared(template).Take(hit.Position, Quaternion.Identity);
        CountIn(ai, member, kind);
        if (enemy)
        {
            Strengthen(member, ai.enemyStrength);
        }

        if (career && member.GetComponent<EnemyDestroyer>() is { } destroyer)
        {
            destroyer.isObjectiveEnemy = true;
        }
    }

    /// <summary>
    /// The walkable point nearest a random point within 200 units. For someone the distance rule
    /// would clear at once, spots beyond the clear distance are drawn again.
    /// </summary>
    private bool FindSpot(AIContoller ai, GameObject template, bool clearable, out NavHit hit)
    {
        float reach = float.MaxValue;
        if (clearable && keepEnemiesInReach)
        {
            reach = template.GetComponent<EnemyDestroyer>()?.clearDistance ?? template.GetComponent<DestroySceneObject>()?.clearDistance ?? float.MaxValue;
        }

        Vector3 from = ai.player?.Position ?? Transform.Position;
        int draws = reach < float.MaxValue ? Math.Max(1, enemySpotDraws) : 1;
        for (int i = 0; i < draws; i++)
        {
            Vector3 candidate = Transform.Position + (GameRandom.InsideUnitSphere * HumanSpawnRadius);
            if (NavMesh.SamplePosition(candidate, out hit, HumanSpawnRadius, NavMesh.AllAreas)
                && Vector3.DistanceSquared(hit.Position, from) <= reach * reach)
            {
                return true;
            }
        }

        hit = default;
        return false;
    }

    /// <summary>Below the population's maximum; a career level's enemy humans also stop at what its objective asks for.</summary>
    private static bool HasRoom(AIContoller ai, PopulationKind kind, bool career)
    {
        if (ai.CountOf(kind) >= ai.MaxOf(kind))
        {
            return false;
        }

        if (!career)
        {
            return true;
        }

        int wanted = CityRun.ObjectiveEnemies;
        return ai.currentHumanEnemies + ai.defeatedHumanEnemies < wanted;
    }

    private bool HumanOrVehicleNear(Vector3 point)
    {
        int n = Physics.OverlapSphereNonAlloc(point, PedestrianClearance, _found, Physics.AllLayers, QueryTriggerInteraction.Ignore);
        bool near = false;
        for (int i = 0; i < n; i++)
        {
            near |= IsTagged(_found[i], "Human", "Vehicle");
            _found[i] = null!;
        }

        return near;
    }

    /// <summary>A spawn attempt at every path node in reach, starting from a random one so the members spread.</summary>
    private void SpawnAtNodes(AIContoller ai, bool enemy)
    {
        if (ai.vehiclesTemplates.Length == 0)
        {
            return;
        }

        Vector3 here = Transform.Position;

        // Civilians are looked for within 3000 units, but only nodes nearer than 250 qualify.
        float reach = enemy ? EnemyVehicleReach : MathF.Min(CivilianVehicleReach, VehicleFarthest);
        float nearest = enemy ? EnemyVehicleNearest : CivilianVehicleNearest;
        int n = Physics.OverlapSphereNonAlloc(here, reach, _nodes, nodeMask, QueryTriggerInteraction.Collide);
        int first = n > 0 ? GameRandom.Range(0, n) : 0;
        for (int k = 0; k < n; k++)
        {
            Collider c = _nodes[(first + k) % n];
            float d = Vector3.Distance(here, c.Transform.Position);
            if (d > nearest && d < VehicleFarthest && !(!enemy && d < PopInDistance && InView(c.Transform.Position)) && c.GetComponent<Node>() is { } node)
            {
                SpawnVehicle(ai, node, enemy);
                if (enemy)
                {
                    vehicleTimerEnemy = InstantiateTime;
                }
                else
                {
                    vehicleTimer = InstantiateTime;
                }
            }
        }

        Array.Clear(_nodes, 0, n);
    }

    /// <summary>
    /// True when <paramref name="point"/> lies in the view of the camera that draws: a car that
    /// appears there pops in before the player's eyes (and, at speed, in the player's lane).
    /// </summary>
    private static bool InView(Vector3 point)
    {
        if (Camera.Main is not { } camera)
        {
            return false;
        }

        Transform eye = camera.Transform;
        Vector3 to = point - eye.Position;
        float ahead = Vector3.Dot(to, eye.Forward);
        if (ahead <= 0f)
        {
            return false;
        }

        // A cone round the wider of the two view angles, with a margin for the car's size.
        float halfVertical = camera.ViewFieldOfView * 0.5f * (MathF.PI / 180f);
        float halfWide = MathF.Atan(MathF.Tan(halfVertical) * MathF.Max(1f, camera.Aspect)) + 0.1f;
        return ahead >= to.Length() * MathF.Cos(MathF.Min(halfWide, 1.5f));
    }

    private void SpawnVehicle(AIContoller ai, Node node, bool enemy)
    {
        PopulationKind kind = enemy ? PopulationKind.EnemyVehicle : PopulationKind.Vehicle;
        if (ai.CountOf(kind) >= ai.MaxOf(kind) || !NodeFree(node))
        {
            return;
        }

        GameObject[] templates = enemy ? ai.vehiclesEnemyTemplates : ai.vehiclesTemplates;
        int choices = enemy ? templates.Length : Math.Min(3, templates.Length);
        AIVehicle = choices > 0 ? templates[GameRandom.Range(0, choices)] : null;
        if (AIVehicle is null)
        {
            return;
        }

        Vector3 at = node.Transform.Position;
        GameObject vehicle;
        if (Physics.Raycast(at, -Vector3.UnitY, out RaycastHit hit, 50f, ~CityNodeLayers(node), QueryTriggerInteraction.Ignore))
        {
            vehicle = ObjectPool.Shared(AIVehicle).Take(hit.Point + new Vector3(0f, 0.5f, 0f), Quaternion.Identity);
            CountIn(ai, vehicle, kind);
            if (enemy)
            {
                Strengthen(vehicle, ai.enemyStrength);
            }

            AiVehicleCreated = vehicle;
        }
        else if (AiVehicleCreated is { ActiveInHierarchy: true } last)
        {
            // Nothing under the node: the vehicle made last is placed here instead.
            vehicle = last;
        }
        else
        {
            return;
        }

        vehicle.Name = enemy ? "AIVehicleEnemy" : "AIVehicle";
        if (vehicle.GetComponent<TrafficVehicle>() is { } driver)
        {
            PlaceOnLane(vehicle.Transform, driver, node);
        }
    }

    private void PlaceOnLane(Transform vehicle, TrafficVehicle driver, Node node)
    {
        Transform n = node.Transform;
        if (node.mode != Node.TwoWay)
        {
            driver.wayMove = TrafficVehicle.TowardsNext;
            driver.myStatue = TrafficVehicle.PreviousPoint;
            LookAt(vehicle, node.nextNode);
            driver.currentNode = n;
            driver.nextNode = node.nextNode;
            float r = GameRandom.Range(-node.widthDistance, node.widthDistance);
            vehicle.Position = vehicle.TransformPoint(new Vector3(r * 0.5f, 0f, 0f));
            return;
        }

        randomWay = GameRandom.Range(1, 3);
        if (randomWay == 1)
        {
            driver.wayMove = TrafficVehicle.TowardsPrevious;
            driver.myStatue = TrafficVehicle.NextPoint;
            LookAt(vehicle, node.previousNode);
            driver.currentNode = n;
            driver.nextNode = node.nextNode;
        }
        else
        {
            driver.wayMove = TrafficVehicle.TowardsNext;
            driver.myStatue = TrafficVehicle.PreviousPoint;
            LookAt(vehicle, node.nextNode);
            driver.currentNode = n;
            driver.nextNode = node.previousNode;
        }

        vehicle.Position = vehicle.TransformPoint(new Vector3(node.widthDistance, 0f, 0f));
    }

    private static void LookAt(Transform vehicle, Transform? target)
    {
        if (target is not null)
        {
            vehicle.LookAt(target.Position);
        }
    }

    /// <summary>Free when nothing tagged as a vehicle is within <see cref="offsetDistance"/> of the node.</summary>
    private bool NodeFree(Node node)
    {
        int n = Physics.OverlapSphereNonAlloc(node.Transform.Position, offsetDistance, _found, Physics.AllLayers, QueryTriggerInteraction.Ignore);
        bool taken = false;
        for (int i = 0; i < n; i++)
        {
            taken |= IsTagged(_found[i], "Vehicle", "VehicleEnemy");
            _found[i] = null!;
        }

        return !taken;
    }

    /// <summary>An enemy spawned now is as strong as the run has grown (a new use starts as its template made it).</summary>
    private static void Strengthen(GameObject member, float factor)
    {
        if (factor == 1f)
        {
            return;
        }

        member.GetComponent<DamageManager>()?.Strengthen(factor);
        member.GetComponent<EnemyMeleeAttack>()?.Strengthen(factor);
        member.GetComponent<DestroySceneObject>()?.Strengthen(factor);
    }

    private static int CityNodeLayers(Node node) => 1 << node.GameObject.Layer;

    private static void CountIn(AIContoller ai, GameObject member, PopulationKind kind)
        => ai.CountIn(member.GetComponent<PopulationMember>() ?? member.AddComponent<PopulationMember>(), kind);

    private static bool IsTagged(Collider c, string a, string b)
    {
        GameObject owner = c.AttachedRigidbody?.GameObject ?? c.GameObject;
        return owner.CompareTag(a) || owner.CompareTag(b) || c.GameObject.CompareTag(a) || c.GameObject.CompareTag(b);
    }
}
