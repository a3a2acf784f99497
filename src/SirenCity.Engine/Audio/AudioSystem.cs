namespace SirenCity.Engine.Audio;

/// <summary>Engine-wide audio state: the global pause (survives scene loads) and the group volumes.</summary>
public sealed class AudioSystem
{
    /// <summary>While true, nothing is heard.</summary>
    public bool Paused { get; set; }
    public float MasterVolume { get; set; } = 1f;
    public float EffectsVolume { get; set; } = 0.8f;
    public float MusicVolume { get; set; } = 0.6f;
    /// <summary>False when there is no audio device: play goes on silently.</summary>
    public bool DeviceAvailable { get; set; } = true;

    public float VolumeOf(AudioGroup g) => MasterVolume * (g == AudioGroup.Music ? MusicVolume : EffectsVolume);
}
