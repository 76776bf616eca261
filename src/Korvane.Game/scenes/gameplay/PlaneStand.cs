using System.Numerics;
using Korvane.Game.Content;
using Korvane.Game.Content.City;
using Korvane.Game.Content.Forms;
using Korvane.Game.Vehicles;
using Korvane.Platform.Audio;
using Korvane.Platform.Input;
using Korvane.Platform.Kits.Character;
using Korvane.Platform.Kits.MiniMap;
using Korvane.Platform.Mathematics;
using Korvane.Platform.Objects;
using Korvane.Platform.Rendering;
using Korvane.Platform.Ui;
using static Korvane.Game.Scenes.GameUi;
using static Korvane.Platform.Ui.UiPlace;

namespace Korvane.Game.Scenes.Gameplay;

/// <summary>
/// A parked plane the player can take: the plane on a street, shown on the mini-map; its chase
/// camera; its controls (the key strip, the throttle lever, the MISSILE button, the lock mark on
/// the enemy its missiles will leave aimed at, and LEAVE); and the BOARD PLANE prompt that shows
/// while a form of the player stands beside it. The scene's manager of forms hands the player over.
/// </summary>
internal static class PlaneStand
{
    /// <summary>Boards the plane beside it, and leaves it (on a pad: Back).</summary>
    public const Key BoardKey = Key.B;

    public const Key MissileKey = Key.F;

    /// <summary>How far from the spot asked for the stand may be, along a street.</summary>
    public const float SearchRadius = 120f;

    /// <summary>
    /// Where a plane parks near <paramref name="near"/>: on the nearest street at least 100 m long
    /// that <paramref name="near"/> is not standing on (so it keeps clear of a level's route), at
    /// least 20 m from its ends, its nose towards the street's farther end.
    /// </summary>
    public static (Vector3 At, float Yaw) Spot(CityLayout layout, Vector3 near)
    {
        ArgumentNullException.ThrowIfNull(layout);
        var p = new Vector2(near.X, near.Z);
        RoadSegment? best = null;
        Vector2 bestPoint = p;
        float bestDistance = SearchRadius;
        foreach (RoadSegment road in layout.Roads)
        {
            if (road.Length < 100f)
            {
                continue;
            }

            Vector2 along = Vector2.Normalize(road.B - road.A);
            float t = Math.Clamp(Vector2.Dot(p - road.A, along), 20f, road.Length - 20f);
            Vector2 point = road.A + (along * t);
            float distance = Vector2.Distance(point, p);
            bool standingOn = Vector2.Distance(NearestOn(road, p), p) <= road.HalfWidth;
            if (!standingOn && distance < bestDistance)
            {
                best = road;
                bestPoint = point;
                bestDistance = distance;
            }
        }

        if (best is null)
        {
            return (near + new Vector3(12f, 0f, 0f), 0f);
        }

        Vector2 far = Vector2.DistanceSquared(best.A, bestPoint) >= Vector2.DistanceSquared(best.B, bestPoint) ? best.A : best.B;
        Vector2 heading = far - bestPoint;
        float yaw = MathF.Atan2(heading.X, heading.Y) * Mathf.Rad2Deg;
        return (new Vector3(bestPoint.X, 0f, bestPoint.Y), Mathf.Repeat360(yaw));
    }

    /// <summary>Builds a parked plane under <paramref name="parent"/> for <paramref name="host"/>; returns its control canvas (for the level flow, which hides controls when a run ends).</summary>
    public static GameObject Build(GameObject parent, Component host, (Vector3 At, float Yaw) spot)
    {
        (Vector3 at, float yaw) = spot;
        ArgumentNullException.ThrowIfNull(parent);
        ArgumentNullException.ThrowIfNull(host);
        var stand = new GameObject("PlaneStand", parent);
        GameObject plane = PlaneForm.Build().Clone(at + new Vector3(0f, PlaneForm.RestHeight, 0f), Orientation.Euler(0f, yaw, 0f), stand.Transform);
        plane.Name = "Plane";
        plane.AddComponent<MiniMapMarker>(m =>
        {
            m.Color = Palette.GlowCyan;
            m.Icon = UiIcon.Plane;
            m.Size = 22f;
            m.ClampToEdge = true;
        });

        GameObject camera = Camera(stand, plane, at, yaw);
        plane.GetComponent<PlaneController>()!.mainCam = camera.Transform;
        PlaneBoarding boarding = plane.AddComponent<PlaneBoarding>(b =>
        {
            b.host = host;
            b.planeCamera = camera;
            b.flightParts = PlaneForm.FlightParts(plane);
        });
        boarding.planeCanvas = Controls(stand, plane, boarding, camera.GetComponent<Camera>()!);
        boarding.prompt = Prompt(stand, boarding);
        return boarding.planeCanvas;
    }

