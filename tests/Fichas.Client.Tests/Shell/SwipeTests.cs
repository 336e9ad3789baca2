using Fichas.Client.Shell;
using Fichas.Client.Tests.Support;
using Fichas.Platform.UI;
using static Fichas.Client.Tests.Shell.SwipeScene;

namespace Fichas.Client.Tests.Shell;

/// <summary>The sideways swipe between held tables, with scripted touches and exact frame times (1280x720,
/// frames of 0.05 s unless told: a finger 100 px from the drag origin moves the layers 50 px a frame).</summary>
[Collection(ClientStatics.Name)]
public class SwipeTests
{
    private static readonly string[] Layers = ["tableRect", "playersRect", "leftTableRect", "rightTableRect"];

    private static float[] Xs(SwipeScene s) => Layers.Select(s.X).ToArray();

    [Fact]
    public void The_layers_follow_the_finger_by_its_distance_times_the_frame_time_and_the_table_fades()
    {
        using var s = new SwipeScene(tables: 3, shown: 1);
        s.Down(P(640, 360));
        Assert.False(s.W<Picture>("checkSlipImage").Enabled);

        s.Move(P(740, 360));
        Assert.Equal([50f, 50f, -1230f, 1330f], Xs(s));
        Assert.Equal(1f, s.Layer("tableRect").Opacity); // up to 200 px the table stays opaque

        // a resting finger becomes the new drag origin: nothing moves
        s.Frame();
        Assert.Equal(50f, s.X("tableRect"));

        s.Move(P(990, 360)); // 250 px from the origin
        Assert.Equal(175f, s.X("tableRect"), 3);
        Assert.Equal(0.7f, s.Layer("tableRect").Opacity, 3);
    }

    [Theory]
    [InlineData(30f, 0f)]
    [InlineData(31f, 15.5f)]
    [InlineData(300f, 150f)]
    [InlineData(301f, 0f)]
    [InlineData(-30f, 0f)]
    [InlineData(-31f, -15.5f)]
    [InlineData(-300f, -150f)]
    [InlineData(-301f, 0f)]
    public void Only_movements_of_more_than_30_and_at_most_300_px_from_the_origin_move_the_layers(float dx, float moved)
    {
        using var s = new SwipeScene(tables: 2);
        s.Down(P(640, 360));
        s.Move(P(640 + dx, 360));
        Assert.Equal(moved, s.X("tableRect"), 3);
        Assert.Equal(moved, s.X("playersRect"), 3);
        Assert.Equal(-1280 + moved, s.X("leftTableRect"), 3);
    }

    [Fact]
    public void Past_the_right_limit_the_drag_stops_going_right_until_the_finger_lifts()
    {
        using var s = new SwipeScene(tables: 2);
        s.Down(P(600, 360));
        s.Move(P(850, 360)); // 250 px: 125
        s.Move(P(860, 360)); // 260 px: 130 more, just short of 20 % of the width (256)
        Assert.Equal(255f, s.X("tableRect"), 3);
        s.Move(P(880, 360)); // 280 px: 140 more, beyond the limit
        Assert.Equal(395f, s.X("tableRect"), 3);
        Assert.Equal(0.5f, s.Layer("tableRect").Opacity, 3);

        s.Move(P(900, 360));
        s.Move(P(950, 360));
        Assert.Equal(395f, s.X("tableRect"), 3);

        // leftwards it moves again; the turn of the finger makes its point the new origin
        s.Move(P(500, 360)); // 100 px left of the origin (600)
        Assert.Equal(345f, s.X("tableRect"), 3);
        s.Move(P(400, 360)); // 100 px left of the new origin (500)
        Assert.Equal(295f, s.X("tableRect"), 3);
    }

    [Theory]
    [InlineData(100f, false)]
    [InlineData(158f, false)]
    [InlineData(159f, true)]
    [InlineData(554f, true)]
    [InlineData(555f, false)]
    [InlineData(680f, false)]
    public void Only_a_touch_that_begins_inside_the_height_band_drags_or_switches(float fromBottom, bool swipes)
    {
        using var s = new SwipeScene(tables: 3, shown: 1);
        s.Down(P(800, fromBottom));
        s.Move(P(600, fromBottom));
        Assert.Equal(swipes ? -100f : 0f, s.X("tableRect"));
        s.Up(P(600, fromBottom));
        Assert.Equal(swipes ? 2 : 1, s.Game.currentIndexTable);
        Assert.Equal(swipes ? 2 : 1, s.Selector.currentTable);
    }

