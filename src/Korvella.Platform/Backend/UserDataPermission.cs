namespace Korvella.Platform.Backend;

/// <summary>Who may read a user-data record: every logged-in player, or its owner only.</summary>
public enum UserDataPermission
{
    Public,
    Private,
}
