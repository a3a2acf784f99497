using SirenCity.Engine.Scenes;

namespace SirenCity.Engine.Audio;

public enum AudioGroup { Effects, Music }

/// <summary>
/// Plays a clip at its object. Sounds only while the component is enabled on an active object, the
/// source is playing and the global audio pause is lifted. The backend mixes it.
/// </summary>
public sealed class AudioSource : Component
{
    public AudioClip? Clip { get; set; }
    public bool Loop { get; set; }
    public bool PlayOnAwake { get; set; }
    public float Volume { get; set; } = 1f;
    public float Pitch { get; set; } = 1f;
    public AudioGroup Group { get; set; } = AudioGroup.Effects;
    /// <summary>Fades with distance from the listener (the camera) when true.</summary>
    public bool Spatial { get; set; } = true;

    /// <summary>True between Play and Stop (a one-shot clip stops by itself when it ends).</summary>
    public bool IsPlaying { get; private set; }
    /// <summary>Counts Play calls, so the backend restarts a clip played again.</summary>
    public int PlayCount { get; private set; }
    public double StartedAt { get; private set; }

    public override void Awake()
    {
        if (PlayOnAwake) Play();
    }

    public void Play()
    {
        IsPlaying = true;
        PlayCount++;
        StartedAt = Engine.Time.UnscaledTime;
    }

    public void Stop() => IsPlaying = false;

    /// <summary>The backend calls this when a one-shot clip has finished.</summary>
    public void MarkFinished() { if (!Loop) IsPlaying = false; }

    /// <summary>True when this source should be heard now (before volume and pause).</summary>
    public bool ShouldSound => IsPlaying && Clip != null && IsActiveAndEnabled;
}
