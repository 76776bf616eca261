using Korvane.Platform.Diagnostics;
using Korvane.Platform.Kits.Walking;
using Korvane.Platform.Objects;

namespace Korvane.Game.Core;

/// <summary>Hides the ground-level extras while the player flies and shows them again on the ground.</summary>
public sealed class Object_on_off_handling : Component
{
    // One game runs per thread (tests run several side by side), like the engine itself.
    [ThreadStatic]
    public static Object_on_off_handling? instance;

    public GameObject? Clowns;
    public GameObject? Hens;
    public GameObject? Particle_Switcher;

    /// <summary>Walking characters switched off by the last switch-off.</summary>
    [NonCloned]
    public List<GameObject> ObjectsFound = new();

    /// <summary>False hides the extras, true shows them (and the walkers switched off before) again.</summary>
    public void ObjectOff(bool value)
    {
        Log.Info($"Ground objects {(value ? "on" : "off")}");
        Clowns?.SetActive(value);
        Hens?.SetActive(value);
        Particle_Switcher?.SetActive(value);
        if (value)
        {
            foreach (GameObject found in ObjectsFound)
            {
                if (found.Exists())
                {
                    found.SetActive(true);
                }
            }
        }
        else
        {
            // Every walking character active now is switched off and remembered, in the order found.
            AICharacterControl[] walkers = GameObject.FindObjectsOfType<AICharacterControl>();
            ObjectsFound.Clear();
            foreach (AICharacterControl walker in walkers)
            {
                walker.GameObject.SetActive(false);
                ObjectsFound.Add(walker.GameObject);
            }
        }
    }

    protected override void Awake() => instance = this;
}
