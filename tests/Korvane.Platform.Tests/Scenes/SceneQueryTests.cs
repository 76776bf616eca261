/*
 * Compares the scene's lookups by name, tag and component type with a plain walk of the scene,
 * while random edits change the hierarchy. Change makes one edit per step, and
 * AssertFindsMatchAWalk then collects the objects in walk order and expects the same references in
 * the same order from the finds. Two further tests cover lookups during a scene load and the
 * allocation of repeated finds. The small component classes give the type lookups a base class, a
 * subclass and an interface to tell apart.
 */
using Korvane.Platform.Hosting;
using Korvane.Platform.Objects;
using Korvane.Platform.Scenes;

namespace Korvane.Platform.Tests.Scenes;

/// <summary>
/// Shared by Wheel and Lamp, which have no closer common base than Component, so a find by this
/// interface has to cut across the class tree.
/// </summary>
internal interface IMarked
{
}

/// <summary>
/// Not sealed, because Wheel derives from it: a find for Part must return wheels as well.
/// </summary>
internal class Part : Component
{
}

internal sealed class Wheel : Part, IMarked
{
}

internal sealed class Lamp : Component, IMarked
{
}

/// <summary>The finds answer from the scene's index exactly as a walk of the scene would.</summary>
public sealed class SceneQueryTests
{
    /// <summary>
    /// So few names that many objects share one, which makes the choice of the first match matter.
    /// </summary>
    private static readonly string[] Names = ["a", "b", "c", "Body"];
    private static readonly string[] Tags = ["Untagged", "Enemy", "Pickup"];

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Every_find_matches_a_walk_through_any_sequence_of_scene_changes(int seed)
    {
        var scenes = new SceneCatalog().Add("fresh", _ => Fresh());
        using var engine = TestEngine.Create(scenes);
        // Every choice in the run is drawn from this one generator, so a seed and step in a
        // failure message can be reproduced.
        var rng = new Random(seed);
        var objects = new List<GameObject>();
        // The template carries a Lamp and has a child with a Wheel, so one clone adds several
        // matches at different depths.
        GameObject template = GameObject.NewTemplate("b");
        new GameObject("c", template).AddComponent<Wheel>();
        template.AddComponent<Lamp>();

        int most = 0;
        for (int step = 0; step < 600; step++)
        {
            // Destroying an object can take its children with it, so the list is purged before one
            // is picked for the next edit.
            objects.RemoveAll(o => o.IsDestroyed);
            most = Math.Max(most, objects.Count);
            GameObject? any = objects.Count == 0 ? null : objects[rng.Next(objects.Count)];
            string op = Change(rng, any, objects, template, engine);

            // Each kind of index is made on its first find: start asking once the scene has grown.
            if (step >= seed * 40)
            {
                AssertFindsMatchAWalk(engine, $"seed {seed}, step {step} ({op})");
            }
        }

        // Guards the test itself: with a scene that stayed small, matching answers would prove
        // little.
        Assert.True(most >= 30, $"the scene never grew past {most} objects");
    }

    [Fact]
    public void Finds_in_a_building_scene_see_only_the_active_scene_and_a_switch_replaces_the_answers()
    {
        var scenes = new SceneCatalog().Add("next", Next);
        using var engine = TestEngine.Create(scenes);
        new GameObject("old").Tag = "Enemy";
        SceneLoad load = engine.Scenes.LoadAsync("next");
        engine.Frames(1);

        Assert.False(load.IsDone);
        Assert.NotNull(GameObject.Find("old"));
        Assert.Null(GameObject.Find("new"));
        while (!load.IsDone)
        {
            engine.Frames(1);
        }

        Assert.Null(GameObject.Find("old"));
        Assert.Equal("new", GameObject.FindWithTag("Enemy")!.Name);
        Assert.Single(GameObject.FindObjectsOfType<Lamp>());

        static IEnumerable<float> Next(Scene scene)
        {
            // Yields before creating anything and again afterwards, so the build spans steps and
            // its object exists for a while before the scene goes live.
            yield return 0.5f;
            var o = new GameObject("new") { Tag = "Enemy" };
            o.AddComponent<Lamp>();
            yield return 0.9f;
        }
    }

    [Fact]
    public void The_non_allocating_finds_fill_a_list_and_add_nothing_once_warm()
    {
        using var engine = TestEngine.Create();
        for (int i = 0; i < 50; i++)
        {
            var o = new GameObject("o") { Tag = i % 5 == 0 ? "Enemy" : "Untagged" };
            o.AddComponent<Wheel>();
        }

        var tagged = new List<GameObject>();
        var wheels = new List<Wheel>();
        void Finds()
        {
            // Clearing keeps each list's capacity, so the second pass refills them without a new
            // array.
            tagged.Clear();
            wheels.Clear();
            engine.Scenes.FindAllWithTag("Enemy", tagged);
            engine.Scenes.FindComponents(wheels);
            Assert.NotNull(GameObject.Find("o"));
            Assert.NotNull(GameObject.FindObjectOfType<IMarked>());
        }

        // The first pass may build indexes and grow the lists; only the second one is measured.
        Finds();
        long before = GC.GetAllocatedBytesForCurrentThread();
        Finds();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(10, tagged.Count);
        Assert.Equal(50, wheels.Count);
    }