    [Theory]
    [InlineData(1, -200f, 0f, 2)]   // leftwards: the next table
    [InlineData(1, 200f, 0f, 0)]    // rightwards: the previous one
    [InlineData(2, -200f, 0f, 2)]   // no table after the last
    [InlineData(0, 200f, 0f, 0)]    // none before the first
    [InlineData(1, -100f, 100f, 1)] // as much up as sideways
    [InlineData(1, -100f, -120f, 1)]
    [InlineData(1, -50f, 0f, 1)]    // too short
    [InlineData(1, -51f, 0f, 2)]
    [InlineData(1, 51f, 10f, 0)]
    public void A_clear_sideways_swipe_switches_to_the_neighbour_table_that_exists(int shown, float dx, float dy, int after)
    {
        using var s = new SwipeScene(tables: 3, shown: shown);
        s.Swipe(P(640, 360), P(640 + dx, 360 + dy));
        Assert.Equal(after, s.Game.currentIndexTable);
        Assert.Equal(after, s.Selector.currentTable);

        // whatever happened, every layer is back at rest after the slide
        s.Frame(count: 25);
        Assert.Equal([0f, 0f, -1280f, 1280f], Xs(s));
        Assert.True(s.W<Picture>("checkSlipImage").Enabled);
        Assert.Equal(1f, s.Layer("tableRect").Opacity);
    }

    [Fact]
    public void Going_to_the_next_table_brings_it_in_from_the_right_while_the_one_left_goes_out_left()
    {
        using var s = new SwipeScene(tables: 2);
        s.Down(P(700, 360));
        s.Move(P(600, 360));            // -50
        Assert.Equal(1230f, s.X("rightTableRect"));
        s.Up(P(600, 360), dt: 0.25f);   // switch, then the first quarter of the slide

        Assert.Equal(1, s.Game.currentIndexTable);
        // from the right preview's place (1230) and, for the left preview, from the table's rest (0)
        Assert.Equal(1230f * 0.75f, s.X("tableRect"), 3);
        Assert.Equal(1230f * 0.75f, s.X("playersRect"), 3);
        Assert.Equal(-1280f * 0.25f, s.X("leftTableRect"), 3);
        Assert.Equal(1230f + 50f * 0.25f, s.X("rightTableRect"), 3);
    }

    [Fact]
    public void The_slide_back_eases_out_from_where_the_layers_are_and_ends_at_rest_after_its_time()
    {
        using var s = new SwipeScene(tables: 2);
        s.Down(P(640, 360));
        s.Move(P(840, 360));             // +100
        s.Up(P(840, 360), dt: 0.25f);    // 200 px right on the first table: no table before it
        Assert.Equal(0, s.Game.currentIndexTable);

        // each frame covers the part of the way left that the time so far gives: 1/4, then 1/2, then 3/4, then all
        float x = 100f * 0.75f;
        Assert.Equal(x, s.X("tableRect"), 3);
        s.Frame(0.25f);
        Assert.Equal(x *= 0.5f, s.X("tableRect"), 3);
        s.Frame(0.25f);
        Assert.Equal(x * 0.25f, s.X("tableRect"), 3);
        s.Frame(0.25f);
        Assert.Equal([0f, 0f, -1280f, 1280f], Xs(s));
        Assert.False(s.W<Picture>("checkSlipImage").Enabled);
        s.Frame(0.25f);
        Assert.False(s.W<Picture>("checkSlipImage").Enabled);
        s.Frame(0.25f);
        Assert.True(s.W<Picture>("checkSlipImage").Enabled);
        Assert.False(s.Slip.Sliding);
    }

    [Fact]
    public void A_touch_that_begins_on_the_bet_slider_drags_but_never_switches()
    {
        using var s = new SwipeScene(tables: 3, shown: 1);
        var slider = s.App.Scenes.Current!.Canvas.Add(new Slider("testSlider") { Tag = CheckSlip.BetSliderTag });
        slider.At(0, 0, 200, 40, 540, 340); // around (640, 360) of a 1280x720 screen

        s.Down(P(640, 360));
        s.Move(P(440, 360));
        Assert.Equal(-100f, s.X("tableRect"));
        s.Up(P(440, 360));
        Assert.Equal(1, s.Game.currentIndexTable);
        s.Frame(count: 25);
        Assert.Equal(0f, s.X("tableRect"));
    }

