using Fichas.Client.Account;
using Fichas.Client.Connection;
using Fichas.Platform;
using Fichas.Platform.UI;

namespace Fichas.Client.App;

/// <summary>
/// The cashier's half in the second controller: opening the panel with the money free to play, the list of
/// deposits and withdrawals the server reports ("gtrs", answered by one "rtrs" a transaction) and the check of
/// the withdrawal amount.
/// </summary>
public sealed partial class GameUIManager
{
    /// <summary>The caption of a deposit row.</summary>
    public const string DepositoDescricao = "DEPOSITADO POR QUORVENTA";
    /// <summary>The caption of a withdrawal row.</summary>
    public const string SaqueDescricao = "SAQUE";
    /// <summary>The kind the server gives a deposit; any other kind is a withdrawal.</summary>
    public const string DepositoKind = "Deposito";

    // ---- the cashier's widgets and looks (set by the scene) ----

    /// <summary>The money free to play.</summary>
    public Label? withdrawAvailableMoneyText;
    /// <summary>Confirms the withdrawal; usable only with a valid amount.</summary>
    public Button? withdrawOkButtun;
    /// <summary>Parent of the transaction rows.</summary>
    public Widget? TransacaoList;
    /// <summary>One transaction row, copied for each transaction; its children "Image", "ValueText",
    /// "DescricaoText" and "PeriodoText" are filled.</summary>
    public Widget? TransacaoListItem;
    public string? DepositoImage;
    public Color DepositoColor = Color.Hex(0x7CE38B);
    public string? SaqueImage;
    public Color SaqueColor = Color.Hex(0xFF6B5E);

    /// <summary>
    /// The cashier button: the rows of the last opening go, the transactions are asked for, and the panel opens
    /// with the money free to play in its label and in the amount input; the confirm button is usable only when
    /// there is money to withdraw.
    /// </summary>
    public void MoreInfoCaixa()
    {
        TransacaoList?.ClearChildren();
        var game = Game;
        game?.SendOnLoginConnection("gtrs" + ServerMessage.Terminator);
        if (game?.withDrawPanel != null) game.withDrawPanel.Active = true;
        double free = mainPlayer.DinheiroDisponivelParaJogar;
        if (withdrawAvailableMoneyText != null) withdrawAvailableMoneyText.Text = Money.WithSign(free);
        if (game?.withDrawInput != null) game.withDrawInput.Text = Money.Format(free);
        if (withdrawOkButtun != null) withdrawOkButtun.Interactable = free > 0;
    }

    /// <summary>
    /// The amount input's edit: an empty text makes the confirm button unusable. Otherwise the amount ("," read
    /// as ".") is kept between the money free to play and nothing: 0 or less, and anything above what is free,
    /// become the whole amount free to play. A text that is not a number changes nothing.
    /// </summary>
    public void CheckWithdrawMoney(string input)
    {
        if (string.IsNullOrEmpty(input))
        {
            if (withdrawOkButtun != null) withdrawOkButtun.Interactable = false;
            return;
        }
        if (!Money.TryParseTyped(input, out double value) || !double.IsFinite(value)) return;
        double free = mainPlayer.DinheiroDisponivelParaJogar;
        if (value <= 0 || value > free) value = free;
        var game = Game;
        if (game?.withDrawInput != null) game.withDrawInput.Text = Money.Format(value);
        if (withdrawOkButtun != null) withdrawOkButtun.Interactable = true;
    }

    /// <summary>
    /// "rtrs" amount;kind;period: one row at the end of the list. A deposit ("Deposito") shows its picture, "+$"
    /// and the amount in its colour and "DEPOSITADO POR QUORVENTA"; any other kind "-$", "SAQUE" and the
    /// withdrawal's picture and colour. Amount and period are shown as received; fields after the third are
    /// ignored, and a row with fewer than three fields is dropped.
    /// </summary>
    public void addTransacao(string message)
    {
        message ??= "";
        int end = message.IndexOf(ServerMessage.Terminator);
        var payload = end < 0 ? message : message[..end];
        var fields = payload.Split(';');
        if (fields.Length < 3)
        {
            Log.Line("Transação ilegível descartada: " + payload);
            return;
        }
        if (TransacaoList == null || TransacaoListItem == null) return;
        var row = TransacaoListItem.Instantiate(TransacaoListItem, TransacaoList);
        row.Active = true;
        bool deposit = fields[1] == DepositoKind;
        if (row.Find<Picture>("Image") is { } image) image.PictureId = deposit ? DepositoImage : SaqueImage;
        if (row.Find<Label>("ValueText") is { } value)
        {
            value.Text = (deposit ? "+$" : "-$") + fields[0];
            value.Color = deposit ? DepositoColor : SaqueColor;
        }
        if (row.Find<Label>("DescricaoText") is { } descricao) descricao.Text = deposit ? DepositoDescricao : SaqueDescricao;
        if (row.Find<Label>("PeriodoText") is { } periodo) periodo.Text = fields[2];
    }
}
