/*
 * Adds two pairs of card pictures and three stacks of four chips to a given parent, every one
 * anchored to the parent's centre with fixed offsets, so they keep their distance from the middle
 * when the parent's size changes.
 */
using Fichas.Platform;
using Fichas.Platform.UI;

namespace Fichas.Client.UI;

/// <summary>Ornaments of the felt: a fan of cards and stacks of chips behind the login form.</summary>
public static class Decorations
{
    public static void AddCardFan(Widget parent)
    {
        string[] left = ["As", "Kh"], right = ["Ad", "Kc"];
        for (int i = 0; i < left.Length; i++)
        {
            var c = parent.Add(new Picture("fanLeft" + i, CardArt.Id(left[i])) { PreserveAspect = true });
            c.At(0.5f, 0.5f, 120, 168, -470 + i * 70, -40 + i * 16);
        }
        for (int i = 0; i < right.Length; i++)
        {
            var c = parent.Add(new Picture("fanRight" + i, CardArt.Id(right[i])) { PreserveAspect = true });
            c.At(0.5f, 0.5f, 120, 168, 400 + i * 70, 10 - i * 16);
        }
        Color[] chipColors = [Theme.ButtonRed, Color.Hex(0x2459C8), Color.Hex(0x222222)];
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 4; j++)
            {
                var chip = parent.Add(new Picture($"chip{i}_{j}", ChipArt.Id(i)) { PreserveAspect = true });
                // Stacks stand 56 apart and each chip lies 9 higher than the last: 190, 181, 172,
                // 163.
                chip.At(0.5f, 0.5f, 64, 64, -440 + i * 56, 190 - j * 9);
            }
    }
}
