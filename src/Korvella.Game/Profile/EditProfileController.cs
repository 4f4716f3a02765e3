using System.Globalization;
using Korvella.Engine.Components;
using Korvella.Engine.Rendering;
using Korvella.Engine.Scene;
using Korvella.Game.Analytics;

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
    public InputField? changeName;

    /// <summary>The container the avatar buttons are made in.</summary>
    public Node? gridView;

    /// <summary>Makes one avatar button in the container: the scene's button template.</summary>
    public Func<Node, int, AvatarChoice>? button;

    /// <summary>The selection: "fb" or the decimal index into <see cref="avatars"/>.</summary>
    public string avatarIndex = "0";

    /// <summary>The menu header's name text and avatar picture.</summary>
    public Text? PlayerNameMain;
    public Image? PlayerAvatarMain;

    public AnalyticsContainer? staticController;

    /// <summary>The bundled avatar pictures, in the order their indices name them.</summary>
    public IReadOnlyList<Texture?> avatars = [];

    /// <summary>The selection borders, one per avatar button, in button order.</summary>
    public readonly List<Image> buttons = [];

    /// <summary>The "too short" hint under the name.</summary>
    public Node? tooShortText;

    /// <summary>The large picture of the current choice beside the name.</summary>
    public Image? preview;

    /// <summary>What <see cref="Save"/> hides: the editor window.</summary>
    public Node? window;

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
        window?.SetActive(true);
        window?.BringToFront();
        Fill();
    }

    public void Close() => window?.SetActive(false);

    /// <summary>Makes the buttons again from the profile, the social picture and the avatar list.</summary>
    public void Fill()
    {
        avatarIndex = PlayerProfile.Current.Data.GetAvatarIndex();
        staticController ??= App.Find(AnalyticsContainer.ContainerName)
            ?.GetComponent<AnalyticsContainer>();
        if (changeName != null)
            changeName.Value = PlayerProfile.Current.Name ?? "";
        tooShortText?.SetActive(false);
        foreach (var made in _made)
            made.Node.Destroy();
        _made.Clear();
        buttons.Clear();
        if (gridView == null || button == null)
            return;
        if (PlayerProfile.Current.SocialAvatar != null)
            Add(PlayerProfile.Current.SocialAvatar, ProfileRecord.SocialAvatar);
        for (var i = 0; i < avatars.Count; i++)
            Add(avatars[i], i.ToString(CultureInfo.InvariantCulture));
        ShowPreview(AvatarFor(avatarIndex) ?? PlayerProfile.Current.Avatar);
    }

    private void Add(Texture? texture, string index)
    {
        var made = button!(gridView!, _made.Count);
        if (made.picture != null)
            made.picture.Texture = texture;
        var border = made.frame!;
        border.Tint = index == avatarIndex ? Selected : Unselected;
        var tap = made.Node.GetComponent<Button>();
        if (tap != null)
        {
            tap.RemoveAllListeners();
            tap.AddListener(() => ClickButton(index, border));
        }

        buttons.Add(border);
        _made.Add(made);
    }

    /// <summary>Chooses the avatar <paramref name="index"/>; only its border turns green.</summary>
    public void ClickButton(string index, Image border)
    {
        avatarIndex = index;
        foreach (var other in buttons)
            other.Tint = Unselected;
        border.Tint = Selected;
        ShowPreview(AvatarFor(index));
    }

    private void ShowPreview(Texture? texture)
    {
        if (preview == null)
            return;
        preview.Texture = texture;
        preview.Node.SetActive(texture != null);
    }

    /// <summary>Writes the name and avatar into the profile, shows them in the header and closes the editor.</summary>
    public void Save()
    {
        var name = PlayerNames.Clean(changeName?.Value);
        // An empty name would leave the player nameless at every table: it is refused here.
        if (name.Length == 0)
        {
            tooShortText?.SetActive(true);
            return;
        }
        var avatar = AvatarFor(avatarIndex);
        var known = avatarIndex == ProfileRecord.SocialAvatar || avatar != null;
        var changes = new Dictionary<string, string> { [ProfileRecord.PlayerName] = name };
        // A stored index that names no avatar is left as it is rather than written back.
        if (known)
            changes[ProfileRecord.AvatarIndexKey] = avatarIndex;
        var profile = PlayerProfile.Current.Data;
        if (profile.data != null)
        {
            foreach (var (key, value) in changes)
                profile.data[key] = value;
        }

        profile.UpdateUserData(changes);
        if (PlayerNameMain != null)
            PlayerNameMain.Content = name;
        PlayerProfile.Current.Name = name;
        // Without a picture for the choice (no social picture now) the current one stays.
        if (avatar != null)
        {
            PlayerProfile.Current.Avatar = avatar;
            if (PlayerAvatarMain != null)
            {
                PlayerAvatarMain.Texture = avatar;
                PlayerAvatarMain.Node.SetActive(true);
            }
        }

        tooShortText?.SetActive(false);
        Close();
    }

    private Texture? AvatarFor(string index)
    {
        if (index == ProfileRecord.SocialAvatar)
            return PlayerProfile.Current.SocialAvatar;
        return int.TryParse(index, NumberStyles.None, CultureInfo.InvariantCulture, out var i) && i < avatars.Count
            ? avatars[i]
            : null;
    }
}
