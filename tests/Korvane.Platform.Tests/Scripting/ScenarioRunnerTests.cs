/*
 * Runs scenario scripts end to end against the small game from ScriptTestScene and checks the exit
 * code, the failure text and the runner's counters. Apart from the real-time theory, the tests go
 * through ScriptTestScene.Run, which parses the text, plays it on the headless host and hands back
 * the finished runner for inspection. The real-time theory drives engine and runner by hand,
 * because the headless host refuses such scripts. Exit code 0 means the script passed, 1 that it
 * failed while running, and 2 that the host refused to start it.
 */
using System.Text.Json;
using Korvane.Platform.Hosting;
using Korvane.Platform.Scripting;

namespace Korvane.Platform.Tests.Scripting;

public sealed class ScenarioRunnerTests
{
    /// <summary>
    /// The first value of a row is only a label for the failure message. Numbers leave room where
    /// frames or rounding matter: 1.50005 is 0.00005 from the probe's 1.5 and counts as equal,
    /// while 1.5002 is 0.0002 away and does not. Holding a key for 0.5 s covers about 30 frames of
    /// 1/60 s, so 25 is a loose lower limit. The calls Hit 3 and Hit 1 add up to Hits == 4, and
    /// Twice leaves that field alone.
    /// </summary>
    [Theory]
    [InlineData("expect Probe_private", "expect ScriptProbe.secret == 7")]
    [InlineData("floats_within_1e-4", "expect ScriptProbe.speed == 1.50005\nexpect ScriptProbe.speed != 1.5002\nexpect ScriptProbe.speed < 2")]
    [InlineData("strings", "expect ScriptProbe.Label == \"hi\"\nexpect ScriptProbe.Label < \"hj\"")]
    [InlineData("object_field_active", "expect ScriptProbe.Panel.active == false\nexpect ScriptProbe.Panel.activeInHierarchy == false")]
    [InlineData("inactive_object_text", "expect Panel.text == \"Paused\"\nexpect Player.Panel.ScriptLabel.text == \"Paused\"")]
    [InlineData("lists", "expect ScriptProbe.items[1] == 2\nexpect ScriptProbe.items.Count == 3")]
    [InlineData("engine_values", "expect scene == \"Start\"\nexpect time.scale == 1.0\nexpect time.frame >= 1")]
    [InlineData("struct_write_back", "set ScriptProbe.offset.y 2.5\nexpect ScriptProbe.offset.Y == 2.5\nexpect ScriptProbe.offset.x == 0")]
    [InlineData("set_active", "set ScriptProbe.Panel.active true\nexpect Panel.active\nexpect ScriptLabel.enabled == true")]
    [InlineData("call_instance_and_static", "call ScriptProbe.Hit 3\ncall Player.Hit 1\ncall ScriptProbe.Twice 4\nexpect ScriptProbe.Hits == 4")]
    [InlineData("prefs_keep_their_type", "set-pref Coins 3.0\nset-pref Level 3\nset-pref Name \"x\"\nset-pref Owned true\nexpect pref:Coins == 3.0\nexpect pref:Level == 3\nexpect pref:Name == \"x\"\nexpect pref:Owned == 1\nexpect pref:Never == 0")]
    [InlineData("time_scale_0_freezes_game_time", "wait 0.5\nset time.scale 0\nwait 1\nexpect time.game < 0.6\nexpect time.real > 1.4")]
    [InlineData("wait_until_and_load", "wait-until time.game >= 0.5 2\nload Other\nexpect scene == \"Other\"\nexpect ScriptProbe == null")]
    [InlineData("hold_and_axis", "hold W 0.5\nexpect ScriptProbe.HeldFrames >= 25\nwait 0.1\nexpect ScriptProbe.KeyDown == false\naxis Horizontal 1.0 0.5\nexpect ScriptProbe.Horizontal == 1.0")]
    [InlineData("hold_keys_together", "hold W+D 0.5\nexpect ScriptProbe.HeldFrames >= 25\nexpect ScriptProbe.Horizontal == 1.0\nwait 0.1\nexpect ScriptProbe.KeyDown == false")]
    public void Scripts_whose_expectations_hold_exit_0(string what, string text)
    {
        (int exit, ScenarioRunner runner, _) = ScriptTestScene.Run(text);

        Assert.True(exit == 0, $"{what}: {runner.Failure}");
        // Exit code 0 alone would not show that the expectations were evaluated, so the runner's
        // count must match the script lines that start with "expect". A wait-until line is not
        // part of that count.
        Assert.Equal(text.Split('\n').Count(l => l.StartsWith("expect", StringComparison.Ordinal)), runner.ExpectationsHeld);
    }

