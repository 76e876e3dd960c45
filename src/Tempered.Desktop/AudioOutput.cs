using Raylib_cs;
using Tempered.Engine;

namespace Tempered.Desktop;

/// <summary>
/// Plays the audio model's requests through raylib. Each clip becomes one raylib sound (made on first
/// play) plus aliases for overlapping plays of the same clip. Without a playback device, one log line
/// says so and every request is still drained, so the game runs the same, silent.
/// </summary>
public sealed unsafe class AudioOutput : IDisposable
{
    private const int MaxVoicesPerClip = 8;

    private sealed class Voices
    {
        public Sound main;
        public readonly List<Sound> aliases = new();
        public readonly List<AudioSource> owners = new();
        public readonly List<bool> loops = new();
        public readonly List<float> volumes = new();
        public int next;
    }

    private readonly Dictionary<AudioClip, Voices> _clips = new(ReferenceEqualityComparer.Instance);
    private readonly List<Voices> _looping = new();
    private float _appliedMaster = -1f;

    public bool ready { get; }
    public int played { get; private set; }
    public int drained { get; private set; }

    public AudioOutput()
    {
        var why = WhyNoDevice(File.Exists, Directory.Exists, ReadOrNull, Environment.GetEnvironmentVariable);
        if (why != null)
        {
            // Opening a device here would only fill the terminal with the sound library's complaints.
            Log.Info($"audio: no playback device ({why}); the game runs silent");
            return;
        }
        Raylib.InitAudioDevice();
        ready = Raylib.IsAudioDeviceReady();
        if (ready) Log.Info("audio: playback device ready");
        else Log.Info("audio: no playback device; the game runs silent");
    }

    private static string ReadOrNull(string path)
    {
        try { return File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    /// <summary>
    /// Why no playback device can exist on this Linux machine (no sound card and no sound server), or
    /// null when one may (then the device is simply tried). Elsewhere than Linux it always tries.
    /// </summary>
    public static string WhyNoDevice(Func<string, bool> fileExists, Func<string, bool> dirExists, Func<string, string> readFile, Func<string, string> env)
    {
        if (!OperatingSystem.IsLinux()) return null;
        if (!string.IsNullOrEmpty(env("PULSE_SERVER"))) return null;
        var runtime = env("XDG_RUNTIME_DIR");
        if (!string.IsNullOrEmpty(runtime) && (fileExists(Path.Combine(runtime, "pulse", "native")) || fileExists(Path.Combine(runtime, "pipewire-0"))))
            return null;
        if (!dirExists("/proc/asound")) return "no sound card and no sound server";
        var cards = readFile("/proc/asound/cards");
        if (cards != null && cards.Contains("no soundcards", StringComparison.OrdinalIgnoreCase)) return "no sound card and no sound server";
        return null;
    }

    /// <summary>Drains this frame's requests and stops, and applies the master volume.</summary>
    public void Update(World world, bool muted)
    {
        var requests = world.audio.TakeRequests();
        var stops = world.audio.stops;
        drained += requests.Count;
        if (!ready)
        {
            stops.Clear();
            return;
        }
        float master = muted ? 0f : world.audio.masterVolume;
        if (master != _appliedMaster)
        {
            Raylib.SetMasterVolume(master);
            _appliedMaster = master;
        }
        foreach (var source in stops) StopSource(source);
        stops.Clear();
        foreach (var r in requests) Play(r);
        KeepLoopsGoing();
    }

    private void Play(in SoundRequest r)
    {
        var clip = r.clip;
        if (clip == null || clip.samples.Length == 0 || clip.sampleRate <= 0) return;
        if (!_clips.TryGetValue(clip, out var v))
        {
            v = new Voices { main = Load(clip) };
            v.aliases.Add(v.main);
            v.owners.Add(null); v.loops.Add(false); v.volumes.Add(1f);
            _clips.Add(clip, v);
        }
        int slot = FreeVoice(v);
        var s = v.aliases[slot];
        Raylib.SetSoundVolume(s, Math.Clamp(r.volume, 0f, 1f));
        Raylib.SetSoundPitch(s, Math.Clamp(r.pitch, 0.05f, 8f));
        Raylib.PlaySound(s);
        v.owners[slot] = r.source;
        v.loops[slot] = r.loop;
        v.volumes[slot] = r.volume;
        if (r.loop && !_looping.Contains(v)) _looping.Add(v);
        played++;
    }

    private static int FreeVoice(Voices v)
    {
        for (int i = 0; i < v.aliases.Count; i++)
            if (!Raylib.IsSoundPlaying(v.aliases[i])) return i;
        if (v.aliases.Count < MaxVoicesPerClip)
        {
            v.aliases.Add(Raylib.LoadSoundAlias(v.main));
            v.owners.Add(null); v.loops.Add(false); v.volumes.Add(1f);
            return v.aliases.Count - 1;
        }
        // Every voice busy: restart them in turn, oldest first.
        int slot = v.next;
        v.next = (v.next + 1) % v.aliases.Count;
        Raylib.StopSound(v.aliases[slot]);
        return slot;
    }

    private void StopSource(AudioSource source)
    {
        foreach (var v in _clips.Values)
            for (int i = 0; i < v.owners.Count; i++)
                if (ReferenceEquals(v.owners[i], source))
                {
                    Raylib.StopSound(v.aliases[i]);
                    v.owners[i] = null;
                    v.loops[i] = false;
                }
    }

    // raylib sounds play once; a looping request is started again whenever its voice ends.
    private void KeepLoopsGoing()
    {
        for (int k = _looping.Count - 1; k >= 0; k--)
        {
            var v = _looping[k];
            bool any = false;
            for (int i = 0; i < v.aliases.Count; i++)
            {
                if (!v.loops[i]) continue;
                var owner = v.owners[i];
                // A slot that had an owner (a real reference) whose owner is now gone or switched off.
                if (!ReferenceEquals(owner, null) && (Object.IsNull(owner) || !owner.isActiveAndEnabled))
                {
                    Raylib.StopSound(v.aliases[i]);
                    v.loops[i] = false;
                    continue;
                }
                any = true;
                if (!Raylib.IsSoundPlaying(v.aliases[i])) Raylib.PlaySound(v.aliases[i]);
            }
            if (!any) _looping.RemoveAt(k);
        }
    }

    /// <summary>Turns a clip's float samples into a 16-bit mono raylib sound.</summary>
    private static Sound Load(AudioClip clip)
    {
        var pcm = ToPcm16(clip.samples);
        fixed (short* p = pcm)
        {
            var wave = new Wave { SampleCount = (uint)pcm.Length, SampleRate = (uint)clip.sampleRate, SampleSize = 16, Channels = 1, Data = p };
            return Raylib.LoadSoundFromWave(wave); // copies the samples
        }
    }

    /// <summary>Float samples (−1..1, clipped) to 16-bit PCM.</summary>
    public static short[] ToPcm16(ReadOnlySpan<float> samples)
    {
        var pcm = new short[samples.Length];
        for (int i = 0; i < samples.Length; i++)
        {
            float s = samples[i];
            if (float.IsNaN(s)) s = 0f;
            pcm[i] = (short)MathF.Round(Math.Clamp(s, -1f, 1f) * 32767f);
        }
        return pcm;
    }

    public void Dispose()
    {
        if (!ready) return;
        foreach (var v in _clips.Values)
        {
            for (int i = 1; i < v.aliases.Count; i++) Raylib.UnloadSoundAlias(v.aliases[i]);
            Raylib.UnloadSound(v.main);
        }
        _clips.Clear();
        Raylib.CloseAudioDevice();
    }
}
