using System.Globalization;
using Korvane.Platform.Diagnostics;
using Korvane.Platform.Input;
using Korvane.Platform.Objects;
using Korvane.Platform.Rendering;
using Korvane.Platform.Timing;
using Korvane.Platform.Ui;

namespace Korvane.Game.Actors;

/// <summary>
/// The city population controller: the templates, maxima and live counts of pedestrians, enemy
/// humans, civilian vehicles and enemy vehicles (<see cref="CreateAI"/> spawns them), the player's
/// transform the clean-up rules measure from, and a status display of the frame rate and the
/// counts, toggled by <see cref="statusKey"/>. Counts go up when the spawner counts a member in
/// and come down once per member (<see cref="PopulationMember"/>), never below zero.
/// </summary>
public sealed class AIContoller : Component
{
    // One game runs per thread (tests run several side by side).
    [ThreadStatic]
    public static AIContoller? manager;

    public bool showStatus = true;
    public int maxVehicles = 8;
    public int maxVehiclesEnemies = 8;
    public int maxHumans = 8;
    public int maxHumanEnemies = 2;

    /// <summary>Cameras of the car kit; the population logic does not use them.</summary>
    public Camera? vehicleCamera;

    public Camera? playerCamera;

    /// <summary>Civilian vehicles; the first three entries are used.</summary>
    public GameObject[] vehiclesTemplates = [];

    public GameObject[] vehiclesEnemyTemplates = [];
    public GameObject[] humansTemplates = [];
    public GameObject[] humansEnemyTemplates = [];

    /// <summary>Pickups that destroyed members leave.</summary>
    public GameObject[] pickupParticles = [];

    public int currentVehicles;
    public int currentVehiclesEnemies;
    public int currentHumans;
    public int currentHumanEnemies;

    /// <summary>How much tougher and harder-hitting than their templates the enemies spawned now are (1: as made; survival's waves raise it).</summary>
    public float enemyStrength = 1f;

    /// <summary>Enemy humans killed in this run (a career level brings in as many as its objective asks).</summary>
    public int defeatedHumanEnemies;

    /// <summary>The player's current form, which the clean-up distances are measured from.</summary>
    public Transform? player;

    public int frameCount;
    public float dt;
    public float fps;
    public float updateRate = 10f;

    /// <summary>Shows and hides the status display.</summary>
    public Key statusKey = Key.F3;

    /// <summary>The status display's panel and its label.</summary>
    public GameObject? statusPanel;

    public Text? statusText;

    // Made for each instance (a clone does not share its original's lists).
    [NonCloned]
    private List<PopulationMember>[]? _members;

    /// <summary>The members alive of one population, as counted.</summary>
    public IReadOnlyList<PopulationMember> Members(PopulationKind kind) => MemberLists[(int)kind];

    private List<PopulationMember>[] MemberLists => _members ??= [new(), new(), new(), new(), new()];

    /// <summary>The live count of <paramref name="kind"/>.</summary>
    public int CountOf(PopulationKind kind) => kind switch
    {
        PopulationKind.Pedestrian => currentHumans,
        PopulationKind.EnemyHuman => currentHumanEnemies,
        PopulationKind.Vehicle => currentVehicles,
        PopulationKind.EnemyVehicle => currentVehiclesEnemies,
        _ => 0,
    };

    /// <summary>The maximum of <paramref name="kind"/>.</summary>
    public int MaxOf(PopulationKind kind) => kind switch
    {
        PopulationKind.Pedestrian => maxHumans,
        PopulationKind.EnemyHuman => maxHumanEnemies,
        PopulationKind.Vehicle => maxVehicles,
        PopulationKind.EnemyVehicle => maxVehiclesEnemies,
        _ => 0,
    };

    /// <summary>Sets the active state of every pedestrian, civilian-vehicle and enemy-vehicle template.</summary>
    public void HideAll(bool value)
    {
        Log.Info("HidingAll>>");
        SetActive(humansTemplates, value);
        SetActive(vehiclesTemplates, value);
        SetActive(vehiclesEnemyTemplates, value);
    }

    /// <summary>Counts a spawned member in: its population's count goes up by one.</summary>
    public void CountIn(PopulationMember member, PopulationKind kind)
    {
        member.Join(this, kind);
        Count(kind) += 1;
        MemberLists[(int)kind].Add(member);
    }

    internal void Leave(PopulationMember member, PopulationKind kind)
    {
        ref int count = ref Count(kind);
        count = Math.Max(0, count - 1);
        MemberLists[(int)kind].Remove(member);
    }

