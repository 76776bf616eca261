using System.Collections;
using Korvane.Platform.Objects;
using Korvane.Platform.Timing;
using Korvane.Platform.Ui;

namespace Korvane.Game.Core;

// The class keeps its scene-data name, lower case and all.
#pragma warning disable CS8981

/// <summary>Types <see cref="my_text"/> into <see cref="desplay"/> when shown, then hides itself a second later.</summary>
public sealed class mytext : Component
{
    public string my_text = "";

    public Text? desplay;

    [NonCloned]
    private readonly WaitForSeconds _charWait = new(0.04f);

    protected override void OnEnable() => StartSequence(Type());

    private IEnumerator Type()
    {
        // Stepped here rather than nested, so the second's wait starts with the last character.
        IEnumerator typing = TextTyper.Type(desplay, my_text, _charWait, _charWait, null);
        while (typing.MoveNext())
        {
            yield return typing.Current;
        }

        yield return new WaitForSeconds(1f);
        GameObject.SetActive(false);
    }
}
