using Fichas.Client.UI;
using Fichas.Platform;

namespace Fichas.Client.App;

/// <summary>Connection loss in the main scene: the panel that asks whether to go on with this device when the
/// account still plays elsewhere.</summary>
public static partial class MainScene
{
    public const string AlreadyConnectedTitle = "Conta em uso";
    public const string AlreadyConnectedText = "Sua conta já está em jogo em outro dispositivo. Jogar neste?";
    public const string PlayHereText = "Jogar aqui";
    public const string GoBackText = "Voltar";

    static partial void BuildConnectionLoss(Scene scene, MainSceneView view, GameManager game, GameUIManager ui)
    {
        var v = NoticePanelView.Build(scene.Canvas.Root, "alreadyConnectedPanel", AlreadyConnectedTitle, AlreadyConnectedText, PlayHereText, GoBackText);
        v.firstButton.Name = "alreadyConnectedPlayHereButton";
        v.firstButton.Color = Theme.ButtonGreen;
        v.secondButton!.Name = "alreadyConnectedBackButton";
        v.firstButton.AddListener(() => game.UseThisDevice(true));
        v.secondButton.AddListener(() => game.UseThisDevice(false));
        game.alreadyConnectedPanel = v.panel;
    }
}
