/*
 * Tests the storytelling components one at a time inside a GameplayRig. Each test builds its own
 * objects, fills in the component's fields, runs a frame so that everything starts, then triggers
 * the component and looks at the result after a known time. Components that act on being enabled
 * are built on an inactive object, so their clock starts only when the test activates it. Timed
 * effects are checked just before and just after they are due.
 */
using System.Numerics;
using Korvane.Game.Core;
using Korvane.Platform.Audio;
using Korvane.Platform.Kits.MiniMap;
using Korvane.Platform.Objects;
using Korvane.Platform.Physics;
using Korvane.Platform.Ui;

namespace Korvane.Game.Tests.Gameplay;

/// <summary>Checkpoints, the cut scene, typed texts, the mission notice and the voice-overs.</summary>
public sealed class StoryTests
{
    [Theory]
    [InlineData("Player", 1)]
    [InlineData("Enemy", 0)]
    public void A_checkpoint_counts_only_the_player_and_hides_its_marker(string tag, int counted)
    {
        using var rig = new GameplayRig(settings: s => GameplayRig.Career(s, 1));
        rig.StartLevel();
        var checkpoint = new GameObject("CheckPoint");
        checkpoint.Transform.Position = new Vector3(0f, 0f, 30f);
        checkpoint.AddComponent<SphereCollider>(c =>
        {
            c.IsTrigger = true;
            c.Radius = 3f;
        });
        var marker = checkpoint.AddComponent<MiniMapMarker>();
        var sound = checkpoint.AddComponent<AudioSource>(a =>
        {
            // Kept silent at the start, so a playing sound can only have been started by the
            // checkpoint.
            a.PlayOnAwake = false;
            a.Clip = new AudioClip("ding", new float[22050]);
        });
        checkpoint.AddComponent<CheckPoint>(c => c.audioSource = sound);
        rig.Robot.Tag = tag;
        // Lets the checkpoint and the robot settle apart from each other before the robot is moved
        // into the trigger, so the entry happens in the frames that follow.
        rig.Frames(2);

        rig.Robot.Transform.Position = new Vector3(0f, 0f, 30f);
        rig.Frames(4);

        Assert.Equal(counted, rig.Game.objectiveCount);
        Assert.Equal(counted == 1, marker.Hidden);
        Assert.Equal(counted == 1, sound.IsPlaying);
    }

    [Fact]
    public void The_cut_scene_steps_through_its_seven_shots_and_its_end_starts_the_level()
    {
        // Career level 0 is the one used here for the cut scene; the rig's CutScene object serves
        // as its template.
        using var rig = new GameplayRig(settings: s => GameplayRig.Career(s, 0));
        var shots = new GameObject[7];
        for (int i = 0; i < 7; i++)
        {
            shots[i] = new GameObject("Shot" + i, rig.CutScene);
            shots[i].SetActive(i == 0);
        }

        var director = new GameObject("Director", rig.CutScene);
        director.AddComponent<CutsceneManager>(c => c.cutScenes = shots);
        rig.Frames(1);
        // The game plays a copy of the template, so the manager and its shots are taken from the
        // copy. The director built above stays unchanged.
        GameObject clone = rig.Game.tempCutScene!;
        var manager = clone.GetComponentInChildren<CutsceneManager>()!;

        // Seven shots need six changes. Entry i hides shot i and shows shot i + 1, so "CutScene2"
        // at index 0 goes from the first shot to the second.
        string[] operations = ["CutScene2", "CutScene3", "CutScene4", "CutScene5", "CutScene6", "CutScene7"];
        for (int i = 0; i < operations.Length; i++)
        {
            // Sent by name, so renaming one of these methods breaks the call without a compile
            // error.
            manager.GameObject.SendMessage(operations[i]);
            Assert.False(manager.cutScenes[i].ActiveSelf);
            Assert.True(manager.cutScenes[i + 1].ActiveSelf);
        }

        manager.CutSceneEnd();
        rig.Frames(1);
        Assert.False(clone.Exists());
        Assert.NotNull(rig.Game.activeLevel);
        Assert.True(rig.MainCanvas.ActiveSelf);
    }

    [Fact]
    public void The_story_types_one_character_at_a_time_onto_what_the_label_shows()
    {
        using var rig = new GameplayRig(settings: s => GameplayRig.Career(s, 1));
        var story = new GameObject("Story", rig.Canvas);
        // The label starts with a character of its own, to show that typing adds to the text and
        // does not replace it.
        var label = story.AddComponent<Text>(t => t.Text = ">");
        story.AddComponent<Instructions>();
        rig.Frames(1);
        rig.Seconds(0.5);

        // Waits end on frame boundaries, so a 0.07 s step takes five 60 Hz frames.
        string typed = label.Text[1..];
        Assert.StartsWith(">", label.Text, StringComparison.Ordinal);
        Assert.StartsWith(typed, Instructions.Story, StringComparison.Ordinal);
        // Five frames are 0.083 s per character, so half a second gives about six; one either way
        // allows for the first and last frame.
        Assert.InRange(typed.Length, 5, 7);
        // 0.09 s per character is a little more than the 0.083 s needed, so the whole story has
        // been typed by then.
        rig.Seconds(0.09 * Instructions.Story.Length);
        Assert.Equal(">" + Instructions.Story, label.Text);
    }

