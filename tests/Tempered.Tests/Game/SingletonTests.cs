using System.Reflection;
using Tempered.Services;

namespace Tempered.Tests.Game;

public class SingletonTests
{
    public static TheoryData<Type> Singletons => new()
    {
        typeof(GameManager), typeof(CameraShaker), typeof(DuelloManager), typeof(BladeSolo), typeof(InputController),
        typeof(StaminaController), typeof(AnimationController), typeof(UIManager), typeof(AppReview),
        typeof(AITypes), typeof(CamInstance), typeof(AIController), typeof(DuelStaminaController), typeof(PlayerController),
        typeof(InputControllerDuello), typeof(Blade), typeof(BladeAuto),
    };

    private static FieldInfo Instance(Type t) => t.GetField("instance", BindingFlags.Public | BindingFlags.Static);

    private static Component Add(Type t, string name)
    {
        var go = new GameObject(name);
        go.SetActive(false); // Awake only, no Start: a bare object has none of the scene's other parts
        var c = go.AddComponent(t);
        go.SetActive(true);
        return c;
    }

    // A destroyed component compares equal to null, so a stale `instance` would pass every `!= null` test
    // afterwards and hand out a dead object: only a real null reference is right once the live one is gone.
    [Theory]
    [MemberData(nameof(Singletons))]
    public void Destroying_a_second_copy_keeps_the_live_one_and_destroying_that_clears_it(Type type)
    {
        using var world = new World();
        var field = Instance(type);
        field.SetValue(null, null);
        var first = Add(type, "first");
        var second = Add(type, "second");
        var live = (Component)field.GetValue(null);
        Assert.True(ReferenceEquals(live, first) || ReferenceEquals(live, second));
        var other = ReferenceEquals(live, first) ? second : first;

        Object.DestroyImmediate(other.gameObject);
        Assert.Same(live, field.GetValue(null));

        Object.DestroyImmediate(live.gameObject);
        Assert.True(field.GetValue(null) is null, $"{type.Name}.instance still holds the destroyed copy");
    }
}
