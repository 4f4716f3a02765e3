using Korvella.Engine;
using Korvella.Engine.Rendering;

namespace Korvella.Game.Profile;

/// <summary>
/// The local player as every screen shows them: name, picture, the stored profile record (coins, packs,
/// counters) and the social account's picture and id. The session writes it at login and on every change;
/// views subscribe to <see cref="Changed"/> instead of reading a copy every frame.
/// </summary>
public sealed class PlayerProfile
{
    private string? _name;
    private Texture? _avatar;
    private ProfileRecord _data;

    public PlayerProfile()
    {
        _data = new ProfileRecord();
        _data.Changed += RecordChanged;
    }

    /// <summary>The running app's profile.</summary>
    public static PlayerProfile Current => Of(App.RequireCurrent);

    public static PlayerProfile Of(App app) => app.Single<PlayerProfile>();

    /// <summary>Raised after the name, the picture or the record (and so the coins) changed.</summary>
    public event Action? Changed;

    public string? Name
    {
        get => _name;
        set
        {
            if (_name == value)
                return;
            _name = value;
            Changed?.Invoke();
        }
    }

    public Texture? Avatar
    {
        get => _avatar;
        set
        {
            if (ReferenceEquals(_avatar, value))
                return;
            _avatar = value;
            Changed?.Invoke();
        }
    }

    /// <summary>The stored profile record; its local changes are this profile's <see cref="Changed"/> too.</summary>
    public ProfileRecord Data
    {
        get => _data;
        set
        {
            _data.Changed -= RecordChanged;
            _data = value;
            _data.Changed += RecordChanged;
            Changed?.Invoke();
        }
    }

    /// <summary>The coins the record holds.</summary>
    public long Coins => _data.GetCoins();

    public string? AvatarUrl { get; set; }

    /// <summary>The social account's picture, once it is downloaded.</summary>
    public Texture? SocialAvatar { get; set; }

    public string? SocialId { get; set; }

    /// <summary>Tells the views that something they show changed without a write through this profile.</summary>
    public void NotifyChanged() => Changed?.Invoke();

    private void RecordChanged() => Changed?.Invoke();
}
