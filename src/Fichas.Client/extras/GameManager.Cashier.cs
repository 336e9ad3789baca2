using Fichas.Client.Account;
using Fichas.Client.Connection;
using Fichas.Platform;
using Fichas.Platform.UI;

namespace Fichas.Client.App;

/// <summary>
/// The cashier's half in the main-scene controller: the panel, the withdrawal amount, the confirm and cancel
/// buttons and the withdrawal request. The list of transactions lives in extras/GameUIManager.Cashier.cs.
/// Every cashier message travels on the login connection.
/// </summary>
public partial class GameManager
{
    /// <summary>The cashier panel.</summary>
    public Widget? withDrawPanel;
    /// <summary>The withdrawal amount.</summary>
    public InputField? withDrawInput;

    partial void RegisterCashierCodes(MessageCatalogue codes)
    {
        codes.HandlePayload("rtrs", payload => (gameUIManager ?? Scene?.Get<GameUIManager>())?.addTransacao(payload));
    }

    public bool WithdrawPanelOpen => withDrawPanel?.Active ?? false;

    /// <summary>
    /// The confirm button: the amount in the input goes out with "gwtd", the balance is asked for at once
    /// ("gsld"; the new amount comes back with "rsld") and the panel closes. The amount is checked again first, so
    /// that a text typed without leaving the field can neither ask for more than is free to play nor for nothing:
    /// with no amount to withdraw, nothing is sent and the panel stays open.
    /// </summary>
    public void OkWithdrawButton()
    {
        var input = withDrawInput;
        if (input == null) return;
        var ui = gameUIManager ?? Scene?.Get<GameUIManager>();
        ui?.CheckWithdrawMoney(input.Text);
        if (!Money.TryParseTyped(input.Text, out double amount) || !double.IsFinite(amount) || amount <= 0 ||
            amount > mainPlayer.DinheiroDisponivelParaJogar + 0.001)
        {
            Log.Line("Saque não enviado: valor " + input.Text + ", livre para jogar " + Money.ToWire(mainPlayer.DinheiroDisponivelParaJogar));
            return;
        }
        SendGwtd(input.Text.Replace(',', '.'));
        GetMoreInfo();
        if (withDrawPanel != null) withDrawPanel.Active = false;
    }

    /// <summary>The cancel button: the panel closes.</summary>
    public void CancelWithdrawButton()
    {
        if (withDrawPanel != null) withDrawPanel.Active = false;
    }

    /// <summary>"gwtd" + amount ("." as the decimal point) on the login connection.</summary>
    private void SendGwtd(string vlrWtdr) => SendOnLoginConnection("gwtd" + vlrWtdr + ServerMessage.Terminator);
}