    private static string Change(Random rng, GameObject? any, List<GameObject> objects, GameObject template, Engine engine)
    {
        // With no live object the only possible edit is a creation, since the other cases use the
        // picked one. Creation has three of the fourteen draws, so the scene tends to grow.
        switch (any is null ? 0 : rng.Next(14))
        {
            case 0:
            case 1:
            case 13:
                // With an object at hand, two creations in three go beneath it, which builds up
                // depth.
                GameObject parent = any is not null && rng.Next(3) > 0 ? any : null!;
                var made = parent is null ? new GameObject(Pick(rng, Names)) : new GameObject(Pick(rng, Names), parent);
                made.Tag = Pick(rng, Tags);
                AddSome(rng, made);
                objects.Add(made);
                return "create";
            case 2:
                any!.SetActive(!any.ActiveSelf);
                return "toggle";
            case 3:
                GameObject target = objects[rng.Next(objects.Count)];
                // Moving an object under its own descendant would form a loop, so that draw
                // detaches it instead, as does one draw in four.
                if (rng.Next(4) == 0 || target.Transform.IsChildOf(any!.Transform))
                {
                    any!.Transform.SetParent(null);
                    return "unparent";
                }

                any!.Transform.SetParent(target.Transform);
                return "reparent";
            case 4:
                // The index runs from 0 to 3 and may exceed the number of siblings.
                any!.Transform.SetSiblingIndex(rng.Next(4));
                return "sibling index";
            case 5:
                any!.Name = Pick(rng, Names);
                return "rename";
            case 6:
                any!.Tag = Pick(rng, Tags);
                return "retag";
            case 7:
                AddSome(rng, any!);
                return "add component";
            case 8:
                if (any!.Components.Count > 0)
                {
                    Component.Destroy(any.Components[rng.Next(any.Components.Count)]);
                }

                return "destroy component";
            case 9:
                GameObject source = rng.Next(2) == 0 ? template : any!;
                // The parent can be the source itself, so a copy may land beneath the object it
                // was made from.
                GameObject clone = source.Clone(rng.Next(2) == 0 ? any!.Transform : null);
                objects.Add(clone);
                return "clone";
            case 10:
                any!.Destroy();
                return "destroy";
            case 11:
                engine.RunFrame(TestEngine.Frame);
                return "frame";
            default:
                // Only draw 12 gets here, and one in twenty of those switches scene: about 1 step
                // in 280, or roughly two per run.
                if (rng.Next(20) == 0)
                {
                    engine.Scenes.Load("fresh");
                    engine.RunFrame(TestEngine.Frame);
                    // These belonged to the scene just replaced. The new scene's objects are not
                    // tracked for edits, but the walk still includes them in the comparison.
                    objects.Clear();
                    return "scene switch";
                }

                engine.RunFrame(TestEngine.Frame);
                return "frame";
        }
    }

    private static void AddSome(Random rng, GameObject o)
    {
        // A draw of 3 adds nothing, so some objects stay bare.
        switch (rng.Next(4))
        {
            case 0:
                o.AddComponent<Part>();
                break;
            case 1:
                o.AddComponent<Wheel>();
                break;
            case 2:
                o.AddComponent<Lamp>();
                break;
        }
    }

    private static void AssertFindsMatchAWalk(Engine engine, string when)
    {
        var walked = new List<GameObject>();
        // The walk is the reference: its visiting order decides which match counts as first.
        engine.Scenes.Walk(walked.Add);
        foreach (string name in Names)
        {
            // Compared by reference, as another object with the same name would be a wrong answer.
            // When nothing matches, both sides must be null.
            Assert.True(ReferenceEquals(walked.Find(o => o.Name == name), GameObject.Find(name)), $"Find({name}) at {when}");
        }

        foreach (string tag in Tags)
        {
            GameObject[] expected = walked.Where(o => o.CompareTag(tag)).ToArray();
            Assert.True(ReferenceEquals(expected.FirstOrDefault(), GameObject.FindWithTag(tag)), $"FindWithTag({tag}) at {when}");
            Assert.True(expected.SequenceEqual(GameObject.FindGameObjectsWithTag(tag)), $"FindGameObjectsWithTag({tag}) at {when}");
        }

        // Asked in a different order each time, so each class's index is first made from a different state.
        Action[] classes =
        [
            () => AssertSameComponents<Part>(walked, when),
            () => AssertSameComponents<Wheel>(walked, when),
            () => AssertSameComponents<IMarked>(walked, when),
            () => AssertSameComponents<Component>(walked, when),
        ];
        for (int i = 0; i < classes.Length; i++)
        {
            // The object count shifts the starting point: with 10 objects the order is IMarked,
            // Component, Part, Wheel.
            classes[(i + walked.Count) % classes.Length]();
        }
    }

    private static void AssertSameComponents<T>(List<GameObject> walked, string when)
        where T : class
    {
        var expected = new List<T>();
        T? first = null;
        foreach (GameObject o in walked)
        {
            first ??= o.GetComponent<T>();
            // Appends to the list, so the expected order is walk order first and then the order of
            // components within each object.
            o.GetComponents(expected);
        }

        Assert.True(ReferenceEquals(first, GameObject.FindObjectOfType<T>()), $"FindObjectOfType<{typeof(T).Name}> at {when}");
        Assert.True(expected.SequenceEqual(GameObject.FindObjectsOfType<T>()), $"FindObjectsOfType<{typeof(T).Name}> at {when}");
    }

    private static string Pick(Random rng, string[] from) => from[rng.Next(from.Length)];

    private static IEnumerable<float> Fresh()
    {
        // Two objects are called "a", one at the root and one under "b", so a find by name has to
        // pick the right one straight after a switch.
        new GameObject("a").AddComponent<Lamp>();
        var b = new GameObject("b") { Tag = "Enemy" };
        new GameObject("a", b).AddComponent<Wheel>();
        yield break;
    }
}
