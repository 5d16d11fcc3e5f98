/*
 * Builds the main screen with its counters and level bar and compares their rectangles in one
 * shared space. CanvasRect brings each widget into canvas coordinates, where y grows upward, so
 * the top band is the upper fifth of the reference height.
 */
using System.Numerics;
using Brisvane.Engine.UI;

namespace Brisvane.Game.Tests.Counters;

[Collection("Statics")]
public sealed class MainScreenLayoutTests
{
    [Fact]
    public void Counters_and_the_level_bar_sit_in_the_top_band_side_by_side_without_overlapping()
    {
        using var scene = new EconomyScene();
        Vector2 canvas = Canvas.DefaultReferenceResolution;

        UIRect[] counters = [.. scene.Counters.Transform.Children.Select(c => CanvasRect(c.SceneObject.GetComponent<RectTransform>()!))];
        UIRect level = CanvasRect(scene.LevelUp!.GetComponent<RectTransform>()!);

        foreach (UIRect r in counters.Append(level))
        {
            Assert.True(r.X >= 0 && r.XMax <= canvas.X, $"{r} leaves the screen sideways");
            Assert.True(r.YMax <= canvas.Y && r.Y >= canvas.Y * 0.8f, $"{r} is not in the top band");
        }

        for (int i = 1; i < counters.Length; i++)
        {
            // Children are taken in strip order, left to right; touching edges are allowed.
            Assert.True(counters[i].X >= counters[i - 1].XMax, "counters overlap");
        }

        Assert.True(level.YMax <= counters.Min(c => c.Y), "the level bar overlaps the counters");
    }

    /// <summary>
    /// Maps two opposite corners only, which is exact for moved or scaled rectangles but not for
    /// rotated ones.
    /// </summary>
    private static UIRect CanvasRect(RectTransform rect)
    {
        Vector2 min = Vector2.Transform(rect.Rect.Min, rect.LocalToCanvas);
        Vector2 max = Vector2.Transform(rect.Rect.Max, rect.LocalToCanvas);
        return new UIRect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }
}
