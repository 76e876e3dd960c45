using Tempered.Engine;

namespace Tempered.Engine.Tests.Core;

/// <summary>After a scene change the world ignores presses for a moment, and the press under way until it is let go.</summary>
public class PressGuardTests : IDisposable
{
    private readonly World _world = new();

    public sealed class PressCounter : Component
    {
        public static int downs, heldFrames;
        protected internal override void Update()
        {
            if (Input.GetMouseButtonDown(0)) downs++;
            if (Input.GetMouseButton(0)) heldFrames++;
        }
    }

    public PressGuardTests()
    {
        PressCounter.downs = PressCounter.heldFrames = 0;
        _world.SetBuildList(new[]
        {
            new SceneDefinition("A", s => { }),
            new SceneDefinition("B", s => new GameObject("counter").AddComponent<PressCounter>()),
        });
        _world.LoadSceneNow(0);
        Frames(30);
        _world.pressGuardSeconds = 0.25f;                // from here on: the boot above had none
    }

    public void Dispose() => _world.Dispose();

    private void Frames(int n) { for (int i = 0; i < n; i++) _world.Frame(1f / 60f); }

    private void Tap(int heldFrames = 1)
    {
        _world.input.SetPointerButton(true);
        Frames(heldFrames);
        _world.input.SetPointerButton(false);
        Frames(1);
    }

    [Theory]
    [InlineData(0, 0)]     // pressed in the frame of the load: it began before the new scene was there
    [InlineData(6, 0)]     // 0.1 s in
    [InlineData(14, 0)]    // just inside the quarter second
    [InlineData(16, 1)]    // after it
    public void A_press_soon_after_a_scene_change_is_ignored_whole(int framesAfterLoad, int downs)
    {
        SceneManager.LoadScene("B");
        Frames(framesAfterLoad);
        Tap(heldFrames: 3);
        Assert.Equal(downs, PressCounter.downs);
        Assert.Equal(downs * 3, PressCounter.heldFrames);
    }

    [Fact]
    public void A_press_held_through_the_change_counts_only_once_let_go_and_pressed_again()
    {
        _world.input.SetPointerButton(true);
        Frames(1);
        SceneManager.LoadScene("B");
        Frames(40);                                 // well past the quarter second, still held
        Assert.Equal(0, PressCounter.heldFrames);
        _world.input.SetPointerButton(false);
        Frames(1);
        Tap();
        Assert.Equal(1, PressCounter.downs);
    }

    [Fact]
    public void Without_a_guard_a_press_right_after_the_load_lands_in_the_new_scene()
    {
        _world.pressGuardSeconds = 0f;
        SceneManager.LoadScene("B");
        Frames(1);
        Tap();
        Assert.Equal(1, PressCounter.downs);
    }

    [Fact]
    public void Ending_the_guard_lets_the_next_press_through_at_once()
    {
        SceneManager.LoadScene("B");
        Frames(1);
        _world.input.EndPressGuard();
        Tap();
        Assert.Equal(1, PressCounter.downs);
    }
}
