using System.Numerics;
using Korvane.Platform.Diagnostics;
using Korvane.Platform.Kits.Movement;
using Korvane.Platform.Objects;

namespace Korvane.Game.Freemode;

/// <summary>
/// One coin mission: a route of waypoints whose coins are placed one at a time. Waypoint 0 is the
/// start and holds none, so a route of N points asks for N − 1 coins; the counter shown goes
/// N − 1 … 1 and reads 0 as the mission completes. An expired mission keeps its place on the route:
/// accepted again, it goes on with its next coin.
/// </summary>
public sealed class CoinMissionController : Component
{
    /// <summary>The coin placed at a waypoint (a template with a <see cref="MissionCoin"/>).</summary>
    public GameObject? coin;

    /// <summary>The route's waypoints, in order.</summary>
    public PathManager? pathmanager;

    /// <summary>The waypoint that holds the current coin; 0 = none placed.</summary>
    public int count;

    /// <summary>Coins still to collect, as shown to the player.</summary>
    public int counter;

    [NonCloned]
    private ObjectPool? _coins;

    [NonCloned]
    private GameObject? _placed;

    private int Waypoints => pathmanager?.Count ?? 0;

    /// <summary>The coin out on the route now, if any.</summary>
    public GameObject? PlacedCoin => _placed.Exists() && _placed.ActiveSelf ? _placed : null;

    /// <summary>Advances to the next coin, or completes the mission after the last.</summary>
    public void coinInitializer()
    {
        FreeModeManager? manager = FreeModeManager.instance.Exists() ? FreeModeManager.instance : null;
        count++;
        counter--;
        manager?.enemyCounter?.SetText(counter);
        if (count >= Waypoints)
        {
            PutAwayPlacedCoin();
            count = 0;
            counter = Waypoints;
            if (manager is not null)
            {
                manager.currentCointController = -1;
                manager.MissionCoinComplete();
            }

            return;
        }

        if (coin is null)
        {
            Log.Warn($"The coin mission '{Name}' has no coin to place.");
            return;
        }

        // One coin at a time: the coin out on the route (the one just reached, or one left from a run
        // that ran out) moves on to the next waypoint, so the physics keeps its place for it.
        Vector3 at = pathmanager!.GetWaypoint(count).Position;
        if (PlacedCoin is { } placed)
        {
            placed.Transform.SetPositionAndRotation(at, Quaternion.Identity);
        }
        else
        {
            _coins ??= MakePool(coin);
            _placed = _coins.Take(at, Quaternion.Identity);
            if (_placed.GetComponent<MissionCoin>() is { } missionCoin)
            {
                missionCoin.controller = this;
            }
        }

        // The coin lies flat.
        _placed!.Transform.Rotate(Vector3.UnitX, -90f);
    }

    /// <summary>Back to the start of the route.</summary>
    public void resetCoins()
    {
        count = 0;
        counter = Waypoints;
        PutAwayPlacedCoin();
        if (FreeModeManager.instance.Exists())
        {
            FreeModeManager.instance.currentCointController = -1;
        }
    }

    /// <summary>The player reached <paramref name="touched"/>: while this mission counts down, it is collected and the next coin placed.</summary>
    public void CoinTouched(GameObject touched)
    {
        if (!ReferenceEquals(touched, _placed) || !FreeModeManager.instance.Exists() || !FreeModeManager.instance.IsCoinMissionRunning(this))
        {
            return;
        }

        FreeModeManager.instance.PlayCheckPointSound();
        FreeModeManager.instance.EnableoinAnim();
        coinInitializer();
    }

    protected override void Awake()
    {
        if (Waypoints == 0)
        {
            Log.Warn($"The coin mission '{Name}' has no route; accepting it completes it at once.");
        }
    }

    protected override void Start()
    {
        counter = Waypoints;
        if (coin is not null)
        {
            _coins = MakePool(coin);
        }
    }

    private static ObjectPool MakePool(GameObject template)
    {
        var pool = new ObjectPool(template, capacity: 2);
        pool.Prewarm(1);
        return pool;
    }

    private void PutAwayPlacedCoin()
    {
        if (_placed.Exists() && _coins is { IsDisposed: false } && _coins.IsTaken(_placed))
        {
            _coins.Return(_placed);
        }

        _placed = null;
    }
}
