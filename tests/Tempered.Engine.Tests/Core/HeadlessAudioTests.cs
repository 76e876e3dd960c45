/*
 * Runs 50 frames in which a source is played and destroyed before the step, then checks that no
 * stop or play request piles up in the headless world while its history still holds all 50 plays.
 */
namespace Tempered.Engine.Tests.Core;

public class HeadlessAudioTests
{
    [Fact]
    public void A_headless_run_drops_what_was_played_and_stopped_as_a_silent_host_does_and_keeps_the_history()
    {
        var clip = new AudioClip("blip", new float[4410]);
        using var runner = new HeadlessRunner(new[] { new SceneDefinition("room", _ => { }) });
        for (int i = 0; i < 50; i++)
        {
            var speaker = new GameObject("speaker " + i);
            var source = speaker.AddComponent<AudioSource>();
            source.clip = clip;
            source.Play();
            // Destroying before the step puts play and stop in the same frame.
            Tempered.Engine.Object.Destroy(speaker); // a playing source that goes is stopped
            runner.Step();
        }
        Assert.Empty(runner.world.audio.stops);
        Assert.Empty(runner.world.audio.TakeRequests());
        Assert.Equal(50, runner.world.audio.history.Count);
    }
}
