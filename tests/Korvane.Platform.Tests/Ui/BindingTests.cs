/*
 * Covers bindings that name an operation on a component and pass it no argument, a fixed one or a
 * control's current value. The first tests click a button or send a message and read the calls the
 * Receiver recorded. The rest load scenes from a catalog whose builders, Good and Broken, wire up
 * bindings as they are enumerated, and check whether the scene becomes active or the build fails
 * with details of the faulty binding.
 */
using System.Numerics;
using Korvane.Platform.Hosting;
using Korvane.Platform.Objects;
using Korvane.Platform.Scenes;
using Korvane.Platform.Ui;

namespace Korvane.Platform.Tests.Ui;

/// <summary>A binding reaches the overload that takes what it passes, and a scene with a binding that cannot does not build.</summary>
public sealed class BindingTests
{
    /// <summary>
    /// Each row pairs the kind of argument with the call the Receiver should record. "none" has no
    /// arm of its own in the test's switch and takes the default one, a binding without an
    /// argument.
    /// </summary>
    public static TheoryData<string, string> Overloads => new()
    {
        { "none", "SelectLevel" },
        { "int", "SelectLevel 5" },
        { "string", "SelectLevel Bonus" },
    };

    [Theory]
    [MemberData(nameof(Overloads))]
    public void A_click_reaches_the_overload_that_takes_what_the_binding_passes(string argument, string expected)
    {
        using var engine = TestEngine.Create();
        var receiver = new GameObject("menu").AddComponent<Receiver>();
        Button b = UiKit.Button(UiKit.Canvas(), "Level5", Vector2.Zero);
        b.OnClick.Add(argument switch
        {
            "int" => ActionBinding.WithInt(receiver, "SelectLevel", 5),
            "string" => ActionBinding.WithString(receiver, "SelectLevel", "Bonus"),
            _ => new ActionBinding(receiver, "SelectLevel"),
        });
        engine.Frames(1);

        engine.ClickAt(UiKit.Screen(0, 0));

        Assert.Equal([expected], receiver.Calls);
    }

    [Fact]
    public void A_message_with_an_argument_reaches_the_overload_that_takes_it_and_one_without_the_overload_without()
    {
        using var engine = TestEngine.Create();
        var receiver = new GameObject("menu").AddComponent<Receiver>();

        receiver.GameObject.SendMessage("SelectLevel", 3);
        receiver.GameObject.SendMessage("SelectLevel");
        // The 7 leaves no trace in the record: a message carrying an argument still gets through
        // to Play, which is logged without one.
        receiver.GameObject.SendMessage("Play", 7);

        Assert.Equal(["SelectLevel 3", "SelectLevel", "Play"], receiver.Calls);
    }

    /// <summary>
    /// Each row holds the kind of fault Broken should build, the operation to name, and a piece of
    /// the expected message. The last two kinds show that bindings are checked even where nobody
    /// could click them yet, on an inactive object or inside a template.
    /// </summary>
    public static TheoryData<string, string, string> WrongBindings => new()
    {
        { "missing", "NoSuchOperation", "which is no public operation of Receiver" },
        { "float for an int", "SelectLevel", "calls Receiver.SelectLevel with a Single, and no public overload" },
        { "nothing for a float", "ChangeSenstivity", "calls Receiver.ChangeSenstivity with no argument" },
        { "slider into a bool", "Mute", "calls Receiver.Mute with a Single" },
        { "on an inactive object", "Nope", "which is no public operation" },
        { "in a template", "Nope", "which is no public operation" },
    };

    [Theory]
    [MemberData(nameof(WrongBindings))]
    public void A_scene_with_a_binding_that_cannot_reach_its_operation_fails_to_build_naming_the_scene_the_object_and_the_operation(string kind, string operation, string message)
    {
        var catalog = new SceneCatalog().Add("Menu", _ => Broken(kind, operation));
        using Engine engine = TestEngine.Create(catalog);

        SceneManager.LoadScene("Menu");
        // Broken is an iterator, so its body does not run when the scene is registered. LoadScene
        // returns normally and the failure surfaces in the next frame, which is why only this call
        // is expected to throw.
        var e = Assert.Throws<SceneDataException>(() => engine.Frames(1));

        Assert.Equal("Menu", e.Scene);
        Assert.Equal(operation, e.Operation);
        // The template is a root of its own, so its path starts at Card and carries a marker; in
        // the other kinds Start sits under the canvas.
        Assert.Equal(kind == "in a template" ? "Card/Start (template)" : "Canvas/Start", e.ObjectPath);
        Assert.Contains(message, e.Message, StringComparison.Ordinal);
        Assert.Contains("Scene 'Menu'", e.Message, StringComparison.Ordinal);
        // The failed scene never becomes active, and the engine keeps the one it had before the
        // load.
        Assert.Equal("Untitled", SceneManager.ActiveScene.Name);
    }

