/*
 * Assembles the opening film as one template: the actors, one object per shot with its camera and
 * caption, a clip that moves the cameras, and an overlay on top. Build places the actors, then a
 * single loop turns each row of the shots table into a shot object, two camera tracks and, after
 * the first, a switch event, so picture, caption and timing share one index. The clip itself only
 * moves cameras; its events tell CutsceneManager, which holds the shot objects in cutScenes, when
 * to change shot. BuildOverlay comes last because its skip button needs that manager already on
 * the root.
 */
using System.Numerics;
using Korvane.Game.Content.Robots;
using Korvane.Game.Content.Vehicles;
using Korvane.Game.Core;
using Korvane.Platform.Animation;
using Korvane.Platform.Audio;
using Korvane.Platform.Input;
using Korvane.Platform.Mathematics;
using Korvane.Platform.Objects;
using Korvane.Platform.Rendering;
using Korvane.Platform.Ui;
using static Korvane.Game.Scenes.GameUi;
using static Korvane.Platform.Ui.UiPlace;

namespace Korvane.Game.Scenes.Gameplay;

/// <summary>
/// The level-0 cut scene: the four robots and their vehicles lined up on the street, seven camera
/// shots switched by the animation events of one clip ("CutScene2" … "CutScene7", "CutSceneEnd"),
/// a caption per shot, the typed story and a skip button.
/// </summary>
internal static class CutSceneBuilder
{
    /// <summary>
    /// Sets all the timing: shot i runs from i * 2.6 to (i + 1) * 2.6, so shot 2 covers 5.2 to 7.8
    /// and the end event falls at 7 * 2.6 = 18.2. Camera keys and events both derive from it and
    /// stay in step when it changes.
    /// </summary>
    public const float ShotSeconds = 2.6f;

    /// <summary>
    /// Read by shot index, so there must be at least one caption per row of the shots table; a
    /// missing one throws while the scene is being built.
    /// </summary>
    private static readonly string[] Captions =
    [
        "THE KORVANE PROJECT",
        "FOUR ROBOTS, ONE MISSION",
        "STEEL THAT TRANSFORMS",
        "BUILT BY THE POLICE",
        "THE INVASION BEGINS",
        "THE CITY NEEDS YOU",
        "GET READY, PILOT!",
    ];

    /// <summary>A template whose clone stands at <paramref name="stage"/>, looking north.</summary>
    public static GameObject Build(Vector3 stage)
    {
        GameObject root = GameObject.NewTemplate("CutScene");
        root.Transform.Position = stage;

        GameObject cast = new("Cast", root);
        for (int i = 0; i < RobotSkins.Count; i++)
        {
            GameObject robot = RobotModel.Build(i).Clone(cast.Transform);
            robot.Name = "Robot" + i;
            // Replaces the template's tag, so a search by tag does not pick up an actor in place
            // of the playable object.
            robot.Tag = "Untagged";
            // Subtracting 1.5 centres four robots on the stage: x is -7.5, -2.5, 2.5 and 7.5. The
            // half turn makes them face the cameras that look north.
            robot.Transform.LocalPosition = new Vector3((i - 1.5f) * 5f, 0f, 22f);
            robot.Transform.LocalRotation = Orientation.Euler(0f, 180f, 0f);
            GameObject vehicle = RoadVehicle.Build(i).Clone(cast.Transform);
            vehicle.Name = "Vehicle" + i;
            vehicle.Tag = "Untagged";
            vehicle.Transform.LocalPosition = new Vector3((i - 1.5f) * 6f, 0f, 34f);
            // The vehicles fan out around the half turn, with yaws of 162, 174, 186 and 198
            // degrees.
            vehicle.Transform.LocalRotation = Orientation.Euler(0f, 180f + ((i - 1.5f) * 12f), 0f);
        }

        // (position, look at) of each shot, relative to the stage.
        (Vector3 From, Vector3 To, Vector3 Look)[] shots =
        [
            (new(0f, 4f, 2f), new(0f, 4.5f, 6f), new(0f, 2f, 22f)),
            (new(-9f, 2.5f, 14f), new(-5f, 2.6f, 15f), new(-5f, 2.2f, 22f)),
            (new(8f, 3f, 26f), new(12f, 4f, 28f), new(0f, 1f, 34f)),
            (new(2f, 1.2f, 17f), new(-2f, 1.4f, 17f), new(2.5f, 2.8f, 22f)),
            (new(0f, 18f, 0f), new(0f, 24f, -6f), new(0f, 0f, 28f)),
            (new(-14f, 6f, 40f), new(-8f, 7f, 44f), new(0f, 1.5f, 24f)),
            (new(0f, 2.2f, 10f), new(0f, 2.4f, 13f), new(0f, 2.2f, 22f)),
        ];

        var director = root.AddComponent<CutsceneManager>();
        var clip = new AnimationClip("Story");
        for (int i = 0; i < shots.Length; i++)
        {
            GameObject shot = new("Shot" + i, root);
            GameObject cam = new("Camera", shot);
            cam.AddComponent<Camera>(c =>
            {
                c.FieldOfView = 50f;
                c.NearClip = 0.3f;
                c.FarClip = 900f;
                c.Depth = 50f;
            });
            (Vector3 from, Vector3 to, Vector3 look) = shots[i];
            // The look point must differ from both camera positions, or there is no direction to
            // normalize.
            Quaternion aim = Orientation.LookRotation(Vector3.Normalize(look - from));
            cam.Transform.LocalPosition = from;
            cam.Transform.LocalRotation = aim;
            float start = i * ShotSeconds;
            // The track finds its camera by path from the root, where the Animator sits, so this
            // string must match the object names given above.
            clip.Position($"Shot{i}/Camera", Keyframe.At(start, from, Easing.EaseInOut), Keyframe.At(start + ShotSeconds, to, Easing.EaseInOut));
            clip.Rotation($"Shot{i}/Camera", Keyframe.At(start, aim), Keyframe.At(start + ShotSeconds, Orientation.LookRotation(Vector3.Normalize(look - to))));

            // Hung under the shot, so the caption appears and disappears with it.
            GameObject captionCanvas = UiBuilder.Canvas("Caption", 21, parent: shot);
            GameObject chip = Ui.Panel(captionCanvas, "Chip", At(0.5f, 1f, 0f, -70f, 560f, 56f), Night, 28f).GameObject;
            chip.GetComponent<Image>()!.OutlineColor = Gold;
            Ui.Label(chip, "Text", At(0.5f, 0.5f, 0f, 0f, 520f, 44f), Captions[i], 28f, Gold);
            shot.SetActive(i == 0);
            director.cutScenes[i] = shot;
            // The first shot starts active and needs no event; index 1 fires "CutScene2" at 2.6.
            if (i > 0)
            {
                clip.Event(start, "CutScene" + (i + 1));
            }
        }

        clip.Event(shots.Length * ShotSeconds, nameof(CutsceneManager.CutSceneEnd));
        var controller = new AnimatorController("CutScene");
        controller.BaseLayer.AddState("Story", clip);
        root.AddComponent<Animator>(a => a.Controller = controller);

        BuildOverlay(root);
        return root;
    }

