namespace Korvella.Game.Ads;

/// <summary>A placement that may ask for an interstitial; each has its own switch on the ads controller.</summary>
public enum AdLocation
{
    GameStart = 0,
    GameOver = 1,
    LevelComplete = 2,
    Pause = 3,
    Friends = 4,
    GameFinishWindow = 5,
    StoreWindow = 6,
    GamePropertiesWindow = 7,
}