    protected override void Awake() => manager = this;

    protected override void OnEnable() => ShowStatusPanel();

    /// <summary>
    /// The members' pools wake together on the scene's first frame, so no member's first use pays for
    /// its creation step in play, nor a crowd of them for the lists that grow with it; the lists of
    /// members alive get room for as many as the pools keep.
    /// </summary>
    protected override void Start()
    {
        var pools = new List<ObjectPool>();
        ReadOnlySpan<(PopulationKind, GameObject[])> populations =
        [
            (PopulationKind.Pedestrian, humansTemplates), (PopulationKind.EnemyHuman, humansEnemyTemplates),
            (PopulationKind.Vehicle, vehiclesTemplates), (PopulationKind.EnemyVehicle, vehiclesEnemyTemplates),
        ];
        foreach ((PopulationKind kind, GameObject[] templates) in populations)
        {
            int room = 0;
            foreach (GameObject t in templates)
            {
                if (t is not null)
                {
                    ObjectPool pool = ObjectPool.Shared(t);
                    pools.Add(pool);
                    room += pool.Capacity;
                }
            }

            MemberLists[(int)kind].EnsureCapacity(room);
        }

        ObjectPool.WakeTogether(pools);
    }

    protected override void Update()
    {
        if (player is null || !player.GameObject.ActiveInHierarchy)
        {
            // The player's form changes: the active one is the player (a stale, inactive form would
            // leave every distance measured from where the player used to be).
            GameObject? active = ActivePlayer.Form;
            if (active.Exists())
            {
                player = active.Transform;
            }
        }

        if (Input.GetKeyDown(statusKey))
        {
            showStatus = !showStatus;
        }

        ShowStatusPanel();
        if (!showStatus)
        {
            return;
        }

        frameCount++;
        dt += Time.RealDeltaTime;
        if (updateRate > 0f && dt > 1f / updateRate)
        {
            fps = frameCount / dt;
            frameCount = 0;
            dt -= 1f / updateRate;
            WriteStatus();
        }
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(manager, this))
        {
            manager = null;
        }
    }

    private ref int Count(PopulationKind kind)
    {
        switch (kind)
        {
            case PopulationKind.Pedestrian:
                return ref currentHumans;
            case PopulationKind.EnemyHuman:
                return ref currentHumanEnemies;
            case PopulationKind.Vehicle:
                return ref currentVehicles;
            case PopulationKind.EnemyVehicle:
                return ref currentVehiclesEnemies;
            default:
                throw new ArgumentOutOfRangeException(nameof(kind), kind, "Not a population.");
        }
    }

    private void ShowStatusPanel()
    {
        if (statusPanel is not null && statusPanel.ActiveSelf != showStatus)
        {
            statusPanel.SetActive(showStatus);
        }
    }

    private void WriteStatus()
    {
        if (statusText is null)
        {
            return;
        }

        Span<char> line = stackalloc char[160];
        int n = 0;
        Append(line, ref n, MathF.Round(fps));
        Append(line, ref n, " fps\n");
        Pair(line, ref n, "cars ", currentVehicles, maxVehicles);
        Pair(line, ref n, "   people ", currentHumans, maxHumans);
        Append(line, ref n, "\n");
        Pair(line, ref n, "enemy cars ", currentVehiclesEnemies, maxVehiclesEnemies);
        Pair(line, ref n, "   soldiers ", currentHumanEnemies, maxHumanEnemies);
        statusText.SetText(line[..n]);
    }

    private static void Pair(Span<char> line, ref int n, string label, int count, int max)
    {
        Append(line, ref n, label);
        Append(line, ref n, count);
        Append(line, ref n, "/");
        Append(line, ref n, max);
    }

    private static void Append(Span<char> line, ref int n, ReadOnlySpan<char> text)
    {
        int take = Math.Min(text.Length, line.Length - n);
        text[..take].CopyTo(line[n..]);
        n += take;
    }

    private static void Append(Span<char> line, ref int n, float value)
    {
        if (value.TryFormat(line[n..], out int written, "0", CultureInfo.InvariantCulture))
        {
            n += written;
        }
    }

    private static void Append(Span<char> line, ref int n, int value)
    {
        if (value.TryFormat(line[n..], out int written, default, CultureInfo.InvariantCulture))
        {
            n += written;
        }
    }

    private static void SetActive(GameObject[] templates, bool value)
    {
        foreach (GameObject t in templates)
        {
            t?.SetActive(value);
        }
    }
}