    private static void BuildOverlay(GameObject root)
    {
        GameObject canvas = UiBuilder.Canvas("StoryCanvas", 20, parent: root);
        GameObject top = UiBuilder.Node(canvas, "LetterboxTop", At(0.5f, 1f, 0f, 0f, 1280f, 44f));
        top.AddComponent<Image>(i => i.Color = Color.Black);
        GameObject bottom = UiBuilder.Node(canvas, "LetterboxBottom", At(0.5f, 0f, 0f, 0f, 1280f, 44f));
        bottom.AddComponent<Image>(i => i.Color = Color.Black);
        foreach (GameObject bar in (GameObject[])[top, bottom])
        {
            // Stretches each bar across the parent: with the anchors at 0 and 1, a width delta of
            // 0 means full width. The Y anchors are kept, so the bars stay at top and bottom.
            UiRect r = bar.GetComponent<UiRect>()!;
            r.AnchorMin = new Vector2(0f, r.AnchorMin.Y);
            r.AnchorMax = new Vector2(1f, r.AnchorMax.Y);
            r.SizeDelta = new Vector2(0f, 44f);
        }

        GameObject box = Ui.Panel(canvas, "StoryBox", At(0.5f, 0f, 0f, 60f, 900f, 132f), HudPanel, 20f).GameObject;
        GameObject story = UiBuilder.Node(box, "Story", At(0.5f, 0.5f, 0f, 0f, 850f, 110f));
        story.AddComponent<Text>(t =>
        {
            t.FontSize = 24f;
            t.Color = Ink;
            t.Alignment = TextAlignment.UpperLeft;
            t.Weight = FontWeight.Regular;
            t.Wrap = true;
        });
        story.AddComponent<AudioSource>(a =>
        {
            a.PlayOnAwake = false;
            a.Clip = Content.Sounds.GameSounds.Get("Typing");
            a.Volume = 0.3f;
        });
        story.AddComponent<Instructions>();

        // Puts SkipBtn on the same object as the manager, which Build must already have added.
        var skip = root.GetComponent<CutsceneManager>()!.GameObject.AddComponent<SkipBtn>();
        Ui.Button(canvas, "SkipButton", At(1f, 1f, -28f, -62f, 160f, 54f), "Skip", Orange, Key.Enter, UiIcon.ArrowRight, Call(skip, nameof(SkipBtn.SkipCutScenes)));
    }
}