    /// <summary>
    /// In a row of several lines the last one must be the one that fails. Setting Explode succeeds,
    /// for instance, and the exception only comes out of Update during the wait after it, so the
    /// wait is the line named. The ScriptAbsent rows show that an unknown operation is reported as
    /// such even when the scene has no such component; the missing component is reported only for
    /// an operation that exists.
    /// </summary>
    [Theory]
    [InlineData("expect ScriptProbe.secret == 8", "found 7")]
    [InlineData("expect ScriptProbe.Label == 3", "\"hi\", and it is a string, not a number")]
    [InlineData("expect Nope.x == 1", "no component class, class or scene object is named Nope")]
    [InlineData("expect ScriptProbe.nothing == 1", "has no nothing")]
    [InlineData("wait-until ScriptProbe.Hits == 1 0.5", "still not true after 0.5 s; found 0")]
    [InlineData("call ScriptProbe.Boom", "threw InvalidOperationException: boom")]
    [InlineData("call ScriptProbe.Hit \"x\"", "argument 1 (n)")]
    [InlineData("call ScriptProbe.Hti 1", "ScriptProbe has no operation Hti (close: Hit)")]
    [InlineData("call ScriptAbsent.Nope", "ScriptAbsent has no operation Nope")]
    [InlineData("call ScriptAbsent.poke", "ScriptAbsent has no operation poke (close: Poke)")]
    [InlineData("call ScriptAbsent.Poke", "no ScriptAbsent in the active scene")]
    [InlineData("set ScriptProbe.Hits 2.5", "takes a whole number")]
    [InlineData("set ScriptProbe.Explode true\nwait 0.1", "a component threw an exception")]
    [InlineData("click Play", "click needs the interface system")]
    [InlineData("screenshot shot.png", "screenshot needs the windowed host")]
    [InlineData("hold NotAKey 1", "is neither a key")]
    [InlineData("hold W+Nope 1", "\"Nope\" is neither a key")]
    [InlineData("axis Sideways 1.0 1", "no virtual axis is named \"Sideways\"")]
    [InlineData("load Nowhere", "no scene is named 'Nowhere' (scenes: Start, Other)")]
    public void A_failing_line_stops_the_script_with_exit_1_naming_the_line_and_what_was_found(string failing, string found)
    {
        // The closing expectation is false in either scene, so running past the failing line would
        // produce a failure naming the wrong line.
        string text = "wait 0.1\n" + failing + "\nexpect scene == \"never reached\"";
        int failingLine = failing.Split('\n').Length + 1;

        (int exit, ScenarioRunner runner, string output) = ScriptTestScene.Run(text);

        Assert.Equal(1, exit);
        string lastLine = failing.Split('\n')[^1];
        Assert.Contains($"test.scenario:{failingLine}: {lastLine}", runner.Failure, StringComparison.Ordinal);
        Assert.Contains(found, runner.Failure, StringComparison.Ordinal);
        Assert.Contains("script failed", output, StringComparison.Ordinal);
        // An expectation that fails must not be counted as held.
        Assert.Equal(0, runner.ExpectationsHeld);
    }

    /// <summary>
    /// At 1/60 s a frame, wait 10 needs 600 frames, so the limit of 60 cuts in while the first
    /// command is still running. Ending early has to count as a failure although no expectation was
    /// found false.
    /// </summary>
    [Fact]
    public void A_script_cut_short_by_the_frame_limit_fails()
    {
        (int exit, ScenarioRunner runner, _) = ScriptTestScene.Run("wait 10\nexpect scene == \"Start\"", maxFrames: 60);

        Assert.Equal(1, exit);
        Assert.Contains("frame limit (60)", runner.Failure, StringComparison.Ordinal);
        Assert.Equal(60, runner.FramesRun);
    }

    /// <summary>
    /// Without realtime a second is 60 frames, whatever length the engine is given. With it the
    /// frame lengths are added up: 0.25 s takes 4 frames, and 0.4 s takes 3, because two frames
    /// reach only 0.8 s and the third passes the mark at 1.2 s.
    /// </summary>
    [Theory]
    [InlineData(false, 1.0 / 60, 60)]
    [InlineData(false, 0.25, 60)]
    [InlineData(true, 1.0 / 60, 60)]
    [InlineData(true, 0.25, 4)]
    [InlineData(true, 0.4, 3)]
    public void A_real_time_script_counts_its_seconds_on_the_frames_own_times(bool realTime, double frame, int framesForOneSecond)
    {
        // The last command can't come true within its 1 s, so the script ends by timeout. That
        // gives three timed spans of 1, 0.5 and 1 s, and explains the exit code of 1 expected
        // below.
        string text = (realTime ? "realtime\n" : "") + "wait 1\nhold W 0.5\nwait-until time.real >= 100 1";
        using var engine = new Engine(new EngineOptions { Scenes = ScriptTestScene.Catalog() });
        using var runner = new ScenarioRunner(ScenarioScript.Parse(text, "test.scenario"), engine);
        engine.Scenes.Load(0);
        // This frame runs outside the runner and must stay out of FramesRun, which has to come to
        // exactly 150 in the rows without realtime.
        engine.RunFrame(frame);

        // A host's loop, with frames as long as the machine makes them.
        int waitFrames = 0;
        while (!runner.IsFinished)
        {
            runner.BeforeFrame();
            // BeforeFrame can itself end the script, for example when the timeout has run out.
            // Without this check one more frame would be run and the total would be off.
            if (runner.IsFinished)
            {
                break;
            }

            waitFrames += runner.CurrentLine == (realTime ? 2 : 1) ? 1 : 0;
            engine.RunFrame(frame);
            runner.AfterFrame();
        }

        Assert.Equal(framesForOneSecond, waitFrames);
        Assert.Equal(1, runner.ExitCode);
        Assert.Contains("still not true after 1 s", runner.Failure, StringComparison.Ordinal);
        // Each of the three spans ends in the first frame that reaches its length.
        double seconds = realTime ? runner.FramesRun * frame : runner.FramesRun / 60.0;
        // Fixed frames give 60 + 30 + 60 = 150, exactly 2.5 s. Real frames may overshoot by up to
        // one frame in each span: at 0.4 s they are 3 + 2 + 3 = 8 frames or 3.2 s, below the upper
        // limit of 3.7 s.
        Assert.InRange(seconds, 2.5 - 1e-6, 2.5 + (realTime ? 3 * frame : 0) + 1e-6);
    }

