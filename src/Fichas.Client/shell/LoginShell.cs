using Fichas.Client.Account;
using Fichas.Client.App;
using Fichas.Client.UI;
using Fichas.Platform;
using Fichas.Platform.UI;

namespace Fichas.Client.Shell;

/// <summary>The shell of the login scene: the run's sound player (made here, with the first scene) and the side
/// menu with the player's name and money, opened by a button in the top-left corner.</summary>
public static class LoginShell
{
    public static SideMenuLoginManager Build(Scene scene, MyPlayerInfo player)
    {
        scene.Add(new AudioManager(ShellSounds.Default(GameManager.MaxTables)));

        var root = scene.Canvas.Root;
        var button = SideMenuView.MenuButton(root, "sideMenuLoginButton");
        button.At(0, 0, 48, 44, 16, 14);
        var view = SideMenuView.Build(root, "sideMenuLogin", seatOptions: null);
        var menu = scene.Add(new SideMenuLoginManager
        {
            mainPlayer = player,
            menu = view.menu,
            myAnim = view.myAnim,
            myCloseCollider = view.myCloseCollider,
            playerMenuName = view.playerMenuName,
            playerMenuMoney = view.playerMenuMoney,
        });
        button.AddListener(menu.OpenMenu);
        view.myCloseCollider.AddListener(menu.CloseMenu);
        view.closeButton.AddListener(menu.CloseMenu);
        return menu;
    }
}
