using Korvella.Engine.Rendering;
using Korvella.Engine.Scene;
using Korvella.Game.Content;
using Korvella.Platform.Analytics;

namespace Korvella.Game.Analytics;

/// <summary>
/// The component of the persistent object "StaticGameVariablesContainer": it reports the usage
/// events that screens fire when they open. Screens reach it through <see cref="Of"/>.
/// </summary>
public sealed class AnalyticsContainer : Component
{
    public const string ContainerName = "StaticGameVariablesContainer";
    public const string UploadStep = "AnalyticsUpload";

    // The events carry 0.4 in single precision, widened: that is the value the collector has always received.
    private const double EnteredValue = 0.4f;

    private AnalyticsService? _service;
    private IReadOnlyList<Texture?>? _emoji;

    /// <summary>Emoji in a pack; emoji j of pack p is entry p × EmojiPerPack + j of <see cref="Emoji"/>.</summary>
    public int EmojiPerPack => AssetCatalog.EmojiPerPack;

    /// <summary>Emoji packs: pack 0 is free, the others are bought in the shop.</summary>
    public int PackCount => AssetCatalog.PackCount;

    /// <summary>The chat emoji by flat index (the number that goes over the wire).</summary>
    public IReadOnlyList<Texture?> Emoji => _emoji ??= new EmojiSprites(App, EmojiPerPack * PackCount);

    /// <summary>The app's analytics service: the local log, the collection switch and the uploads.</summary>
    public AnalyticsService Service => _service ??= new AnalyticsService(App);

    /// <summary>Builds the persistent container; the app's services hold the one the app has.</summary>
    /// <summary>The container of <paramref name="app"/>; made again if it was destroyed.</summary>
    public static AnalyticsContainer Of(Engine.App app)
    {
        if (app.FindSingle<AnalyticsContainer>() is { IsDestroyed: false } container)
            return container;
        container = app.Run(() => Create(app));
        app.SetSingle(container);
        return container;
    }

    internal static AnalyticsContainer Create(Engine.App app)
    {
        var node = new Node(ContainerName);
        app.MakePersistent(node);
        var controller = node.AddComponent<AnalyticsContainer>();
        node.AddComponent<AnalyticsCheck>();
        node.AddComponent<AnalyticsCollectionStart>();
        return controller;
    }

    protected override void Start()
    {
        InvokeRepeating(UploadStep, AnalyticsService.UploadInterval, AnalyticsService.UploadInterval, Service.Pump);
    }

    // The app is closing (or the container goes): the events raised until now reach the file first.
    protected override void OnDestroy() => _service?.Log.Flush();

    /// <summary>The online match screen opened; the argument is reported as the frost charges left.</summary>
    public void EnteredMainScreen(string frostCharges)
    {
        Service.LogEvent("Player_has_entered_Ludoscreen", AnalyticsParameter.Text("Frost_charges_left", frostCharges));
        App.Log.Debug("fired main Screen");
    }

    public void LoginasGeust()
    {
        Service.LogEvent("Login_as_Gustt", AnalyticsParameter.Real("Player_logged_in", EnteredValue));
        App.Log.Debug("Fired login scene");
    }

    /// <summary>The main menu opened; the caller passes 0.</summary>
    public void EnteredMenuScene(int name)
    {
        Service.LogEvent("Guest", AnalyticsParameter.Whole("Welcome_guest", name));
        App.Log.Debug("Fired Menu screen");
    }

    /// <summary>A login through the social network; the caller passes 0.</summary>
    public void SocialSignInEvent(int gestid)
    {
        Service.LogEvent("Login_as_facebook", AnalyticsParameter.Whole("Player_logged_in_facebook", gestid));
        App.Log.Debug("Fired login facebook");
    }

    public void LocalPlayerEntered()
    {
        Service.LogEvent("Local_Player_entered", AnalyticsParameter.Real("Player_entered_localy", EnteredValue));
        App.Log.Debug("Fired Local player event");
    }

    public void destroy()
    {
        if (!Node.IsDestroyed)
            Node.Destroy();
    }
}
