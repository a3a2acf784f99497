using SirenCity.Engine.Audio;

namespace SirenCity.Game.Content.Scenes;

/// <summary>The clips the level scene's cars and wrecks play (any of them may be missing: play goes on silently).</summary>
public sealed record LevelSounds(AudioClip? Siren, AudioClip? EngineHum, AudioClip? Crash, AudioClip? Explosion, AudioClip? Coin)
{
    public static readonly LevelSounds None = new(null, null, null, null, null);
}
