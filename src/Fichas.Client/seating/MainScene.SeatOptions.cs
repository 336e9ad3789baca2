using Fichas.Client.UI;
using Fichas.Platform;
using Fichas.Platform.UI;

namespace Fichas.Client.App;

/// <summary>The seat options in the main scene: the options button and panel of the table, and the auto-rebuy
/// choice of the buy-in panel.</summary>
public static partial class MainScene
{
    /// <summary>The buy-in panel's card grows by this much to make room for the auto-rebuy choice.</summary>
    public const float BuyInAutoRebuyRoom = 50;

    static partial void BuildSeatOptions(Scene scene, MainSceneView view, GameManager game, GameUIManager ui)
    {
        var v = SeatOptionsView.Build(view.table.tableRoot, GameManager.SitOutNextHandText, GameManager.SitOutNextBigBlindText,
            GameManager.WaitBigBlindText, GameManager.AutoRebuyText, GameManager.ImBackText);
        game.seatOptionsButton = v.optionsButton;
        game.seatOptionsPanel = v.panel;
        game.sitOutNextHandToggle = v.sitOutNextHandToggle;
        game.sitOutNextBigBlindToggle = v.sitOutNextBigBlindToggle;
        game.waitBigBlindToggle = v.waitBigBlindToggle;
        game.autoRebuyToggle = v.autoRebuyToggle;
        game.imBackOptionButton = v.imBackButton;

        v.optionsButton.AddListener(game.OpenSeatOptions);
        v.closeButton.AddListener(game.CloseSeatOptions);
        v.sitOutNextHandToggle.AddListener(game.SittOutNextHand);
        v.sitOutNextBigBlindToggle.AddListener(game.SittOutNextBigBlind);
        v.waitBigBlindToggle.AddListener(game.WaitBigBlindOption);
        v.autoRebuyToggle.AddListener(game.TogleRbaAndSend);
        v.imBackButton.AddListener(game.ImBack);

        // the buy-in panel: the auto-rebuy choice between the amount and the buttons
        var card = view.buyIn.card;
        var size = card.SizeDelta;
        card.At(0.5f, 0.5f, size.X, size.Y + BuyInAutoRebuyRoom, 0, 20);
        var rba = SeatOptionsView.Switch(card, "buyInAutoRebuyToggle", GameManager.AutoRebuyText, 330, 280);
        rba.At(0.5f, 0, 280, 34, 0, 330);
        rba.SetIsOnWithoutNotify(game.currentRba);
        rba.AddListener(game.TogleRba);
        game.buyInAutoRebuyToggle = rba;

        scene.Add(new SeatOptionsRefresher(game));
    }
}

/// <summary>Keeps the seat options controls in step with the table on screen, once a frame.</summary>
public sealed class SeatOptionsRefresher(GameManager game) : Behaviour
{
    protected override void Update(float dt) => game.RefreshSeatOptionsControls();
}
