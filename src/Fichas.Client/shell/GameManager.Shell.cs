using Fichas.Client.Shell;

namespace Fichas.Client.App;

/// <summary>The shell's controllers as the main scene's controller knows them: the swipe between tables and the
/// side menu.</summary>
public partial class GameManager
{
    public CheckSlip? checkSlip;
    public SideMenuManager? sideMenu;

    partial void SetSideMenuMoneyInfo() => sideMenu?.SetSideMenuMoneyInfo();
}
