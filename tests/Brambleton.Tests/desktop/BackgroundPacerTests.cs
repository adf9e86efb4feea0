/*
 * Runs BackgroundPacer on a simulated clock, so ten seconds of background play are checked without
 * waiting or opening a window.
 */
using Brambleton.Engine.RaylibBackend;

namespace Brambleton.Tests.Desktop;

public class BackgroundPacerTests
{
    [Theory]
    [InlineData(false, 40)]
    [InlineData(true, 0)]
    public void InTheBackground_TheGameUpdates20TimesASecond_AndDrawsFourPicturesOrNone(bool minimised, int pictures)
    {
        var pacer = new BackgroundPacer();
        int drawn = 0;
        int updates = 0;
        double now = 0;
        // The small margin keeps rounding in the summed times from adding a 201st update when the
        // clock ends a hair below 10.
        while (now < 10.0 - 1e-9)
        {
            double started = now;
            updates++;
            if (pacer.ShouldDraw(now, minimised))
            {
                drawn++;
            }

            // The update itself took 3 ms; the rest of its twentieth of a second is slept.
            now += 0.003;
            now += BackgroundPacer.SleepSeconds(started, now);
        }

        Assert.Equal(200, updates);
        Assert.Equal(pictures, drawn);
    }

    [Fact]
    public void AnUpdateSlowerThanItsTurnSleepsNot_AndComingBackDrawsAtOnce()
    {
        // The update took 0.2 s of a 0.05 s turn; the result is zero, not negative.
        Assert.Equal(0, BackgroundPacer.SleepSeconds(1.0, 1.2));
        var pacer = new BackgroundPacer();
        Assert.True(pacer.ShouldDraw(5.0, minimised: false));
        Assert.False(pacer.ShouldDraw(5.1, minimised: false));
        // Reset forgets the last picture, so the same moment that was refused above now draws.
        pacer.Reset();
        Assert.True(pacer.ShouldDraw(5.1, minimised: false));
    }
}
