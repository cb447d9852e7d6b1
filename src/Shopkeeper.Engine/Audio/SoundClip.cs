namespace Shopkeeper.Engine;

/// <summary>A finished sound: mono samples at the mixer's rate, made once and played by any number of voices.</summary>
public sealed class SoundClip
{
    public SoundClip(string name, float[] samples)
    {
        Name = name;
        Samples = samples;
    }

    public string Name { get; }
    public float[] Samples { get; }

    public int Length => Samples.Length;

    public double Seconds => Samples.Length / (double)Mixer.SampleRate;
}
