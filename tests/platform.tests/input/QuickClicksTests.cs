using Gorodok.Platform.Raylib;

namespace Gorodok.Platform.Tests.Sampling;

/// <summary>When the display server's record of a button shows a click that the window's button state missed.</summary>
public sealed class QuickClicksTests
{
    [Theory]
    // A press and release between two frames, with the window's state never down: a click.
    [InlineData(false, false, 1, 1, true)]
    // Two quick clicks in one frame still make one.
    [InlineData(false, false, 2, 2, true)]
    // The window saw the button down (now or in the last frame): its own state carries the click.
    [InlineData(true, false, 1, 1, false)]
    [InlineData(false, true, 0, 1, false)]
    [InlineData(false, true, 1, 1, false)]
    // Only half a click since the last frame: the rest comes in the window's state or the next frame.
    [InlineData(false, false, 1, 0, false)]
    [InlineData(false, false, 0, 1, false)]
    [InlineData(false, false, 0, 0, false)]
    public void AWholeClickTheWindowDidNotShowIsHandedOn(bool heldNow, bool heldBefore, int presses, int releases, bool click) =>
        Assert.Equal(click, QuickClicks.Missed(heldNow, heldBefore, presses, releases));
}
