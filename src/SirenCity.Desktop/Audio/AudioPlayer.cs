using System.Numerics;
using Raylib_cs;
using SirenCity.Engine.Audio;
using SirenCity.Engine.Diagnostics;

namespace SirenCity.Desktop.Audio;

/// <summary>
/// Plays the scene's audio sources through raylib: one sound buffer per clip and one voice (an alias of
/// it) per source, so many cars can play the same engine hum at their own pitch. Volume follows the
/// source, its group and the global pause; spatial sources fade and pan with distance from the main
/// camera. Without an audio device everything plays silently: one-shot sources still end on time.
/// </summary>
internal sealed unsafe class AudioPlayer : IDisposable
{
    public const float NearDistance = 6f;
    public const float FarDistance = 90f;

    private sealed class Voice
    {
        public Sound Sound;
        public AudioClip Clip = null!;
        public int PlayCount = -1;
        public bool Started;
        public bool PausedByUs;
        public long SeenFrame;
    }

    private readonly Dictionary<AudioClip, Sound> clips = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<AudioSource, Voice> voices = new(ReferenceEqualityComparer.Instance);
    private readonly List<AudioSource> dropped = new();
    private long frame;

    private AudioPlayer(bool device) => DeviceReady = device;

    public bool DeviceReady { get; }

    /// <summary>
    /// Starts opening the audio device on a worker thread (it touches neither the window nor GL), so the
    /// wait for the sound system overlaps the rest of start-up; <see cref="Open"/> then takes the result.
    /// </summary>
    public static Task<bool> StartOpening() => Task.Run(OpenDevice);

    /// <summary>A player on the device being opened (or opened here); without one, logs a single line and plays on silently.</summary>
    public static AudioPlayer Open(AudioSystem audio, Log log, Task<bool>? opening)
    {
        bool ready = opening != null ? opening.GetAwaiter().GetResult() : OpenDevice();
        audio.DeviceAvailable = ready;
        if (!ready) log.Warning("No audio device: the game plays on without sound.");
        return new AudioPlayer(ready);
    }

    private static bool OpenDevice()
    {
        try
        {
            AlsaMessages.Silence();
            Raylib.InitAudioDevice();
            return Raylib.IsAudioDeviceReady();
        }
        catch (DllNotFoundException) { return false; }
    }

    public int VoiceCount => voices.Count;

    /// <summary>Sounds loaded into the device, one per clip played (diagnostics, leak checks).</summary>
    internal int ClipCount => clips.Count;

    public void Update(List<AudioSource> sources, AudioSystem audio, Vector3 listener, Vector3 listenerRight, double now)
    {
        frame++;
        bool silent = audio.Paused || !DeviceReady;
        for (int i = 0; i < sources.Count; i++)
        {
            var src = sources[i];
            if (src.Clip == null || !src.GameObject.ActiveInHierarchy) continue;
            if (!voices.TryGetValue(src, out var v))
            {
                v = new Voice();
                voices.Add(src, v);
            }
            v.SeenFrame = frame;
            if (!ReferenceEquals(v.Clip, src.Clip)) Rebind(v, src.Clip);
            if (!src.IsPlaying)
            {
                if (v.Started) Stop(v);
                v.PlayCount = src.PlayCount;
                continue;
            }
            if (!DeviceReady)
            {
                // No device: a one-shot still takes as long as its clip.
                if (!src.Loop && now - src.StartedAt >= src.Clip.Length / Math.Max(0.05f, src.Pitch)) src.MarkFinished();
                continue;
            }
            if (src.PlayCount != v.PlayCount)
            {
                v.PlayCount = src.PlayCount;
                Raylib.PlaySound(v.Sound);
                v.Started = true;
                v.PausedByUs = false;
            }
            else if (v.Started && !v.PausedByUs && !Raylib.IsSoundPlaying(v.Sound))
            {
                if (src.Loop) Raylib.PlaySound(v.Sound);
                else { src.MarkFinished(); v.Started = false; continue; }
            }
            if (silent && v.Started && !v.PausedByUs) { Raylib.PauseSound(v.Sound); v.PausedByUs = true; }
            else if (!silent && v.PausedByUs) { Raylib.ResumeSound(v.Sound); v.PausedByUs = false; }
            Apply(v, src, audio, listener, listenerRight);
        }

        // Sources switched off, hidden or destroyed stop at once.
        dropped.Clear();
        foreach (var (src, v) in voices) if (v.SeenFrame != frame) dropped.Add(src);
        foreach (var src in dropped)
        {
            var v = voices[src];
            if (src.IsDestroyed)
            {
                if (v.Clip != null) UnloadVoice(v);
                voices.Remove(src);
            }
            else if (v.Started) { Stop(v); v.PlayCount = -1; }
        }
    }

    private void Apply(Voice v, AudioSource src, AudioSystem audio, Vector3 listener, Vector3 right)
    {
        float volume = Math.Clamp(src.Volume, 0f, 1f) * audio.VolumeOf(src.Group);
        float pan = 0.5f;
        if (src.Spatial)
        {
            var offset = src.Transform.Position - listener;
            float d = offset.Length();
            volume *= Falloff(d);
            if (d > 0.5f) pan = 0.5f - 0.35f * Vector3.Dot(offset / d, right);
        }
        Raylib.SetSoundVolume(v.Sound, volume);
        Raylib.SetSoundPitch(v.Sound, Math.Clamp(src.Pitch, 0.1f, 4f));
        Raylib.SetSoundPan(v.Sound, Math.Clamp(pan, 0f, 1f));
    }

    /// <summary>Full volume up close, fading smoothly to silence at <see cref="FarDistance"/>.</summary>
    public static float Falloff(float distance)
    {
        if (distance <= NearDistance) return 1f;
        if (distance >= FarDistance) return 0f;
        float t = (distance - NearDistance) / (FarDistance - NearDistance);
        return (1f - t) * (1f - t);
    }

    private static void Stop(Voice v)
    {
        Raylib.StopSound(v.Sound);
        v.Started = false;
        v.PausedByUs = false;
    }

    private void Rebind(Voice v, AudioClip clip)
    {
        if (v.Clip != null) UnloadVoice(v);
        v.Clip = clip;
        v.Started = false;
        v.PlayCount = -1;
        if (!DeviceReady) return;
        v.Sound = Raylib.LoadSoundAlias(SoundOf(clip));
    }

    private void UnloadVoice(Voice v)
    {
        if (!DeviceReady) return;
        Raylib.StopSound(v.Sound);
        Raylib.UnloadSoundAlias(v.Sound);
    }

    private Sound SoundOf(AudioClip clip)
    {
        if (clips.TryGetValue(clip, out var s)) return s;
        fixed (float* data = clip.Samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.Samples.Length,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 32,
                Channels = 1,
                Data = data,
            };
            s = Raylib.LoadSoundFromWave(wave);
        }
        clips.Add(clip, s);
        return s;
    }

    public void Dispose()
    {
        if (!DeviceReady) return;
        foreach (var v in voices.Values) if (v.Clip != null) UnloadVoice(v);
        voices.Clear();
        foreach (var s in clips.Values) Raylib.UnloadSound(s);
        clips.Clear();
        Raylib.CloseAudioDevice();
    }
}
