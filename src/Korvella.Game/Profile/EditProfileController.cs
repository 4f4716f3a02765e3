using System.Globalization;
using Korvella.Engine.Components;
using Korvella.Engine.Rendering;
using Korvella.Engine.Scene;

namespace Korvella.Game.Profile;

/// <summary>
/// The profile editor: the player's name and avatar (one of the bundled set, or the social-network
/// picture "fb"), saved into the persisted profile and shown in the menu's header at once.
/// </summary>
public sealed class EditProfileController : Component
{
    public static readonly Color Selected = Color.Hex("#3DDC6A");
    // White, faint enough that the one green ring stands out among thirty.
    public static readonly Color Unselected = Color.White.WithAlpha(0.28f);

    /// <summary>The name input.</summary>
    public required InputField NameField { get; init; }

    /// <summary>The container the avatar buttons are made in.</summary>
    public required Node Grid { get; init; }

    /// <summary>Makes one avatar button in the container: the window's button template.</summary>
    public required Func<Node, int, AvatarChoice> MakeButton { get; init; }

    /// <summary>The bundled avatar pictures, in the order their indices name them.</summary>
    public IReadOnlyList<Texture?> Avatars { get; init; } = [];

    /// <summary>The "too short" hint under the name.</summary>
    public required Node TooShortHint { get; init; }

    /// <summary>The large picture of the current choice beside the name.</summary>
    public required Image Preview { get; init; }

    /// <summary>What <see cref="Save"/> hides: the editor window.</summary>
    public required Node Window { get; init; }

    /// <summary>The selection: "fb" or the decimal index into <see cref="Avatars"/>.</summary>
    public string AvatarIndex { get; private set; } = "0";

    /// <summary>The selection borders, one per avatar button, in button order.</summary>
    public readonly List<Image> Buttons = [];

    private readonly List<AvatarChoice> _made = [];

    /// <summary>The avatar buttons, in order (the social picture first when there is one).</summary>
    public IReadOnlyList<AvatarChoice> AvatarButtons => _made;

    // Open fills the editor already when the first showing starts it.
    protected override void Start()
    {
        if (_made.Count == 0)
            Fill();
    }

    /// <summary>Shows the editor with the profile as it is now.</summary>
    public void Open()
    {
        Window.SetActive(true);
        Window.BringToFront();
        Fill();
    }

    public void Close() => Window.SetActive(false);

    /// <summary>Makes the buttons again from the profile, the social picture and the avatar list.</summary>
    public void Fill()
    {
        AvatarIndex = PlayerProfile.Current.Data.GetAvatarIndex();
        NameField.Value = PlayerProfile.Current.Name ?? "";
        TooShortHint.SetActive(false);
        foreach (var made in _made)
            made.Node.Destroy();
        _made.Clear();
        Buttons.Clear();
        if (PlayerProfile.Current.SocialAvatar != null)
            Add(PlayerProfile.Current.SocialAvatar, ProfileRecord.SocialAvatar);
        for (var i = 0; i < Avatars.Count; i++)
            Add(Avatars[i], i.ToString(CultureInfo.InvariantCulture));
        ShowPreview(AvatarFor(AvatarIndex) ?? PlayerProfile.Current.Avatar);
    }

    private void Add(Texture? texture, string index)
    {
        var made = MakeButton(Grid, _made.Count);
        made.Picture.Texture = texture;
        var border = made.Frame;
        border.Tint = index == AvatarIndex ? Selected : Unselected;
        var tap = made.Node.GetComponent<Button>();
        if (tap != null)
        {
            tap.RemoveAllListeners();
            tap.AddListener(() => ClickButton(index, border));
        }

        Buttons.Add(border);
        _made.Add(made);
    }

    /// <summary>Chooses the avatar <paramref name="index"/>; only its border turns green.</summary>
    public void ClickButton(string index, Image border)
    {
        AvatarIndex = index;
        foreach (var other in Buttons)
            other.Tint = Unselected;
        border.Tint = Selected;
        ShowPreview(AvatarFor(index));
    }

    private void ShowPreview(Texture? texture)
    {
        Preview.Texture = texture;
        Preview.Node.SetActive(texture != null);
    }

    /// <summary>
    /// Writes the name and avatar into the profile (the views that show them follow its change) and closes
    /// the editor.
    /// </summary>
    public void Save()
    {
        // An empty name would leave the player nameless at every table, and one the server refuses would not be
        // kept there: both are refused here.
        if (PlayerNames.IsRefused(NameField.Value))
        {
            TooShortHint.SetActive(true);
            return;
        }
        var name = PlayerNames.Clean(NameField.Value);
        var avatar = AvatarFor(AvatarIndex);
        var known = AvatarIndex == ProfileRecord.SocialAvatar || avatar != null;
        var changes = new Dictionary<string, string> { [ProfileRecord.PlayerName] = name };
        // A stored index that names no avatar is left as it is rather than written back.
        if (known)
            changes[ProfileRecord.AvatarIndexKey] = AvatarIndex;
        var profile = PlayerProfile.Current.Data;
        // Kept locally even where the table lacks the key, which the backend write alone would not do.
        foreach (var (key, value) in changes)
            profile.SetLocal(key, value);
        profile.UpdateUserData(changes);
        PlayerProfile.Current.Name = name;
        // Without a picture for the choice (no social picture now) the current one stays.
        if (avatar != null)
            PlayerProfile.Current.Avatar = avatar;

        TooShortHint.SetActive(false);
        Close();
    }

    private Texture? AvatarFor(string index)
    {
        if (index == ProfileRecord.SocialAvatar)
            return PlayerProfile.Current.SocialAvatar;
        return int.TryParse(index, NumberStyles.None, CultureInfo.InvariantCulture, out var i) && i < Avatars.Count
            ? Avatars[i]
            : null;
    }
}