    /// <summary>
    /// The refusal has its own exit code, 2, so a caller can tell it from a script that ran and
    /// failed. FramesRun at 0 shows that it came before the first frame.
    /// </summary>
    [Fact]
    public void The_headless_host_refuses_a_real_time_script_before_it_runs_a_frame()
    {
        (int exit, ScenarioRunner runner, string output) = ScriptTestScene.Run("realtime\nwait 1");

        Assert.Equal(2, exit);
        Assert.Contains("test.scenario asks for real frame times ('realtime'), which only a window has", output, StringComparison.Ordinal);
        Assert.Equal(0, runner.FramesRun);
    }

    [Fact]
    public void Click_goes_to_the_interface_and_its_refusal_fails_the_script()
    {
        // Both runs share this instance, so Clicked collects the names from the passing and the
        // refused script in order.
        var ui = new FakeUi();

        (int passed, _, _) = ScriptTestScene.Run("click Play\nclick \"Main Menu/Shop\"", r => r.Services.Ui = ui);
        (int refused, ScenarioRunner runner, _) = ScriptTestScene.Run("click Locked", r => r.Services.Ui = ui);

        Assert.Equal(0, passed);
        // The quoted name arrives without its quotes and with its space and slash intact. Locked
        // is listed too, since the refusal comes from the interface and not from the runner.
        Assert.Equal(["Play", "Main Menu/Shop", "Locked"], ui.Clicked);
        Assert.Equal(1, refused);
        Assert.Contains("Locked is not interactable", runner.Failure, StringComparison.Ordinal);
    }

    /// <summary>
    /// The panel starts inactive, so the script switches it on first; otherwise its object and text
    /// would be missing from a dump of active objects.
    /// </summary>
    [Fact]
    public void Dump_writes_scene_time_settings_and_active_objects_with_texts()
    {
        string dir = Directory.CreateTempSubdirectory("korvane-dump").FullName;
        try
        {
            (int exit, ScenarioRunner runner, _) = ScriptTestScene.Run(
                "set-pref Coins 2.5\nset-pref Name \"Ann\"\nset ScriptProbe.Panel.active true\nwait 1\ndump state.json",
                outputDirectory: dir);

            Assert.True(exit == 0, runner.Failure);
            using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, "state.json")));
            JsonElement root = doc.RootElement;
            Assert.Equal("Start", root.GetProperty("scene").GetString());
            // The upper limit leaves three frames of 1/60 s beyond the one second waited.
            Assert.InRange(root.GetProperty("time").GetProperty("game").GetDouble(), 1.0, 1.05);
            Assert.Equal(2.5, root.GetProperty("settings").GetProperty("Coins").GetDouble());
            Assert.Equal("Ann", root.GetProperty("settings").GetProperty("Name").GetString());
            JsonElement[] objects = [.. root.GetProperty("objects").EnumerateArray()];
            // The comparison fixes the order as well: a parent comes before its child, and a path
            // joins the names with a slash.
            Assert.Equal(["Player", "Player/Panel"], objects.Select(o => o.GetProperty("path").GetString()));
            Assert.Equal("Paused", objects[1].GetProperty("text").GetString());
            Assert.Equal(["ScriptProbe"], objects[0].GetProperty("components").EnumerateArray().Select(c => c.GetString()));
        }
        finally
        {
            // Runs after a failed assertion too, and must be recursive because the directory holds
            // the dump.
            Directory.Delete(dir, recursive: true);
        }
    }

    private sealed class FakeUi : IScriptUi
    {
        public List<string> Clicked { get; } = [];

        public bool TryClick(string name, out string error)
        {
            // Recorded before the name is judged, so a refused click shows up in the list as well.
            Clicked.Add(name);
            error = name == "Locked" ? "Locked is not interactable" : string.Empty;
            return name != "Locked";
        }
    }
}
