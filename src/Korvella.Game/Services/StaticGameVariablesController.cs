using Korvella.Engine.Rendering;
using Korvella.Engine.Scene;
using Korvella.Game.Content;

namespace Korvella.Game.Services;

/// <summary>
/// The component of the persistent object "StaticGameVariablesContainer": it reports the usage
/// events that screens fire when they open. Screens reach it through <see cref="GameServices.Analytics"/>.
/// </summary>
public sealed class StaticGameVariablesController : Component
{
    public const string ContainerName = "StaticGameVariablesContainer";

    // The events carry 0.4 in single precision, widened: that is the value the collector has always received.
    private const double EnteredValue = 0.4f;

    private AnalyticsLog? _analytics;
    private IReadOnlyList<Texture?>? _emoji;

    /// <summary>Emoji in a pack; emoji j of pack p is entry p × emojiPerPack + j of <see cref="emoji"/>.</summary>
    public int emojiPerPack = AssetCatalog.EmojiPerPack;

    /// <summary>Emoji packs: pack 0 is free, the others are bought in the shop.</summary>
    public int packsCount = AssetCatalog.PackCount;

    /// <summary>The chat emoji by flat index (the number that goes over the wire).</summary>
    public IReadOnlyList<Texture?> emoji => _emoji ??= new EmojiSprites(App, emojiPerPack * packsCount);

    private AnalyticsLog Analytics => _analytics ??= new AnalyticsLog(App);

    /// <summary>Builds the persistent container; the app's services hold the one the app has.</summary>
    internal static StaticGameVariablesController Create(Engine.App app)
    {
        var node = new Node(ContainerName);
        app.MakePersistent(node);
        return node.AddComponent<StaticGameVariablesController>();
    }

    /// <summary>The online match screen opened; the argument is reported as the frost charges left.</summary>
    public void EnteredMainScreen(string frostCharges)
    {
        Analytics.LogEvent("Player_has_entered_Ludoscreen", "Frost_charges_left", frostCharges);
        App.Log.Debug("fired main Screen");
    }

    public void LoginasGeust()
    {
        Analytics.LogEvent("Login_as_Gustt", "Player_logged_in", EnteredValue);
        App.Log.Debug("Fired login scene");
    }

    /// <summary>The main menu opened; the caller passes 0.</summary>
    public void EnteredMenuScene(int name)
    {
        Analytics.LogEvent("Guest", "Welcome_guest", (long)name);
        App.Log.Debug("Fired Menu screen");
    }

    /// <summary>A login through the social network; the caller passes 0.</summary>
    public void Facebookevent(int gestid)
    {
        Analytics.LogEvent("Login_as_facebook", "Player_logged_in_facebook", (long)gestid);
        App.Log.Debug("Fired login facebook");
    }

    public void LocalPlayerEntered()
    {
        Analytics.LogEvent("Local_Player_entered", "Player_entered_localy", EnteredValue);
        App.Log.Debug("Fired Local player event");
    }

    public void destroy()
    {
        if (!Node.IsDestroyed)
            Node.Destroy();
    }
}