    [Fact]
    public void Mytext_types_its_text_and_hides_itself_a_second_later()
    {
        using var rig = new GameplayRig(settings: s => GameplayRig.Career(s, 1));
        var display = new GameObject("Display", rig.Canvas).AddComponent<Text>();
        var typer = new GameObject("Typer");
        // Inactive while the fields are set, so typing does not begin before the text and the
        // display are known.
        typer.SetActive(false);
        typer.AddComponent<mytext>(m =>
        {
            m.my_text = "Go";
            m.desplay = display;
        });
        rig.Frames(1);

        typer.SetActive(true);
        // Both characters are out within 0.1 s, and the object is still active because its one
        // second wait has only begun.
        rig.Seconds(0.1);
        Assert.Equal("Go", display.Text);
        Assert.True(typer.ActiveSelf);
        rig.Seconds(1);
        Assert.False(typer.ActiveSelf);
    }

    [Fact]
    public void The_mission_notice_covers_its_object_for_five_seconds()
    {
        using var rig = new GameplayRig(settings: s => GameplayRig.Career(s, 1));
        var covered = new GameObject("MissionOpen");
        var notice = new GameObject("Notice");
        notice.SetActive(false);
        notice.AddComponent<MissionEnable>(m => m.missionOpen = covered);
        rig.Frames(1);

        notice.SetActive(true);
        // Checked without running a frame: the object has to be covered as soon as the notice is
        // activated.
        Assert.False(covered.ActiveSelf);
        // 4.9 s and then 5.1 s lie on either side of the five seconds.
        rig.Seconds(4.9);
        Assert.True(notice.ActiveSelf);
        rig.Seconds(0.2);
        Assert.False(notice.ActiveSelf);
        Assert.True(covered.ActiveSelf);
    }

    [Fact]
    public void Voice_overs_play_each_clip_once_a_cycle_and_never_repeat_across_cycles()
    {
        using var rig = new GameplayRig(settings: s => GameplayRig.Career(s, 1));
        var voice = new GameObject("VoiceOver");
        voice.AddComponent<AudioSource>(a => a.PlayOnAwake = false);
        var handler = voice.AddComponent<VoiceOverHandler>(v => v.voiceOvers =
        [
            new AudioClip("a", new float[4410]),
            new AudioClip("b", new float[4410]),
            new AudioClip("c", new float[4410]),
        ]);
        rig.Frames(1);
        var played = new List<int>();

        // Twelve draws from three clips make four full cycles.
        for (int i = 0; i < 12; i++)
        {
            handler.PlayRandomVoiceOver();
            played.Add(handler.lastPlayedR);
            // Copied, because the handler goes on changing its list and the comparison needs the
            // state before the second call.
            int[] during = handler.previous.ToArray();
            // Called while the first clip is still playing, so this request has to be ignored.
            handler.PlayRandomVoiceOver();

            // Nothing plays; a full cycle record may already be cleared for the next draw.
            Assert.Equal(played[^1], handler.lastPlayedR);
            Assert.True(handler.previous.SequenceEqual(during) || (during.Length == 3 && handler.previous.Count == 0));
            // Long enough for the clip to end; otherwise the next round's first call would be
            // ignored as well.
            rig.Seconds(0.2);
        }

        for (int cycle = 0; cycle < 4; cycle++)
        {
            // Sorted, since the order within a cycle is random: 2, 0, 1 becomes 0, 1, 2, while a
            // repeat such as 2, 0, 2 fails.
            int[] inCycle = played.Skip(cycle * 3).Take(3).Order().ToArray();
            Assert.True(inCycle.SequenceEqual(new[] { 0, 1, 2 }), string.Join(",", played));
        }

        // Runs over the whole list, so it also covers the seam between cycles, where 0, 1, 2
        // followed by 2, 0, 1 would pass the check above.
        for (int i = 1; i < played.Count; i++)
        {
            Assert.NotEqual(played[i - 1], played[i]);
        }
    }

    [Fact]
    public void A_second_voice_over_player_removes_itself()
    {
        using var rig = new GameplayRig(settings: s => GameplayRig.Career(s, 1));
        var first = new GameObject("VoiceA").AddComponent<VoiceOverHandler>();
        var second = new GameObject("VoiceB").AddComponent<VoiceOverHandler>();
        // Both players exist before this frame, and the one created first must be the one that
        // stays.
        rig.Frames(1);

        Assert.Same(first, VoiceOverHandler.instance);
        Assert.False(second.Exists());
    }
}
