/*
 * Checks that SafeArea turns the screen's safe rectangle into a panel's anchors, as fractions of
 * the screen size. Start builds a small application with one scene and runs a single frame, after
 * which the anchors can be read; later changes take effect on the next Update.
 */
using System.Numerics;
using Fichas.Client.Shell;
using Fichas.Platform;
using Fichas.Platform.UI;

namespace Fichas.Client.Tests.Shell;

public class SafeAreaTests
{
    private static (Application app, Panel panel, SafeArea safe) Start(float w, float h, (float, float, float, float) insets)
    {
        var app = new Application();
        // Size and insets are set before the scene starts, so the first frame already works with
        // them.
        app.Input.SetScreenSize(w, h);
        app.Input.SafeAreaInsets = insets;
        Panel? panel = null;
        SafeArea? safe = null;
        // The callback fills the two locals when the scene is built, which is why they start as
        // null and are returned with "!".
        app.Scenes.Register("S", s =>
        {
            panel = s.Canvas.Add(new Panel("content")).At(0.5f, 0.5f, 10, 10);
            safe = s.Add(new SafeArea(panel));
        });
        app.Start("S");
        app.Update(0.016f);
        return (app, panel!, safe!);
    }

    [Fact]
    public void The_whole_screen_gives_anchors_zero_to_one()
    {
        var (_, panel, safe) = Start(1280, 720, (0, 0, 0, 0));
        Assert.Equal(Vector2.Zero, panel.AnchorMin);
        Assert.Equal(Vector2.One, panel.AnchorMax);
        Assert.Equal(new Rect(0, 0, 1280, 720), safe.lastSafeArea);
    }

    [Fact]
    public void A_notch_insets_the_anchors_and_an_unchanged_area_touches_nothing()
    {
        var (app, panel, _) = Start(1000, 500, (100, 50, 0, 25));
        // The insets run left, bottom, right, top: 100/1000 and 50/500 give 0.1 and 0.1, and (500
        // - 25)/500 gives 0.95.
        Assert.Equal(new Vector2(0.1f, 0.1f), panel.AnchorMin);
        Assert.Equal(new Vector2(1f, 0.95f), panel.AnchorMax);
        // a hand-made change stays while the safe area itself does not change
        panel.AnchorMin = new Vector2(0.3f, 0.3f);
        app.Update(0.016f);
        Assert.Equal(new Vector2(0.3f, 0.3f), panel.AnchorMin);
        app.Input.SafeAreaInsets = (0, 0, 0, 0);
        app.Update(0.016f);
        Assert.Equal(Vector2.Zero, panel.AnchorMin);
    }
}
