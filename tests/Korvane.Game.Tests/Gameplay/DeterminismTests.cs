/*
 * Plays a scripted career level headless and folds the end state into a 64-bit hash, so whole runs
 * can be compared as single numbers. Play builds fresh in-memory settings, an engine and a script
 * runner for each run, and StateHash then reads the live objects the run left behind. That reading
 * has to happen while the engine is current and not yet disposed.
 */
using System.Numerics;
using Korvane.Game.Core;
using Korvane.Game.Scenes;
using Korvane.Platform.Hosting;
using Korvane.Platform.Objects;
using Korvane.Platform.Physics;
using Korvane.Platform.Scripting;
using Korvane.Platform.Settings;
using Korvane.Platform.Ui;

namespace Korvane.Game.Tests.Gameplay;

/// <summary>
/// A seeded, scripted career level played in two engines of their own ends in the same state to the
/// last bit: every body's pose, the score, the objectives, the health, the coins and the radio's
/// seeded pick. A change of seed or of input shows in the hash, so the hash sees the play.
/// </summary>
public sealed class DeterminismTests
{
    /// <summary>
    /// Play swaps WALK for the length of the forward walk, so a test can vary the input by that one
    /// number while the remaining steps stay fixed.
    /// </summary>
    private const string Walk = """
        wait-until GameManager.missionInstructionBox.active 5
        hold Enter 0.1
        wait 0.2
        axis Vertical 1 WALK
        axis Horizontal 0.7 1.2
        hold LeftShift 0.8
        call GameManager.ScoreText 120
        wait 1.5
        """;

    [Fact]
    public void The_same_seed_and_input_end_in_the_same_state_and_another_seed_or_input_does_not()
    {
        ulong first = Play(seed: 7, walkSeconds: 3.0f);
        ulong second = Play(seed: 7, walkSeconds: 3.0f);
        Assert.Equal(first, second);

        // Each call changes one argument from the baseline, so a hash blind to input, or to the
        // seed, fails on its own line.
        Assert.NotEqual(first, Play(seed: 7, walkSeconds: 3.5f));
        Assert.NotEqual(first, Play(seed: 8, walkSeconds: 3.0f));
    }

    private static ulong Play(int seed, float walkSeconds)
    {
        SettingsStore settings = SettingsStore.InMemory();
        settings.SetInt(StoredKeys.CurrentLevel, 1);
        settings.SetInt(StoredKeys.FreeMode, 0);
        settings.SetInt(StoredKeys.SurvivalMode, 0);
        using var engine = new Engine(new EngineOptions { Scenes = GameScenes.CreateCatalog(), Settings = settings, Seed = seed, RethrowComponentExceptions = true });
        // The invariant culture keeps a decimal point on machines whose locale writes a comma. The
        // format keeps at most three decimals: 3.0f becomes "3.0" and 3.5f becomes "3.5".
        ScenarioScript script = ScenarioScript.Parse(Walk.Replace("WALK", walkSeconds.ToString("0.0##", System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal), "determinism");
        using var runner = new ScenarioRunner(script, engine, new ScriptServices { Ui = UiSystem.Of(engine) });
        int code = new HeadlessHost().Run(engine, new HostOptions { StartScene = GamePlayScene.Name, Script = runner, Output = TextWriter.Null, ErrorOutput = TextWriter.Null });
        Assert.Equal(0, code);

        // StateHash finds its objects through static lookups that take no engine, so this one must
        // be the current one.
        engine.MakeCurrent();
        return StateHash(settings);
    }

    private static ulong StateHash(SettingsStore settings)
    {
        var hash = new Fnv();
        Rigidbody[] bodies = GameObject.FindObjectsOfType<Rigidbody>();
        Assert.NotEmpty(bodies);
        // The hash depends on order, so bodies are sorted to keep it free of the order in which
        // they are found. Position X separates bodies that share a name.
        foreach (Rigidbody body in bodies.OrderBy(b => b.GameObject.Name, StringComparer.Ordinal).ThenBy(b => b.Transform.Position.X))
        {
            hash.Add(body.Transform.Position);
            Quaternion q = body.Transform.Rotation;
            hash.Add(new Vector3(q.X, q.Y, q.Z));
            hash.Add(q.W);
        }

        GameManager game = GameManager.instance!;
        hash.Add(game.totalScore);
        hash.Add(game.objectiveCount);
        hash.Add(game.playerHealth);
        hash.Add(settings.GetFloat(StoredKeys.PlayerCoins));
        hash.Add(GameObject.FindObjectOfType<VoiceOverHandler>()!.lastPlayedR);
        return hash.Value;
    }

    /// <summary>FNV-1a over the exact bits of each number.</summary>
    private sealed class Fnv
    {
        public ulong Value { get; private set; } = 14695981039346656037UL;

        public void Add(int value)
        {
            // Takes the lowest byte first by shifting, so the result does not depend on the
            // machine's byte order. Adding 120 feeds in 120, 0, 0, 0; the zero bytes still
            // multiply, so they change the value too.
            for (int i = 0; i < 4; i++)
            {
                Value = (Value ^ (byte)(value >> (8 * i))) * 1099511628211UL;
            }
        }

        /// <summary>
        /// Hashing bits allows no tolerance: a difference in the last bit counts, and 0 and -0
        /// differ.
        /// </summary>
        public void Add(float value) => Add(BitConverter.SingleToInt32Bits(value));

        public void Add(Vector3 v)
        {
            Add(v.X);
            Add(v.Y);
            Add(v.Z);
        }
    }
}
