namespace Tempered.Engine;

/// <summary>A sound the host should start this frame.</summary>
public readonly record struct SoundRequest(AudioClip clip, float volume, float pitch, AudioSource source, bool loop);

/// <summary>
/// The audio model: what was asked to play, and the master volume. The host drains <see cref="TakeRequests"/>
/// each frame and plays them; without a sound device nothing plays and nothing breaks.
/// </summary>
public sealed class AudioSystem
{
    private readonly List<SoundRequest> _pending = new();
    private readonly List<SoundRequest> _taken = new();
    private float _masterVolume = 1f;

    public float masterVolume { get => _masterVolume; set => _masterVolume = Math.Clamp(value, 0f, 1f); }

    /// <summary>Every request since the world started, newest last (bounded), for tests.</summary>
    public readonly List<SoundRequest> history = new();
    /// <summary>Stops asked for since the last drain (the host silences those sources).</summary>
    public readonly List<AudioSource> stops = new();

    internal void Request(SoundRequest r)
    {
        _pending.Add(r);
        if (history.Count >= 256) history.RemoveRange(0, 128);
        history.Add(r);
    }

    /// <summary>The requests since the last call; the returned list is reused.</summary>
    public List<SoundRequest> TakeRequests()
    {
        _taken.Clear();
        _taken.AddRange(_pending);
        _pending.Clear();
        return _taken;
    }
}

public static class AudioListener
{
    public static float volume
    {
        get => World.Current.audio.masterVolume;
        set => World.Current.audio.masterVolume = value;
    }
}

/// <summary>Plays clips. Whether it is playing follows the clip length in real time.</summary>
public sealed class AudioSource : Component
{
    public AudioClip clip;
    public float volume = 1f;
    public float pitch = 1f;
    public bool loop;
    public bool mute;
    public bool playOnAwake;

    [NotCopied] private double _endsAt = -1;

    public bool isPlaying => loop ? _endsAt >= 0 : _endsAt >= 0 && World.Current.clock.unscaledTime < _endsAt;

    internal override void EngineEnable() { if (playOnAwake) Play(); }
    internal override void EngineDisable() { if (_endsAt >= 0) Stop(); }

    public void Play()
    {
        if (clip == null) return;
        var w = World.Current;
        _endsAt = w.clock.unscaledTime + clip.length / MathF.Max(0.01f, pitch);
        if (!mute) w.audio.Request(new SoundRequest(clip, volume, pitch, this, loop));
    }

    public void PlayOneShot(AudioClip c, float volumeScale = 1f)
    {
        if (c == null) return;
        var w = World.Current;
        _endsAt = Math.Max(_endsAt, w.clock.unscaledTime + c.length / MathF.Max(0.01f, pitch));
        if (!mute) w.audio.Request(new SoundRequest(c, volume * volumeScale, pitch, this, false));
    }

    public void Stop()
    {
        _endsAt = -1;
        World.Current.audio.stops.Add(this);
    }
}
