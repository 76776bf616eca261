/*
 * Drives the template gallery scene without a window, through injected keys and fixed frames.
 * LoadModels starts an engine with that scene alone and returns its gallery; Press and Run then
 * advance it, and the tests read back the gallery's index, shown clone, panel, sound and camera
 * state. LiveClones guards the central rule that the turntable holds one clone at a time. Each
 * test owns its engine and disposes it.
 */
using Korvane.Game.Content;
using Korvane.Game.Gallery;
using Korvane.Game.Scenes;
using Korvane.Game.Scenes.Gallery;
using Korvane.Platform.Audio;
using Korvane.Platform.Hosting;
using Korvane.Platform.Input;
using Korvane.Platform.Objects;
using Korvane.Platform.Scenes;
using Korvane.Platform.Ui;

namespace Korvane.Game.Tests.Content;

/// <summary>The "Models" scene: every template on the turntable in turn, driven by its keys.</summary>
public sealed class TemplateGalleryTests
{
    /// <summary>
    /// One frame in seconds. Frame counts elsewhere in the class assume 60 of these to the second.
    /// </summary>
    private const double Frame = 1.0 / 60;

    [Fact]
    public void Right_steps_through_every_template_with_exactly_one_clone_alive_at_a_time()
    {
        using var engine = LoadModels(out TemplateGallery gallery);
        var entries = ContentGallery.Entries;
        var seen = new HashSet<string>();
        // Baseline for the end of the tour: a clone or helper left behind at any step would raise
        // the root count.
        int rootsAtStart = engine.Scenes.Active.Roots.Count;

        for (int i = 0; i < entries.Count; i++)
        {
            Assert.Equal(i, gallery.Index);
            ContentEntry entry = entries[i];
            Assert.True(gallery.Shown.Exists(), $"{entry.Name} is not shown");
            Assert.Equal(entry.Name, gallery.Shown.Name);
            // The frames run by Press must be enough for the previous clone to be gone as well as
            // for the new one to appear.
            Assert.Equal(1, LiveClones(engine));
            Assert.Equal(entry.Name, Panel(gallery).Title!.Text);
            Assert.Equal(entry.Category.ToUpperInvariant(), Panel(gallery).Category!.Text);
            seen.Add(entry.Name);
            Press(engine, Key.Right);
        }

        // The set only reaches the full count if no two entries share a name. Index 0 below shows
        // that the last press wrapped round.
        Assert.Equal(entries.Count, seen.Count);
        Assert.Equal(0, gallery.Index);
        Assert.Equal(rootsAtStart, engine.Scenes.Active.Roots.Count);
    }

    [Fact]
    public void A_one_shot_effect_plays_again_after_it_cleans_itself_up()
    {
        using var engine = LoadModels(out TemplateGallery gallery);
        gallery.ShowAt(ContentGallery.Entries.ToList().FindIndex(e => e.Name == "Explosion"));
        Run(engine, 1);
        // The reference is kept so that a replay can be told from the first clone still being
        // shown.
        GameObject first = gallery.Shown!;

        int frames = 0;
        // The cap of 600 frames is ten seconds, so an effect that never ends fails the assertion
        // below and does not hang the run.
        while (first.Exists() && frames < 600)
        {
            Run(engine, 1);
            frames++;
        }

        Assert.False(first.Exists(), "the explosion never ended");
        // The cast drops part of a frame and the 2 makes up for it: a delay of 1.51 s gives 90.6,
        // cut to 90, so 92 frames run.
        Run(engine, (int)(gallery.EffectReplayDelay * 60) + 2);
        Assert.True(gallery.Shown.Exists());
        Assert.NotSame(first, gallery.Shown);
        Assert.Equal(1, LiveClones(engine));
    }

    [Fact]
    public void Left_wraps_to_the_last_template_and_up_and_down_change_category()
    {
        using var engine = LoadModels(out TemplateGallery gallery);
        var entries = ContentGallery.Entries;

        Press(engine, Key.Left);
        Assert.Equal(entries.Count - 1, gallery.Index);

        // The gallery stands on the last entry here, so reaching the first category shows that
        // Down wraps as well.
        Press(engine, Key.Down);
        Assert.Equal(gallery.Categories[0], gallery.Current!.Category);
        foreach (string category in gallery.Categories.Skip(1))
        {
            Press(engine, Key.Down);
            Assert.Equal(category, gallery.Current!.Category);
            Assert.Equal(entries.First(e => e.Category == category).Name, gallery.Shown!.Name);
        }

        // The loop ended on the last category, so one step up must give the one before it. This
        // needs at least two categories.
        Press(engine, Key.Up);
        Assert.Equal(gallery.Categories[^2], gallery.Current!.Category);
        Assert.Equal(1, LiveClones(engine));
    }

