namespace Tempered.Engine;

/// <summary>Mono PCM samples in -1..1. Sounds are procedural, so clips are built in memory.</summary>
public sealed class AudioClip : Asset
{
    public float[] samples = Array.Empty<float>();
    public int sampleRate = 44100;
    public float length => sampleRate > 0 ? samples.Length / (float)sampleRate : 0f;

    public AudioClip() { }
    public AudioClip(string name, float[] samples, int sampleRate = 44100)
    {
        this.name = name; this.samples = samples; this.sampleRate = sampleRate;
    }
}
