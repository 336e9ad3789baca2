using Fichas.Client.Account;
using Fichas.Client.App;
using Fichas.Client.Connection;
using Fichas.Platform;
using Fichas.Platform.UI;

namespace Fichas.Client.Shell;

/// <summary>
/// What both side menus share: the header with the player's name and the money free to play, the slide in and
/// out with the triggers "OpenSideMenu" and "CloseSideMenu", and the close control behind the menu, usable only
/// once the menu has finished opening. Every opening asks the server for a fresh balance.
/// </summary>
public abstract class SideMenuBase : Behaviour
{
    public const string OpenTrigger = "OpenSideMenu";
    public const string CloseTrigger = "CloseSideMenu";

    public MyPlayerInfo? mainPlayer;
    /// <summary>The menu object itself, shown while the menu is open (or opening, or closing).</summary>
    public Widget? menu;
    public Animator? myAnim;
    public Button? myCloseCollider;
    public Label? playerMenuName;
    public Label? playerMenuMoney;

    private bool headerShown;

    protected MyPlayerInfo? Player => mainPlayer ?? LoginManager.instance?.mainPlayer;

    public bool IsOpen => menu?.Active ?? false;

    /// <summary>Binds the animation ends: the opening makes the close control usable, the closing hides the menu.</summary>
    protected override void Awake()
    {
        myAnim?.OnAnimationEnd(OpenTrigger, ActiveMyCloseCollider);
        myAnim?.OnAnimationEnd(CloseTrigger, MeDesativa);
    }

    /// <summary>The header is filled the first time the menu object is shown.</summary>
    protected override void Update(float dt)
    {
        if (!headerShown && menu is { ActiveInHierarchy: true })
        {
            headerShown = true;
            SetSideMenuHeaderInfo();
        }
    }

    public void SetSideMenuHeaderInfo()
    {
        var player = Player;
        if (player == null) return;
        if (playerMenuName != null) playerMenuName.Text = player.Nome;
        if (playerMenuMoney != null) playerMenuMoney.Text = Money.WithSignAndSpace(player.DinheiroDisponivelParaJogar);
    }

    /// <summary>The menu button: header, the menu shown, its options loaded, the opening slide.</summary>
    public void OpenMenu()
    {
        SetSideMenuHeaderInfo();
        if (menu != null) menu.Active = true;
        headerShown = true;
        SetSittOutStuff();
        myAnim?.SetTrigger(OpenTrigger);
    }

    public void CloseMenu()
    {
        if (myCloseCollider != null) myCloseCollider.Interactable = false;
        myAnim?.SetTrigger(CloseTrigger);
    }

    public void ActiveMyCloseCollider()
    {
        if (myCloseCollider != null) myCloseCollider.Interactable = true;
    }

    public void MeDesativa()
    {
        if (menu != null) menu.Active = false;
    }

    /// <summary>What an opening loads besides the header (at least the balance request).</summary>
    public abstract void SetSittOutStuff();
}

/// <summary>The main scene's side menu: the header and the three seat options of the table on screen.</summary>
public sealed class SideMenuManager : SideMenuBase
{
    /// <summary>Sit out from the next hand, sit out at the next big blind, automatic re-buy.</summary>
    public Toggle? sonhT, sonbbT, rbaT;
    /// <summary>The main-scene controller; <see cref="GameManager.instance"/> when the scene sets none.</summary>
    public GameManager? gameManager;

    private GameManager? Game => gameManager is { Destroyed: false } g ? g : GameManager.instance;

    /// <summary>The balance answer: the money label changes only while the menu is open.</summary>
    public void SetSideMenuMoneyInfo()
    {
        if (playerMenuMoney is { ActiveInHierarchy: true } label && Player is { } player)
            label.Text = Money.WithSignAndSpace(player.DinheiroDisponivelParaJogar);
    }

    /// <summary>Asks for the balance and shows the seat options of the table on screen, without running the
    /// toggles' handlers; the two sit-out options can be changed only while the table allows it. With no table
    /// on screen the toggles keep their last states.</summary>
    public override void SetSittOutStuff()
    {
        var game = Game;
        game?.GetMoreInfo();
        if (game?.TableOnScreen is not { } table) return;
        sonhT?.SetIsOnWithoutNotify(table.SitOutNexHand);
        sonbbT?.SetIsOnWithoutNotify(table.SitOutNexBigBlind);
        rbaT?.SetIsOnWithoutNotify(table.AutoRebuy);
        if (sonhT != null) sonhT.Interactable = table.CanChangeSittOut;
        if (sonbbT != null) sonbbT.Interactable = table.CanChangeSittOut;
    }
}

/// <summary>The login scene's side menu: the same header, no seat options.</summary>
public sealed class SideMenuLoginManager : SideMenuBase
{
    /// <summary>Asks for the balance on the login connection, when there is one. Not while the answer to a
    /// login is awaited: the login controller takes the first answer that comes as the login's.</summary>
    public override void SetSittOutStuff()
    {
        if (LoginManager.instance is { getLobbyMessage: false, connection: { } connection })
            connection.SendMessageToServer("gsld" + ServerMessage.Terminator);
    }
}
