/*
 * Checks how anchored widgets become screen rectangles and how a scrolled list moves and clips its
 * rows. Build makes one canvas with four panels, and each row of Cases sets a window size, looks
 * up one panel by name and compares its rectangle. The scrolling test builds its own canvas and
 * leaves the screen size unset.
 */
using System.Numerics;
using Fichas.Platform;
using Fichas.Platform.UI;

namespace Fichas.Platform.Tests;

public class LayoutTests
{
    private static (UiCanvas canvas, Widget centred, Widget stretched, Widget corner, Widget nested) Build()
    {
        var canvas = new UiCanvas();
        // The anchor is also the panel's own pivot: at 1280 wide, x is 640 - 100 = 540, which
        // centres the 200 wide panel.
        var centred = canvas.Add(new Panel("centred")).At(0.5f, 0.5f, 200, 100);
        var stretched = canvas.Add(new Panel("stretched")).Fill(10, 20, 30, 40);
        // Offsets are added after anchoring, so the right edge gives x = 1280 - 50 - 5 = 1225.
        var corner = canvas.Add(new Panel("corner")).At(1, 0, 50, 40, -5, 5);
        // Anchors resolve against the parent: stretched ends at y = 20 + 660 = 680, so this sits
        // at 680 - 20 = 660.
        var nested = stretched.Add(new Panel("nested")).At(0, 1, 100, 20);
        return (canvas, centred, stretched, corner, nested);
    }

    public static TheoryData<float, float, string, Rect> Cases => new()
    {
        // at the reference size the canvas maps one to one
        { 1280, 720, "centred", new Rect(540, 310, 200, 100) },
        { 1280, 720, "stretched", new Rect(10, 20, 1240, 660) },
        { 1280, 720, "corner", new Rect(1225, 5, 50, 40) },
        { 1280, 720, "nested", new Rect(10, 660, 100, 20) },
        // twice the size: everything scales uniformly by 2
        { 2560, 1440, "centred", new Rect(1080, 620, 400, 200) },
        { 2560, 1440, "stretched", new Rect(20, 40, 2480, 1320) },
        { 2560, 1440, "corner", new Rect(2450, 10, 100, 80) },
        // a wider window: scale by height (1), the canvas grows to 1600 wide
        { 1600, 720, "centred", new Rect(700, 310, 200, 100) },
        { 1600, 720, "stretched", new Rect(10, 20, 1560, 660) },
        { 1600, 720, "corner", new Rect(1545, 5, 50, 40) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Anchors_resolve_to_screen_rectangles(float w, float h, string name, Rect expected)
    {
        var (canvas, _, _, _, _) = Build();
        canvas.SetScreenSize(new Vector2(w, h));
        var r = canvas.ScreenRect(canvas.Root.Find(name)!);
        Assert.Equal(expected.X, r.X, 2);
        Assert.Equal(expected.Y, r.Y, 2);
        Assert.Equal(expected.Width, r.Width, 2);
        Assert.Equal(expected.Height, r.Height, 2);
    }

    [Fact]
    public void Scrolled_content_moves_its_rows_and_clips_hits()
    {
        var canvas = new UiCanvas();
        var list = canvas.Add(new ScrollList("list")).At(0, 0, 200, 100);
        list.ContentHeight = 400;
        var row = list.Content.Add(new Button("row3")).At(0, 0, 200, 50, 0, 150);
        // The row starts at y = 150, and scrolling by 80 brings it to 70.
        list.ScrollBy(2, 100); // 80 px
        Assert.Equal(70, canvas.ScreenRect(row).Y, 2);
        list.ScrollBy(100, 100);
        Assert.Equal(300, list.ScrollOffset, 2); // clamped to content - view
        list.ScrollTo(0, 100);
        // the row lies below the viewport: a tap there reaches nothing of the list's rows
        Assert.DoesNotContain(row, canvas.RaycastAll(new Vector2(100, 160)));
    }
}
