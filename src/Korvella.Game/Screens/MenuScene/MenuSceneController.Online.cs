namespace Korvella.Game.Screens.MenuScene;

public sealed partial class MenuSceneController
{
    public void PlayPublicTable()
    {
    }

    public void CreatePrivateRoom()
    {
    }

    public void JoinPrivateRoom()
    {
    }

    public void OpenFriends()
    {
    }
}
