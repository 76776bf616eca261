/*
 * Checks what ScenarioScript.Parse accepts and how it reports what it rejects, without an engine
 * or a scene. Bad lines must fail at parse time with a ScriptParseException that carries the line
 * number, the reason and the line's text, so a mistake near the end of a script shows before
 * anything has run. The other tests cover the realtime directive, which sets a property and adds
 * no command, and the typed command objects made from valid lines.
 */
using Korvane.Platform.Scripting;

namespace Korvane.Platform.Tests.Scripting;

public sealed class ScenarioScriptTests
{
    /// <summary>
    /// Two limits meet in the number rows. A number must be finite and fit a float, so 1e39 is
    /// refused although a double could hold it, and 1e400 is too large even for a double. A
    /// duration must also stay within 1000000 seconds: 1e30 passes the first limit and fails this
    /// one, hence the different message. A wait-until timeout must be above 0.
    /// </summary>
    [Theory]
    [InlineData("wiat 1", "unknown command 'wiat'")]
    [InlineData("wait", "usage: wait SECONDS")]
    [InlineData("wait -1", "is not a number of seconds")]
    [InlineData("wait-until scene == \"x\"", "usage: wait-until EXPR TIMEOUT")]
    [InlineData("wait-until scene == \"x\" 0", "more than 0")]
    [InlineData("expect scene = \"x\"", "'=' is not a comparison")]
    [InlineData("expect scene == MainMenu", "'MainMenu' is not a value")]
    [InlineData("expect pref: == 1", "pref: needs a key")]
    [InlineData("expect Foo..bar == 1", "empty name")]
    [InlineData("set scene \"x\"", "cannot be set")]
    [InlineData("set-pref Coins null", "not null")]
    [InlineData("load \"Main", "no closing quote")]
    [InlineData("call Foo", "TYPE.OPERATION")]
    [InlineData("axis Horizontal left 1", "'left' is not a value")]
    [InlineData("dump", "usage: dump FILE")]
    [InlineData("wait 1e300", "'1e300' is out of range")]
    [InlineData("wait 1e30", "'1e30' seconds is more than one command may take (at most 1000000)")]
    [InlineData("wait 1000000.5", "at most 1000000")]
    [InlineData("wait-until scene == \"x\" 1e9", "at most 1000000")]
    [InlineData("hold Space 1e400", "'1e400' is out of range")]
    [InlineData("set time.scale 1e300", "'1e300' is out of range: a number in a script is finite and at most 3.4E+38")]
    [InlineData("set-pref Coins 1e39", "'1e39' is out of range")]
    [InlineData("set-pref Coins -1e39", "'-1e39' is out of range")]
    [InlineData("expect pref:Coins < 1e400", "'1e400' is out of range")]
    [InlineData("call StoredSettingsManager.SetCoins 1e39", "'1e39' is out of range")]
    [InlineData("axis Horizontal 1e39 1", "'1e39' is out of range")]
    [InlineData("realtime", "before the first command")]
    public void A_bad_line_is_reported_with_its_number_and_what_is_wrong(string badLine, string reason)
    {
        string text = "# a comment\n\nwait 1\n" + badLine + "\nexpect scene == \"never reached\"";

        var e = Assert.Throws<ScriptParseException>(() => ScenarioScript.Parse(text));

        Assert.Equal(4, e.Line);
        Assert.Contains(reason, e.Reason, StringComparison.Ordinal);
        Assert.Equal(badLine, e.LineText);
    }

    /// <summary>
    /// A null in the second value means that Parse must throw: the directive may not be quoted,
    /// given an argument or repeated. Comments, blank lines, indentation and a trailing comment
    /// around it are allowed.
    /// </summary>
    [Theory]
    [InlineData("wait 1", false)]
    [InlineData("realtime\nwait 1", true)]
    [InlineData("# real frames, as a player's window runs\n\n  realtime   # the window's own times\nwait 1", true)]
    [InlineData("\"realtime\"\nwait 1", null)]
    [InlineData("realtime 1\nwait 1", null)]
    [InlineData("realtime\nrealtime\nwait 1", null)]
    public void Realtime_before_the_first_command_asks_for_real_frame_times(string text, bool? realTime)
    {
        if (realTime is bool expected)
        {
            ScenarioScript script = ScenarioScript.Parse(text);
            Assert.Equal(expected, script.RealTime);
            // A single WaitCommand shows that the directive itself does not end up in the command
            // list.
            Assert.IsType<WaitCommand>(Assert.Single(script.Commands));
        }
        else
        {
            Assert.Throws<ScriptParseException>(() => ScenarioScript.Parse(text));
        }
    }

    [Fact]
    public void Every_command_parses_with_values_typed_by_how_they_are_written()
    {
        // The raw string drops its common indentation and has one command on each line, so the
        // command at index i stands on line i + 1.
        ScenarioScript script = ScenarioScript.Parse("""
            wait 0.5          # half a second
            wait-until GameManager.instance != null 10
            load "MainMenu"
            click Play
            hold Space 1
            axis "Mouse X" -0.5 2
            call StoredSettingsManager.SetRobotStatus 2 true
            set GameManager.speed 3.0
            set-pref CurrentLevel 3
            set-pref Name "a \"b\""
            expect pref:player_coins >= 500.0
            expect Toggle.isOn
            screenshot shot.png
            dump "state.json"
            """);

        Assert.Equal(Enumerable.Range(1, 14), script.Commands.Select(c => c.Line));
        var until = Assert.IsType<WaitUntilCommand>(script.Commands[1]);
        Assert.Equal((CompareOp.NotEqual, ScriptLiteralKind.Null, 10.0), (until.Condition.Op, until.Condition.Value.Kind, until.Timeout));
        Assert.Equal("MainMenu", Assert.IsType<LoadCommand>(script.Commands[2]).Scene);
        var axis = Assert.IsType<AxisCommand>(script.Commands[5]);
        Assert.Equal(("Mouse X", -0.5f, 2.0), (axis.Name, axis.Value, axis.Seconds));
        var call = Assert.IsType<CallCommand>(script.Commands[6]);
        Assert.Equal(("StoredSettingsManager", "SetRobotStatus"), (call.Target.Text, call.Operation));
        // A literal's type follows its spelling: 2 becomes an integer and true a boolean.
        Assert.Equal([ScriptLiteral.Of(2L), ScriptLiteral.Of(true)], call.Arguments);
        // 3.0 is a Float because of its decimal point, although its value is whole; the 3 in the
        // next command stays an integer.
        Assert.Equal(ScriptLiteralKind.Float, Assert.IsType<SetCommand>(script.Commands[7]).Value.Kind);
        Assert.Equal(ScriptLiteral.Of(3L), Assert.IsType<SetPrefCommand>(script.Commands[8]).Value);
        // The backslashes only escape the inner quotes and are gone from the parsed text.
        Assert.Equal("a \"b\"", Assert.IsType<SetPrefCommand>(script.Commands[9]).Value.Text);
        var lone = Assert.IsType<ExpectCommand>(script.Commands[11]).Condition;
        // An expectation without an operator is stored as a comparison with true, so the runner
        // needs no separate form for it.
        Assert.Equal((CompareOp.Equal, ScriptLiteral.Of(true)), (lone.Op, lone.Value));
        Assert.Equal("state.json", Assert.IsType<DumpCommand>(script.Commands[13]).File);
    }
}
