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

    /// <summary>"In use: …", the server this run plays on.</summary>
    public required Text InUse { get; init; }

    /// <summary>The address typed for the next start.</summary>
    public required InputField Address { get; init; }

    /// <summary>The line under the field: the note, a check under way, its outcome.</summary>
    public required Text Status { get; init; }

    /// <summary>USE THIS SERVER, off while a check runs.</summary>
    public required Button UseButton { get; init; }

    private int _check;

    /// <summary>True while an address is being asked whether it answers.</summary>
    public bool Checking { get; private set; }

    protected override void Start() => Refresh();

    /// <summary>Shows the server in use and the stored address as the field's text.</summary>
    public void Refresh()
    {
        InUse.Content = "In use: " + ServerChoice.Describe(App);
        Address.Value = App.Preferences.Get(DeviceOptions.ServerAddress);
        if (ServerChoice.Of(App)?.Problem is { } problem)
            Show(problem, Bad);
        else
            Show(NoteText, Muted);
    }

    /// <summary>Checks the typed address and keeps it when a Korvella server answers there.</summary>
    public void Apply()
    {
        var typed = Address.Value;
        if (ServerAddress.Check(typed, out var url) is { } reason)
        {
            Show(reason, Bad);
            return;
        }

        var check = ++_check;
        Checking = true;
        UseButton.Interactable = false;
        Show("Checking " + ServerAddress.Shown(url!) + "...", Muted);
        ServerProbe.CheckAsync(url!).DeliverOrFault(App, problem => Checked(check, url!, problem),
            e => Checked(check, url!, "The check failed: " + e.Message));
    }

    /// <summary>Forgets the typed address: the built-in server from the next start.</summary>
    public void UseBuiltIn()
    {
        ++_check;
        Checking = false;
        UseButton.Interactable = true;
        App.Preferences.Set(DeviceOptions.ServerAddress, "");
        App.Preferences.Save();
        Address.Value = "";
        var now = App.FindSingle<OnlineServer>() is { IsEmbedded: true };
        Show(now ? "Korvella plays on its built-in server."
            : "Korvella plays on its built-in server from the next start.", Good);
    }

    private void Checked(int check, Uri url, string? problem)
    {
        if (check != _check || IsDestroyed)
            return;
        Checking = false;
        UseButton.Interactable = true;
        if (problem != null)
        {
            Show(problem + " The address was not kept.", Bad);
            return;
        }

        App.Preferences.Set(DeviceOptions.ServerAddress, ServerAddress.Shown(url));
        App.Preferences.Save();
        Address.Value = ServerAddress.Shown(url);
        var flag = ServerChoice.Of(App)?.Source == ServerSource.CommandLine ? " (unless --server says otherwise)" : "";
        Show($"Saved. Korvella plays on {ServerAddress.Shown(url)} from the next start{flag}.", Good);
    }

    private void Show(string? text, Color colour)
    {
        Status.Content = text ?? "";
        Status.Color = colour;
        Status.Node.SetActive(!string.IsNullOrEmpty(text));
    }
}
