using Korvane.Platform.Audio;
using Korvane.Platform.Mathematics;
using Korvane.Platform.Objects;

namespace Korvane.Game.Core;

/// <summary>Plays the voice-overs in random order, each once per cycle, never starting a cycle with the clip that ended the last.</summary>
public sealed class VoiceOverHandler : Component
{
    // One game runs per thread (tests run several side by side), like the engine itself.
    [ThreadStatic]
    public static VoiceOverHandler? instance;

    [NonCloned]
    public AudioSource? source;

    /// <summary>At least two clips.</summary>
    public AudioClip[] voiceOvers = [];

    [NonCloned]
    public int lastPlayedR = -1;

    [NonCloned]
    public List<int> previous = new();

    public void PlayRandomVoiceOver()
    {
        int count = voiceOvers.Length;
        if (count < 2 || source is null)
        {
            // With one clip no fresh draw exists; play nothing rather than loop for ever.
            return;
        }

        int index;
        do
        {
            if (previous.Count >= count)
            {
                previous.Clear();
            }

            index = GameRandom.Range(0, count);
        }
        while (previous.Contains(index) || index == lastPlayedR);

        if (source.IsPlaying)
        {
            return;
        }

        source.PlayOneShot(voiceOvers[index]);
        previous.Add(index);
        lastPlayedR = index;
    }

    protected override void Awake()
    {
        if (instance.Exists() && !ReferenceEquals(instance, this))
        {
            Destroy(GameObject);
            return;
        }

        instance = this;
        source = GetComponent<AudioSource>();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this))
        {
            instance = null;
        }
    }
}
