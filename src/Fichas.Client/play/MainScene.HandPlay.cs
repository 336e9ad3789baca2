using System.Numerics;
using Fichas.Client.UI;
using Fichas.Platform;
using Fichas.Platform.UI;

namespace Fichas.Client.App;

/// <summary>The hand on the table in the main scene: the won amounts pop in over the seat, and a bet's chips
/// slide from the seat to their place in front of it.</summary>
public static partial class MainScene
{
    public const float MoneyWonSeconds = 0.45f;
    public const float BetSlideSeconds = 0.3f;

    static partial void BuildHandPlay(Scene scene, MainSceneView view, GameManager game, GameUIManager ui)
    {
        var t = view.table;
        var won = new Animator[t.playersMoneyWonLabel.Length];
        for (int s = 0; s < won.Length; s++)
        {
            won[s] = t.playersMoneyWonLabel[s].Add(new Animator($"playersMoneyWonAnimator[{s}]"));
            won[s].AddClip(GameManager.MoneyWonTrigger, MoneyWonSeconds, (w, p) =>
            {
                float e = EaseOut(p);
                w.Opacity = e;
                w.Scale = 0.8f + 0.2f * e;
            });
        }

        var bets = new Animator[t.playersBetChips.Length];
        for (int s = 0; s < bets.Length; s++)
        {
            var chips = t.playersBetChips[s];
            var rest = chips.AnchoredPosition;
            // from the seat's centre towards the chips' place in front of it
            var from = rest + (TableView.SlotCentre(s) - TableView.TowardCentre(s, 0.42f)) * 0.8f;
            bets[s] = chips.Add(new Animator($"playersBetAnimator[{s}]"));
            bets[s].AddClip(GameManager.BetSlideTrigger, BetSlideSeconds, (w, p) => w.AnchoredPosition = Vector2.Lerp(from, rest, EaseOut(p)));
        }

        game.playersMoneyWonAnimator = won;
        game.playersBetAnimator = bets;
    }

    private static float EaseOut(float p) => 1 - (1 - p) * (1 - p);
}