    [Fact]
    public void Outside_tests_a_scene_that_cannot_be_built_counts_as_an_error_of_the_run_and_the_game_stays_where_it_was()
    {
        var catalog = new SceneCatalog().Add("Good", _ => Good()).Add("Menu", _ => Broken("missing", "NoSuchOperation"));
        // Built without TestEngine, whose option to rethrow component exceptions would make the
        // failure escape from Frames. Here it has to end up in ComponentErrorCount instead.
        using var engine = new Engine(new EngineOptions { Scenes = catalog });
        SceneManager.LoadScene("Good");
        engine.Frames(1);

        SceneManager.LoadSceneAsync("Menu");
        engine.Frames(3);

        Assert.Equal("Good", SceneManager.ActiveScene.Name);
        Assert.Equal(1, engine.ComponentErrorCount);
    }

    [Fact]
    public void Bindings_that_fit_their_operations_build()
    {
        using Engine engine = TestEngine.Create(new SceneCatalog().Add("Good", _ => Good()));
        SceneManager.LoadScene("Good");
        engine.Frames(1);
        Assert.Equal("Good", SceneManager.ActiveScene.Name);
        Assert.Equal(0, engine.ComponentErrorCount);
    }

    /// <summary>
    /// One fitting binding of each sort: no argument, a fixed int, the slider's float and the
    /// toggle's bool. WithValue fixes no argument; the control supplies its current value when it
    /// changes.
    /// </summary>
    private static IEnumerable<float> Good()
    {
        var receiver = new GameObject("Receiver").AddComponent<Receiver>();
        GameObject canvas = UiKit.Canvas();
        UiKit.Button(canvas, "Play", Vector2.Zero).OnClick.Add(new ActionBinding(receiver, "Play"));
        UiKit.Button(canvas, "Level", Vector2.Zero).OnClick.Add(ActionBinding.WithInt(receiver, "SelectLevel", 2));
        canvas.AddComponent<Slider>().OnValueChanged.Add(ActionBinding.WithValue(receiver, "ChangeSenstivity"));
        canvas.AddComponent<Toggle>().OnValueChanged.Add(ActionBinding.WithValue(receiver, "Mute"));
        yield return 1f;
    }

    /// <summary>
    /// Builds a scene with one bad binding chosen by kind. The binding is added after the first
    /// yield, so a check made before the builder has run to its end would miss it. In all kinds but
    /// the template the object is named Start and sits under the canvas, as the expected path
    /// requires.
    /// </summary>
    private static IEnumerable<float> Broken(string kind, string operation)
    {
        var receiver = new GameObject("Receiver").AddComponent<Receiver>();
        GameObject canvas = UiKit.Canvas();
        yield return 0.5f;
        if (kind == "in a template")
        {
            GameObject card = GameObject.NewTemplate("Card");
            card.AddComponent<UiRect>();
            var start = new GameObject("Start", card);
            start.AddComponent<Button>().OnClick.Add(new ActionBinding(receiver, operation));
            yield break;
        }

        if (kind == "slider into a bool")
        {
            // A slider reports a float, so an operation that takes a bool cannot receive its
            // value.
            UiKit.Rect(canvas, "Start", Vector2.Zero, Vector2.Zero, Vector2.One).AddComponent<Slider>().OnValueChanged.Add(ActionBinding.WithValue(receiver, operation));
            yield break;
        }

        Button button = UiKit.Button(canvas, "Start", Vector2.Zero);
        // Only "float for an int" passes an argument. The kinds "missing", "nothing for a float"
        // and "on an inactive object" share the plain binding and differ in the operation's name
        // or in what follows.
        button.OnClick.Add(kind == "float for an int" ? ActionBinding.WithFloat(receiver, operation, 1f) : new ActionBinding(receiver, operation));
        if (kind == "on an inactive object")
        {
            button.GameObject.SetActive(false);
        }
    }
}
