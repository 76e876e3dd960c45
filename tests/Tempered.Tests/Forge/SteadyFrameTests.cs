using Tempered.Engine;

namespace Tempered.Tests.Forge;

/// <summary>A training screen that nobody touches must not allocate: nothing changes, so nothing is built.</summary>
public class SteadyFrameTests : GameTest
{
    [Fact]
    public void An_idle_training_frame_allocates_nothing()
    {
        game.RunFor(8f);   // start-up tweens, the first pulses and every pool settle
        long before = GC.GetAllocatedBytesForCurrentThread();
        game.Step(600);
        long perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / 600;
        Assert.Equal(0, perFrame);
    }
}