    private static Vector2 NearestOn(RoadSegment road, Vector2 p)
    {
        Vector2 along = Vector2.Normalize(road.B - road.A);
        return road.A + (along * Math.Clamp(Vector2.Dot(p - road.A, along), 0f, road.Length));
    }

    /// <summary>A chase camera well behind and above, swinging round behind the nose.</summary>
    private static GameObject Camera(GameObject stand, GameObject plane, Vector3 at, float yaw)
    {
        var go = new GameObject("PlaneCamera", stand);
        go.Transform.Position = at + Vector3.Transform(new Vector3(0f, 7f, -22f), Orientation.Euler(0f, yaw, 0f));
        go.AddComponent<Camera>(c =>
        {
            c.FieldOfView = 62f;
            c.NearClip = 0.3f;
            c.FarClip = 900f;
            c.HoldViewWhenOff = true;
        });
        go.AddComponent<ThirdPersonCamera>(c =>
        {
            c.Target = plane.Transform;
            c.Distance = 22f;
            c.Height = 7f;
            c.LookHeight = 1.5f;
            c.FollowHeading = 2.5f;
            c.FollowSharpness = 8f;
            c.StartPitch = 10f;
        });
        go.AddComponent<CameraShake>();
        go.AddComponent<AudioListener>();
        go.SetActive(false);
        return go;
    }

    private static GameObject Controls(GameObject stand, GameObject plane, PlaneBoarding boarding, Camera view)
    {
        GameObject canvas = UiBuilder.Canvas("PlaneControls", 1, parent: stand);
        FormControls.KeyHints(canvas, ("W S", "nose down · up"), ("A D", "turn"), ("E Q", "throttle"), ("F", "missile"));

        Image panel = Ui.Panel(canvas, "Throttle", At(1f, 0f, -30f, 24f, 96f, 290f), HudPanel, 18f);
        Ui.Label(panel.GameObject, "Caption", At(0.5f, 1f, 0f, -8f, 90f, 22f), "THRUST", 15f, Muted);
        GameObject leverNode = UiBuilder.Node(panel.GameObject, "ThrottleLever", At(0.5f, 0f, 0f, 34f, 54f, 190f));
        PlaneThrottle throttle = plane.GetComponent<PlaneThrottle>()!;
        throttle.lever = leverNode.AddComponent<Slider>(s =>
        {
            s.Direction = SliderDirection.BottomToTop;
            s.FillColor = Cyan;
            s.OnValueChanged.Add(ActionBinding.WithValue(throttle, nameof(PlaneThrottle.SetThrottle)));
        });

        Button missile = Ui.Button(canvas, "MissileButton", At(1f, 0f, -150f, 30f, 180f, 84f), "MISSILE", Red, MissileKey, UiIcon.Lightning);
        missile.HoldsButton = "FireMissile";
        missile.PadShortcut = PadButton.LeftTrigger;

        GameObject switches = UiBuilder.Node(canvas, "Switches", At(1f, 0f, -24f, 336f, 168f, 56f));
        Button leave = Ui.Button(switches, "LeaveButton", At(1f, 1f, 0f, 0f, 168f, 56f), "LEAVE", Blue, BoardKey, UiIcon.Robot, Call(boarding, nameof(PlaneBoarding.Leave)));
        leave.PadShortcut = PadButton.Back;

        GameObject mark = new("LockMark", canvas);
        UiRect rect = mark.AddComponent<UiRect>(r =>
        {
            r.AnchorMin = Vector2.Zero;
            r.AnchorMax = Vector2.Zero;
            r.Pivot = new Vector2(0.5f, 0.5f);
            r.SizeDelta = new Vector2(72f, 72f);
        });
        mark.AddComponent<Image>(i =>
        {
            i.Icon = UiIcon.Crosshair;
            i.Color = Palette.GlowRed;
            i.RaycastTarget = false;
        });
        mark.SetActive(false);
        canvas.AddComponent<PlaneLockMark>(m =>
        {
            m.source = plane.GetComponent<PlaneTargetLock>();
            m.view = view;
            m.mark = rect;
        });
        return Hidden(canvas);
    }

    private static GameObject Prompt(GameObject stand, PlaneBoarding boarding)
    {
        GameObject canvas = UiBuilder.Canvas("PlanePrompt", 2, parent: stand);
        Button board = Ui.Button(canvas, "BoardButton", At(0.5f, 0f, 0f, 150f, 280f, 72f), "BOARD PLANE", Cyan.Scaled(0.75f).WithAlpha(1f), BoardKey, UiIcon.Plane, Call(boarding, nameof(PlaneBoarding.Board)));
        board.PadShortcut = PadButton.Back;
        return Hidden(canvas);
    }
}
