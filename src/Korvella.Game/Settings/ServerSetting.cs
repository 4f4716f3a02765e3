using Korvella.Engine.Components;
using Korvella.Engine.Rendering;
using Korvella.Engine.Scene;
using Korvella.Game.Core;
using Korvella.Game.Online;

namespace Korvella.Game.Settings;

/// <summary>
/// The game-server part of the settings window: the server in use, and another address that is checked
/// (written right, and a Korvella server answers there) before it is kept for the next start.
/// </summary>
public sealed class ServerSetting : Component
{
    public static readonly Color Good = Color.Hex("#7CE38B");
    public static readonly Color Bad = Color.Hex("#FF8A80");
    public static readonly Color Muted = Color.White.WithAlpha(0.7f);

    public const string NoteText = "Another address is checked first, then used from the next start.";

    public Text? inUse;
    public InputField? address;
    public Text? status;
    public Button? useButton;

    private int _check;

    /// <summary>True while an address is being asked whether it answers.</summary>
    public bool Checking { get; private set; }

    protected override void Start() => Refresh();

    /// <summary>Shows the server in use and the stored address as the field's text.</summary>
    public void Refresh()
    {
        if (inUse != null)
            inUse.Content = "In use: " + ServerChoice.Describe(App);
        if (address != null)
            address.Value = App.Preferences.Get(DeviceOptions.ServerAddress);
        if (ServerChoice.Of(App)?.Problem is { } problem)
            Show(problem, Bad);
        else
            Show(NoteText, Muted);
    }

    /// <summary>Checks the typed address and keeps it when a Korvella server answers there.</summary>
    public void Apply()
    {
        var typed = address?.Value ?? "";
        if (ServerAddress.Check(typed, out var url) is { } reason)
        {
            Show(reason, Bad);
            return;
        }

        var check = ++_check;
        Checking = true;
        if (useButton != null)
            useButton.Interactable = false;
        Show("Checking " + ServerAddress.Shown(url!) + "...", Muted);
        ServerProbe.CheckAsync(url!).DeliverOrFault(App, problem => Checked(check, url!, problem),
            e => Checked(check, url!, "The check failed: " + e.Message));
    }

    /// <summary>Forgets the typed address: the built-in server from the next start.</summary>
    public void UseBuiltIn()
    {
        ++_check;
        Checking = false;
        if (useButton != null)
            useButton.Interactable = true;
        App.Preferences.Set(DeviceOptions.ServerAddress, "");
        App.Preferences.Save();
        if (address != null)
            address.Value = "";
        var now = App.FindSingle<OnlineServer>() is { IsEmbedded: true };
        Show(now ? "Korvella plays on its built-in server."
            : "Korvella plays on its built-in server from the next start.", Good);
    }

    private void Checked(int check, Uri url, string? problem)
    {
        if (check != _check || IsDestroyed)
            return;
        Checking = false;
        if (useButton != null)
            useButton.Interactable = true;
        if (problem != null)
        {
            Show(problem + " The address was not kept.", Bad);
            return;
        }

        App.Preferences.Set(DeviceOptions.ServerAddress, ServerAddress.Shown(url));
        App.Preferences.Save();
        if (address != null)
            address.Value = ServerAddress.Shown(url);
        var flag = ServerChoice.Of(App)?.Source == ServerSource.CommandLine ? " (unless --server says otherwise)" : "";
        Show($"Saved. Korvella plays on {ServerAddress.Shown(url)} from the next start{flag}.", Good);
    }

    private void Show(string? text, Color colour)
    {
        if (status == null)
            return;
        status.Content = text ?? "";
        status.Color = colour;
        status.Node.SetActive(!string.IsNullOrEmpty(text));
    }
}