    [Fact]
    public void Space_cycles_every_state_of_the_shown_template_and_enter_plays_its_sounds()
    {
        using var engine = LoadModels(out TemplateGallery gallery);
        ContentEntry robot = gallery.Current!;
        IReadOnlyList<string> states = robot.States;
        Assert.True(states.Count >= 5);

        // One round more than there are states tests the wrap: with 5 states, round 5 gives 5 % 5
        // = 0 and expects the first state again.
        for (int round = 0; round < states.Count + 1; round++)
        {
            Press(engine, Key.Space);
            string expected = states[round % states.Count];
            Assert.Equal(expected, gallery.PlayingState);
            Assert.Contains(gallery.Shown!.GetComponentsInChildren<Korvane.Platform.Animation.Animator>(), a => a.Controller!.Layers.Any(l => l.FindState(expected) is not null));
        }

        Assert.Equal(states.Count + 1, gallery.StatesPlayed);
        Assert.Contains(Panel(gallery).StateTexts, t => t.Text == states[0]);

        AudioSource voice = gallery.GetComponent<AudioSource>()!;
        // Each press must move on to the next sound in the entry's own order. The one-shot check
        // after the loop needs the entry to have at least one sound.
        for (int i = 0; i < robot.Sounds.Length; i++)
        {
            Press(engine, Key.Enter);
            Assert.Equal(robot.Sounds[i], gallery.LastSound);
        }

        Assert.Equal(robot.Sounds.Length, gallery.SoundsPlayed);
        Assert.True(voice.OneShotCount > 0);
    }

    [Theory]
    [InlineData(Key.Equal, true)]
    [InlineData(Key.KeypadAdd, true)]
    [InlineData(Key.Minus, false)]
    [InlineData(Key.KeypadSubtract, false)]
    public void Plus_and_minus_move_the_camera_in_and_out(Key key, bool closer)
    {
        using var engine = LoadModels(out TemplateGallery gallery);
        TemplateGalleryOrbit orbit = gallery.Orbit!;
        float before = orbit.Distance;

        Press(engine, key);
        // Gives the camera another second to travel before it is measured.
        Run(engine, 60);

        // The two checks together demand a change of more than a tenth in the right direction.
        // From a distance of 10, moving closer must end below 9 and moving away above 11; anything
        // between fails one of them.
        Assert.Equal(closer, orbit.Distance < before * 0.9f);
        Assert.Equal(!closer, orbit.Distance > before * 1.1f);
    }

    [Fact]
    public void The_scene_is_registered_and_the_bar_buttons_carry_their_keys()
    {
        Assert.NotNull(GameScenes.CreateCatalog().Find(TemplateGalleryScene.Name));
        using var engine = LoadModels(out TemplateGallery gallery);
        Key[] keys = [.. GameObject.FindObjectsOfType<Button>().Select(b => b.Shortcut)];
        foreach (Key key in new[] { Key.Left, Key.Right, Key.Up, Key.Down, Key.Space, Key.Enter, Key.Equal, Key.Minus })
        {
            Assert.Contains(key, keys);
        }

        // The panel must show one tab for each category.
        Assert.Equal(gallery.Categories.Count, Panel(gallery).Tabs.Length);
    }

    /// <summary>
    /// The caller must dispose the returned engine. The three frames run the load and first updates
    /// before the gallery is searched for.
    /// </summary>
    private static Engine LoadModels(out TemplateGallery gallery)
    {
        var engine = new Engine(new EngineOptions { Scenes = new SceneCatalog().Add(TemplateGalleryScene.Name, TemplateGalleryScene.Build), RethrowComponentExceptions = true });
        engine.Scenes.Load(TemplateGalleryScene.Name);
        Run(engine, 3);
        gallery = GameObject.FindObjectOfType<TemplateGallery>()!;
        Assert.NotNull(gallery);
        return engine;
    }

    private static TemplateGalleryPanel Panel(TemplateGallery gallery) => gallery.Panel!;

    /// <summary>Root objects that are clones of a gallery template and not yet destroyed.</summary>
    private static int LiveClones(Engine engine)
    {
        // Clones are recognised by name among the scene roots only, so any other root with a
        // template's name would be counted too.
        var names = ContentGallery.Entries.Select(e => e.Name).ToHashSet();
        return engine.Scenes.Active.Roots.Count(r => r.Exists() && names.Contains(r.Name));
    }

    private static void Press(Engine engine, Key key)
    {
        // 1.5 frames is 25 ms, while the four frames that follow last about 67 ms, so one press is
        // over before the next begins.
        engine.GetSystem<InputSystem>().InjectKey(key, 1.5 * Frame);
        Run(engine, 4);
    }

    private static void Run(Engine engine, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            engine.RunFrame(Frame);
        }
    }
}
