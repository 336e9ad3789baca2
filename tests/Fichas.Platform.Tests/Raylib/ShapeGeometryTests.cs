using System.Numerics;
using Fichas.Platform.Raylib;

namespace Fichas.Platform.Tests.Raylib;

public class ShapeGeometryTests
{
    [Theory]
    [InlineData(0f, 0f, 4f)]       // nothing to draw
    [InlineData(0.3f, 10f, 6f)]    // a slider's fill less than a pixel wide, inset by half a pixel
    [InlineData(-2f, 8f, 3f)]      // a rectangle turned inside out by its insets
    public void Outlines_of_degenerate_rectangles_do_not_throw(float width, float height, float radius)
    {
        var points = new List<Vector2>();
        var r = new Rect(10, 10, width, height).Inset(0.5f);
        Shapes2D.RoundedOutline(r, radius - 0.5f, 4, points);
        Assert.All(points, p => Assert.False(float.IsNaN(p.X) || float.IsNaN(p.Y)));
    }
}
