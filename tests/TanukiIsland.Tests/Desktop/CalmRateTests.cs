using TanukiIsland.Desktop.Window;
using Xunit;

namespace TanukiIsland.Tests.Desktop;

/// <summary>
/// What counts as a calm frame is a speed, not a distance a frame: the same motion is judged the same at
/// the full and at the calm rate (otherwise the lower rate, moving things farther a frame, would end its
/// own calm and the rate would seesaw), ambient drift is calm, and a walking tanuki is not.
/// </summary>
public class CalmRateTests
{
    [Theory]
    // An ember drifting 20 px a second, at 60 and at 30 frames a second.
    [InlineData(0.05f, 20f / 60, 1.0 / 60, true)]
    [InlineData(0.05f, 20f / 30, 1.0 / 30, true)]
    // A tanuki walking 90 px a second: 1.5 px a frame at 60, 3 px at 30; neither is calm.
    [InlineData(0.05f, 1.5f, 1.0 / 60, false)]
    [InlineData(0.05f, 3f, 1.0 / 30, false)]
    // Something jumping (a tanuki coming out) is never calm, whatever the gap.
    [InlineData(0.05f, float.PositiveInfinity, 1.0, false)]
    // Slow, but over a large part of the view.
    [InlineData(0.3f, 0.1f, 1.0 / 30, false)]
    public void A_frame_is_calm_by_the_speed_and_the_share_it_redraws(float share, float move, double seconds, bool calm) =>
        Assert.Equal(calm, GameWindow.CalmMotion(share, move, seconds));
}
