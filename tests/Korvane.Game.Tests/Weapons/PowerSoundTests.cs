/*
 * Checks which of the robot's audio sources play on a jump, a power landing, a death and a
 * footstep. The sources are fields of PlayerShooting, and the tests read IsPlaying on them, either
 * after every frame of a real jump or straight after calling the sound method.
 */
using Korvane.Platform.Audio;
using Korvane.Platform.Hosting;
using Korvane.Platform.Input;

namespace Korvane.Game.Tests.Weapons;

/// <summary>The robot's own sounds, from its animations' key frames.</summary>
public sealed class PowerSoundTests
{
    [Fact]
    public void An_ordinary_jump_takes_off_with_its_sound_and_lands_on_a_footstep_not_the_power_landing()
    {
        using var rig = new PowerRig();
        rig.Frames(30);
        Engine.Current.GetSystem<InputSystem>().InjectKey(Key.Space, 0.1);
        bool tookOff = false;
        bool stepped = false;
        bool boomed = false;
        for (int i = 0; i < 180; i++)
        {
            // Frames run one at a time and the flags only ever turn true, so a short sound that
            // starts and ends within the 3 seconds is still noticed.
            rig.Frames(1);
            tookOff |= rig.Shooting.Long_Jump_Start!.IsPlaying;
            stepped |= rig.Shooting.Footsteps!.IsPlaying;
            boomed |= rig.Shooting.Long_Jump_Land!.IsPlaying;
        }

        Assert.True(tookOff && stepped);
        Assert.False(boomed);
    }

    [Fact]
    public void The_power_landing_and_death_play_their_sounds_and_a_missing_source_is_skipped()
    {
        using var rig = new PowerRig(walking: false);
        rig.Shooting.Landhigh();
        rig.Shooting.DeathSound();
        Assert.True(rig.Shooting.Long_Jump_Land!.IsPlaying);
        Assert.True(rig.Shooting.Player_Death_SOund!.IsPlaying);

        // The local keeps the source so that it can be put back after its object is destroyed.
        // Step must therefore cope with both a null field and a dead source without throwing.
        AudioSource steps = rig.Shooting.Footsteps!;
        rig.Shooting.Footsteps = null;
        rig.Shooting.Step();
        steps.GameObject.Destroy();
        rig.Frames(1);
        rig.Shooting.Footsteps = steps;
        rig.Shooting.Step();
        Assert.False(steps.IsPlaying);
    }
}