    [Fact]
    public void The_program_s_bet_slider_carries_the_tag_the_swipe_looks_for()
    {
        using var s = new SwipeScene(tables: 1);
        Assert.Equal(CheckSlip.BetSliderTag, s.Game.betSlider!.Tag);
    }

    [Fact]
    public void A_swipe_inside_one_frame_switches_and_a_later_tap_elsewhere_does_not()
    {
        using var s = new SwipeScene(tables: 3);
        s.App.Input.Enqueue(new Platform.Input.PointerDown(P(900, 360)));
        s.App.Input.Enqueue(new Platform.Input.PointerMove(P(700, 360)));
        s.App.Input.Enqueue(new Platform.Input.PointerUp(P(700, 360)));
        s.Frame();
        Assert.Equal(1, s.Game.currentIndexTable);

        // a tap far from where the last swipe began is no swipe at all
        s.App.Input.Enqueue(new Platform.Input.PointerDown(P(200, 360)));
        s.App.Input.Enqueue(new Platform.Input.PointerUp(P(200, 360)));
        s.Frame();
        Assert.Equal(1, s.Game.currentIndexTable);
    }

    [Fact]
    public void With_one_table_the_gesture_is_off_until_it_is_switched_on()
    {
        using var s = new SwipeScene(tables: 1);
        Assert.False(s.Slip.canSlip);
        s.Down(P(640, 360));
        s.Move(P(540, 360));
        Assert.Equal(0f, s.X("tableRect"));
        s.Up(P(540, 360));

        s.Slip.SetIfCanSlip(true);
        s.Down(P(640, 360));
        s.Move(P(540, 360));
        Assert.Equal(-50f, s.X("tableRect"));
        s.Up(P(540, 360));
        Assert.Equal(0, s.Game.currentIndexTable);
    }

    [Theory]
    [InlineData("gameModeSelectManager")]
    [InlineData("sideMenu")]
    [InlineData("tableMaxMoneyPanel")]
    [InlineData("lobbyLoadingPanel")]
    public void A_touch_that_begins_while_a_panel_lies_over_the_table_is_no_swipe(string panel)
    {
        using var s = new SwipeScene(tables: 3, shown: 1);
        s.Layer(panel).Active = true;
        s.Down(P(640, 360));
        s.Move(P(440, 360));
        s.Up(P(440, 360));
        Assert.Equal(0f, s.X("tableRect"));
        Assert.Equal(1, s.Game.currentIndexTable);
    }

    [Theory]
    [InlineData(0, 2, 1280f, 0f, 1280f)]
    [InlineData(2, 0, -1280f, -1280f, 0f)]
    public void A_tap_on_another_table_of_the_strip_slides_it_in_from_its_side(int from, int to, float tableX, float leftX, float rightX)
    {
        using var s = new SwipeScene(tables: 3, shown: from);
        s.Selector.SwitchTableClick(to);
        Assert.Equal(to, s.Game.currentIndexTable);
        Assert.Equal([tableX, tableX, leftX, rightX], Xs(s));
        Assert.False(s.W<Picture>("checkSlipImage").Enabled);

        s.Frame(0.25f, count: 6);
        Assert.Equal([0f, 0f, -1280f, 1280f], Xs(s));
        Assert.True(s.W<Picture>("checkSlipImage").Enabled);
    }

    [Fact]
    public void A_tap_on_a_strip_position_through_the_screen_runs_the_same_slide()
    {
        using var s = new SwipeScene(tables: 2);
        var canvas = s.App.Scenes.Current!.Canvas;
        var centre = canvas.ScreenRect(s.Layer("tablePanel[1]")).Center;
        s.App.Input.Enqueue(new Platform.Input.PointerDown(centre));
        s.App.Input.Enqueue(new Platform.Input.PointerUp(centre));
        s.Frame(0.25f); // the click, then the first step of the slide in the same frame
        Assert.Equal(1, s.Game.currentIndexTable);
        Assert.Equal(1280f * 0.75f, s.X("tableRect"), 3);
    }
}
