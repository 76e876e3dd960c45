namespace Tempered.Engine;

/// <summary>What the animation phase steps: clip players and animators.</summary>
internal interface IAnimated
{
    int animationSlot { get; set; }
    void AnimationStep(float deltaTime);
}

/// <summary>
/// Steps every enabled <see cref="ClipPlayer"/> and <see cref="Animator"/> once per frame, after tweens, in
/// the order they were enabled. The pass works on the list as it stood when it began: one enabled during the
/// pass (by a clip event) first steps next frame, one disabled during the pass is skipped.
/// </summary>
public sealed class AnimationSystem
{
    private readonly World _world;
    // A removed member leaves a hole, compacted after the pass, so removal never shifts the pass.
    private readonly List<IAnimated> _members = new(32);
    private bool _hasHoles;

    internal AnimationSystem(World world) { _world = world; }

    /// <summary>Clip players and animators being stepped.</summary>
    public int count
    {
        get { int n = 0; for (int i = 0; i < _members.Count; i++) if (_members[i] != null) n++; return n; }
    }

    internal void Add(IAnimated a)
    {
        if (a.animationSlot >= 0) return;
        a.animationSlot = _members.Count;
        _members.Add(a);
    }

    internal void Remove(IAnimated a)
    {
        int slot = a.animationSlot;
        if (slot < 0) return;
        _members[slot] = null;
        a.animationSlot = -1;
        _hasHoles = true;
    }

    internal void Step()
    {
        float dt = _world.clock.deltaTime;
        int n = _members.Count;
        for (int i = 0; i < n; i++)
        {
            var a = _members[i];
            if (a == null) continue;
            try { a.AnimationStep(dt); }
            catch (Exception e) { Log.Error($"animation of {a} failed: {e}"); }
        }
        if (!_hasHoles) return;
        _hasHoles = false;
        int w = 0;
        for (int i = 0; i < _members.Count; i++)
        {
            var a = _members[i];
            if (a == null) continue;
            a.animationSlot = w;
            _members[w++] = a;
        }
        _members.RemoveRange(w, _members.Count - w);
    }
}
