using Korvane.Platform.Objects;

namespace Korvane.Game.Frontend;

/// <summary>Lets a button's bindings show or hide an object (the shop scene's panel switching and close buttons).</summary>
public sealed class ObjectSwitch : Component
{
    public void SetActive(bool value) => GameObject.SetActive(value);
}
