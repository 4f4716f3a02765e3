using Korvella.Engine.Scene;

namespace Korvella.Game.Audio;

/// <summary>The two pictures of one on/off button; exactly one of them shows.</summary>
public sealed record SwitchPictures(Node On, Node Off)
{
    public void Show(bool isOn)
    {
        On.SetActive(isOn);
        Off.SetActive(!isOn);
    }
}
