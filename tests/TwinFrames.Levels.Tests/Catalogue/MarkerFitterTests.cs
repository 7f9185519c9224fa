using System.Numerics;
using TwinFrames.Levels.Catalogue;
using TwinFrames.Levels.Scenes;

namespace TwinFrames.Levels.Tests.Catalogue;

public class MarkerFitterTests
{
    [Theory]
    [InlineData(770, 570, 830, 630, "circle")]
    [InlineData(600, 400, 1000, 800, "circle")]
    [InlineData(600, 570, 1000, 630, "box")]
    public void A_tap_just_past_a_corner_of_the_change_still_counts_and_one_far_away_does_not(float left, float top, float right, float bottom, string shape)
    {
        var region = new DesignRect(left, top, right, bottom);
        var marker = MarkerFitter.Fit(region);

        Assert.Equal(shape, marker.Collider is CircleCollider ? "circle" : "box");
        // A tenth of a unit (ten design units) past each corner, on the diagonal: a finger that lands a little wide.
        foreach (var corner in new[] { new Vector2(left - 7, top - 7), new Vector2(right + 7, top - 7), new Vector2(left - 7, bottom + 7), new Vector2(right + 7, bottom + 7) })
            Assert.True(marker.Contains(DesignSpace.ToLocal(corner)), $"({corner.X}, {corner.Y}) is outside the marker of {region}");
        Assert.False(marker.Contains(DesignSpace.ToLocal(new Vector2(right + 100 + 0.3f * (right - left), bottom + 100 + 0.3f * (bottom - top)))));
    }
}
