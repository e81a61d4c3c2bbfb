using Sawmill.Engine.Audio;
using Sawmill.Game.Content;

namespace Kelvane.Modules.Sound;

/// <summary>A clip with the volume it is played at (0 to 2; above 1 louder than the source's own volume for one-shots).</summary>
public readonly record struct AudioClipParameters(AudioClip? Clip, float Volume);

public sealed class MusicDictionary() : Dictionary<string, AudioClipParameters>(StringComparer.Ordinal);

public sealed class SoundsDictionary() : Dictionary<string, AudioClipParameters>(StringComparer.Ordinal);

/// <summary>The music tracks and one-shot sounds by key.</summary>
public sealed class SoundsConfig
{
    public MusicDictionary Music { get; } = new();

    public SoundsDictionary Sounds { get; } = new();

    /// <summary>The game's keys with the clips synthesised at start-up.</summary>
    public static SoundsConfig CreateSynthesized()
    {
        var clips = GameSounds.Create();
        var config = new SoundsConfig();
        config.Music["MainTheme"] = new AudioClipParameters(clips.Theme, 1f);
        config.Sounds["BuildButton"] = new AudioClipParameters(clips.BuildClick, 1f);
        config.Sounds["BuyButton"] = new AudioClipParameters(clips.BuyChime, 1f);
        config.Sounds["GetMoney"] = new AudioClipParameters(clips.Coin, 1f);
        config.Sounds["Sawing"] = new AudioClipParameters(clips.SawBuzz, 1f);
        return config;
    }
}

public static class DefaultSoundKeys
{
    public const string UIButtonClick = "UIButtonClick";
    public const string LevelCompleted = "LevelCompleted";
    public const string LevelFailed = "LevelFailed";
    public const string Collision = "Collision";
}

public static class DefaultMusicKeys
{
    public const string DefaultMusic = "DefaultMusic";
}
