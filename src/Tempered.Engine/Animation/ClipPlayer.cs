namespace Tempered.Engine;

/// <summary>How <see cref="ClipPlayer.CrossFadeQueued"/> fits a clip in with the ones already playing.</summary>
public enum QueueMode
{
    /// <summary>Waits until every clip playing now has ended, then fades in (queued clips start one after another).</summary>
    CompleteOthers,
    /// <summary>Starts a fresh play of the clip at once, fading everything else out, even the same clip playing already.</summary>
    PlayNow,
}

/// <summary>
/// Plays <see cref="AnimationClip"/>s on its object and the children the clips name, in the clip players
/// phase of the frame (after tweens), on scaled time × <see cref="speed"/>.
///
/// <list type="bullet">
/// <item>A clip started during a frame shows its first pose (time 0) in that frame's clip phase and fires its
///   events at time 0 there; from the next frame its time advances.</item>
/// <item>Events call the named operation on every component of this object (<see cref="GameObject.SendMessage"/>)
///   exactly once per pass through their time, however the frames split it; a looping clip fires each event
///   once per loop.</item>
/// <item>A play being faded out (a cross-fade to another clip, or a fresh play of the same clip) goes on firing
///   the events its time passes while its weight is above 0, the step in which the weight reaches 0 included;
///   an event it passed before the fade began does not fire again. A play ended outright (<see cref="Stop()"/>,
///   <see cref="Play(string)"/>, a fade of length 0) fires nothing more. So a blow cut short by the next still
///   raises its impact, once.</item>
/// <item>Several clips blend by their fade weights. When nothing plays or waits and <see cref="playAutomatically"/>
///   is set, <see cref="defaultClip"/> plays, looping, from its start (it never holds up a queued clip).</item>
/// <item>A <see cref="WrapMode.Once"/> clip applies its last frame and stops; the pose stays where it ended.</item>
/// </list>
/// </summary>
public sealed class ClipPlayer : Component, IAnimated
{
    public List<AnimationClip> clips = new();
    public AnimationClip defaultClip;
    public bool playAutomatically = true;
    /// <summary>Multiplies clip time (not fade time). Negative counts as 0.</summary>
    public float speed = 1f;

    [NotCopied] private ClipMixer _mixer;
    [NotCopied] internal int _animationSlot = -1;

    internal ClipMixer mixer => _mixer ??= new ClipMixer(this);

    /// <summary>Adds a clip, replacing one of the same name.</summary>
    public void AddClip(AnimationClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        int i = clips.FindIndex(c => c != null && c.name == clip.name);
        if (i >= 0) clips[i] = clip; else clips.Add(clip);
    }

    /// <summary>The clip of that name (the default clip counts), or null.</summary>
    public AnimationClip GetClip(string name)
    {
        for (int i = 0; i < clips.Count; i++)
            if (clips[i] != null && clips[i].name == name) return clips[i];
        return defaultClip != null && defaultClip.name == name ? defaultClip : null;
    }

    /// <summary>Plays the clip from its start at once, stopping every other clip and the queue. False (and a warning) for an unknown name.</summary>
    public bool Play(string name)
    {
        var clip = Find(name);
        if (clip == null) return false;
        Sync();
        mixer.Play(clip);
        return true;
    }

    /// <summary>Plays <see cref="defaultClip"/> as <see cref="Play(string)"/> would.</summary>
    public bool Play() => defaultClip != null && Play(defaultClip.name);

    /// <summary>
    /// Fades the clip in and every other clip out over <paramref name="fadeLength"/> seconds, starting at once.
    /// A play of the clip already under way keeps its time; otherwise it starts from the beginning. Drops the queue.
    /// </summary>
    public bool CrossFade(string name, float fadeLength = 0.3f)
    {
        var clip = Find(name);
        if (clip == null) return false;
        Sync();
        mixer.CrossFade(clip, fadeLength, restart: false, keepQueue: false);
        return true;
    }

    /// <summary>
    /// <see cref="QueueMode.CompleteOthers"/>: starts the clip, fading in over <paramref name="fadeLength"/>,
    /// once every clip playing now has ended (right away when none plays). <see cref="QueueMode.PlayNow"/>: a new
    /// play of the clip starts at once and everything else fades out; the queue stays.
    /// </summary>
    public bool CrossFadeQueued(string name, float fadeLength = 0.3f, QueueMode mode = QueueMode.CompleteOthers)
    {
        var clip = Find(name);
        if (clip == null) return false;
        Sync();
        if (mode == QueueMode.PlayNow) mixer.CrossFade(clip, fadeLength, restart: true, keepQueue: true);
        else mixer.Enqueue(clip, fadeLength);
        return true;
    }

    /// <summary>Stops every clip and empties the queue. The pose stays. The default clip, if automatic, starts again at the next step.</summary>
    public void Stop() => mixer.StopAll();

    /// <summary>Stops the plays of the named clip, queued ones included.</summary>
    public void Stop(string name) => mixer.Stop(name);

    /// <summary>Whether any clip is running (fading out counts; waiting in the queue does not).</summary>
    public bool IsPlaying() => _mixer != null && _mixer.IsPlaying();

    public bool IsPlaying(string name) => _mixer != null && _mixer.IsPlaying(name);

    /// <summary>Whether the named clip waits in the queue.</summary>
    public bool IsQueued(string name) => _mixer != null && _mixer.IsQueued(name);

    /// <summary>Seconds the newest play of the named clip has run (not wrapped), or -1 when it does not play.</summary>
    public float GetTime(string name) => _mixer == null ? -1f : (float)_mixer.PlayTime(name);

    /// <summary>Blend weight (0..1) of the newest play of the named clip; 0 when it does not play.</summary>
    public float GetWeight(string name) => _mixer == null ? 0f : _mixer.Weight(name);

    /// <summary>Finds the children the clips name again (after the hierarchy below this object changed).</summary>
    public void Rebind() => _mixer?.Rebind();

    private AnimationClip Find(string name)
    {
        var clip = GetClip(name);
        if (clip == null) Log.Warn($"{gameObject.name} has no clip '{name}'");
        return clip;
    }

    private void Sync() => mixer.automaticClip = playAutomatically ? defaultClip : null;

    int IAnimated.animationSlot { get => _animationSlot; set => _animationSlot = value; }

    void IAnimated.AnimationStep(float deltaTime)
    {
        Sync();
        mixer.Step(deltaTime * MathF.Max(0f, speed), deltaTime);
    }

    internal override void EngineAfterClone() => _mixer = null;

    internal override void EngineEnable() => World.Current.animation.Add(this);
    internal override void EngineDisable() => World.Current.animation.Remove(this);
}
